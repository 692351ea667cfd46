using System.Collections;
using Brindlecote.Engine;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Tools;

/// <summary>Deactivates its own object <see cref="Delay"/> seconds of game time after it starts.</summary>
public sealed class DisableAfterDelay : Component
{
    [SerializeField]
    private float delay = 1f;

    /// <summary>Seconds of scaled time between start and deactivation.</summary>
    public float Delay
    {
        get => delay;
        set => delay = value;
    }

    protected override void Start() => StartRoutine(Co_Disable());

    private IEnumerator Co_Disable()
    {
        yield return new WaitForSeconds(delay);
        GameObject.SetActive(false);
    }
}
