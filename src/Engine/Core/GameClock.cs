namespace Brindlecote.Engine;

/// <summary>
/// The clocks of a scene. Scaled time is real time clamped to <see cref="MaximumDeltaTime"/> per
/// frame and multiplied by <see cref="TimeScale"/>; fixed steps of <see cref="FixedDeltaTime"/>
/// seconds of scaled time are taken from an accumulator. Inside a fixed step
/// <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;
    private float frameDelta;

    /// <summary>Seconds of scaled time of the current frame (the fixed step inside fixed steps).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Seconds of real time of the current frame, not scaled and not clamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time, fixed steps and tweens.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Length of one fixed step in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest real delta counted into scaled time per frame, in seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Seconds of scaled time since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>
    /// Seconds of real time the scene has run with its game clock going (the host's clock); stands
    /// still while <see cref="RealtimePaused"/> is set, so real-time waits of routines hold too.
    /// </summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Seconds of real time since the scene started, paused or not: the interface's clock.</summary>
    public double InterfaceTime { get; private set; }

    /// <summary>
    /// Whether the game's real-time clock stands still (a pause menu). Scaled time is stopped
    /// separately through <see cref="TimeScale"/>; <see cref="UnscaledDeltaTime"/> and
    /// <see cref="InterfaceTime"/> go on, so the interface keeps animating and taking clicks.
    /// </summary>
    public bool RealtimePaused { get; set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims for; −1 or 0: the display's rate.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Fraction of a fixed step waiting in the accumulator, for render interpolation.</summary>
    public float FixedStepAlpha => FixedDeltaTime > 0f ? (float)(Accumulator / FixedDeltaTime) : 0f;

    public bool InFixedStep { get; internal set; }

    internal double Accumulator;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0)
        {
            realDelta = 0;
        }

        FrameCount++;
        UnscaledDeltaTime = (float)realDelta;
        InterfaceTime += realDelta;
        if (!RealtimePaused)
        {
            RealtimeSinceStartup += realDelta;
        }

        frameDelta = (float)System.Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        Time += frameDelta;
        Accumulator += frameDelta;
    }
}
