using Brindlecote.Engine;
using Brindlecote.Idler;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Stops the game while any holder wants it stopped (the pause menu, the settings): scaled time
/// stands at 0, the game's real-time clock stands still (so givers' refills, timers and the
/// workers' decisions wait too) and the player's stick reads nothing. The interface keeps its
/// own clock, so menus still animate and take clicks.
/// </summary>
public sealed class GamePause : Component
{
    private readonly List<object> holders = [];
    private PlayerJoystick? joystick;
    private float scaleBefore = 1f;
    private bool stickBefore = true;

    /// <summary>Raised when the game stops or goes on again.</summary>
    public event EventHandler? OnPausedChanged;

    public bool IsPaused => holders.Count > 0;

    public void Construct([Inject(Optional = true)] PlayerJoystick? joystick) => this.joystick = joystick;

    /// <summary>Stops the game until <paramref name="owner"/> releases it (and every other holder has).</summary>
    public void Hold(object owner)
    {
        if (holders.Contains(owner))
        {
            return;
        }

        holders.Add(owner);
        if (holders.Count == 1)
        {
            Apply(paused: true);
        }
    }

    public void Release(object owner)
    {
        if (holders.Remove(owner) && holders.Count == 0)
        {
            Apply(paused: false);
        }
    }

    private void Apply(bool paused)
    {
        if (GameObject.Scene is { } scene)
        {
            var time = scene.Time;
            if (paused)
            {
                scaleBefore = time.TimeScale;
                time.TimeScale = 0f;
            }
            else
            {
                time.TimeScale = scaleBefore;
            }

            time.RealtimePaused = paused;
        }

        if (joystick is not null)
        {
            if (paused)
            {
                stickBefore = joystick.CanRead;
                joystick.CanRead = false;
            }
            else
            {
                joystick.CanRead = stickBefore;
            }
        }

        OnPausedChanged?.Invoke(this, EventArgs.Empty);
    }
}
