using System.Collections;
using Brindlecote.Engine;
using Brindlecote.Engine.Routines;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Tells the player, under the HUD, while the game's saves are not reaching the disk (a full disk,
/// a lost permission), so that play is not lost unknowingly: the notice shows from the first save
/// that failed until one is written again.
/// </summary>
public sealed class UISaveWarning : Component
{
    // Saves come seconds apart: looking twice a second shows a change soon enough, and the wait
    // between looks costs the frame nothing.
    private static readonly WaitForSecondsRealtime CheckWait = new(0.5f);

    private GameObject? notice;
    private GameManager? gameManager;
    private Routine? watch;

    /// <summary>The notice shown and hidden; its holder stays active to keep watching.</summary>
    internal GameObject? Notice => notice;

    /// <summary>Whether the notice is on screen now.</summary>
    public bool Showing => notice is { ActiveSelf: true };

    /// <summary>Sets the authored notice; used by the screen builders.</summary>
    internal void Author(GameObject shownNotice) => notice = shownNotice;

    public void Construct([Inject(Optional = true)] GameManager? manager) => gameManager = manager;

    protected override void OnEnable() => watch = StartRoutine(Co_Watch());

    protected override void OnDisable()
    {
        StopRoutine(watch);
        watch = null;
    }

    private IEnumerator Co_Watch()
    {
        while (true)
        {
            var failing = gameManager?.SavesFailing ?? false;
            if (notice is not null && notice.ActiveSelf != failing)
            {
                notice.SetActive(failing);
            }

            yield return CheckWait;
        }
    }
}
