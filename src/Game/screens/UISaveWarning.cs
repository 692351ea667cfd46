using Brindlecote.Engine;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Tells the player, under the HUD, while the game's saves are not reaching the disk (a full disk,
/// a lost permission), so that play is not lost unknowingly: the notice shows from the first save
/// that failed until one is written again.
/// </summary>
public sealed class UISaveWarning : Component
{
    // Saves come seconds apart: looking twice a second shows a change soon enough.
    private const double CheckSeconds = 0.5;

    private GameObject? notice;
    private GameManager? gameManager;
    private double nextCheck;

    /// <summary>The notice shown and hidden; its holder stays active to keep watching.</summary>
    internal GameObject? Notice => notice;

    /// <summary>Sets the authored notice; used by the screen builders.</summary>
    internal void Author(GameObject shownNotice) => notice = shownNotice;

    public void Construct([Inject(Optional = true)] GameManager? manager) => gameManager = manager;

    protected override void OnEnable() => Check();

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup >= nextCheck)
        {
            Check();
        }
    }

    private void Check()
    {
        nextCheck = Time.RealtimeSinceStartup + CheckSeconds;
        var failing = gameManager?.SavesFailing ?? false;
        if (notice is not null && notice.ActiveSelf != failing)
        {
            notice.SetActive(failing);
        }
    }
}
