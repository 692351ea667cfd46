using Brindlecote.Engine;

namespace Brindlecote.Tools;

/// <summary>
/// A timer driven by the <see cref="TimeMachine"/>. A concrete timer says when it fires
/// (<see cref="ActionTime"/>) and how its remaining time reads (<see cref="FormatedTime"/>).
/// </summary>
public abstract class Timer
{
#pragma warning disable IDE0044 // the deserialiser fills these
    [SerializeField]
    private TimerType type;

    [SerializeField]
    private TickInterval interval;

    [SerializeField]
    private double lifetime;

    [SerializeField]
    private double timeOfCreation;

    [SerializeField]
    private bool isPause;

    [SerializeField]
    private bool isCompleted;
#pragma warning restore IDE0044

    protected Timer(TimerType type, TickInterval interval)
        : this(type, interval, 0d)
    {
    }

    protected Timer(TimerType type, TickInterval interval, double lifetime)
    {
        this.type = type;
        this.interval = interval;
        this.lifetime = lifetime;
        timeOfCreation = TimeHelper.GetMillisecondsTimestamp();
    }

    public event EventHandler? OnStart;

    public event EventHandler? OnTick;

    public event EventHandler? OnKill;

    public event EventHandler? OnCompleted;

    /// <summary>Seconds since 1970-01-01 UTC at which a finite timer completes.</summary>
    public abstract double ActionTime { get; }

    /// <summary>The remaining time as shown to the player.</summary>
    public abstract string FormatedTime { get; }

    public TimerType Type => type;

    public TickInterval Interval => interval;

    /// <summary>The duration given at construction (0 when none was given), for the concrete timer's use.</summary>
    public double Lifetime => lifetime;

    /// <summary>Milliseconds since 1970-01-01 UTC at construction.</summary>
    public double TimeOfCreation => timeOfCreation;

    /// <summary>A paused timer is skipped by the tickers; concrete timers decide when.</summary>
    public bool IsPause
    {
        get => isPause;
        protected set => isPause = value;
    }

    public bool IsCompleted => isCompleted;

    public virtual void Tick() => OnTick?.Invoke(this, EventArgs.Empty);

    /// <summary>Completes the timer once; later calls do nothing.</summary>
    public virtual void Complete()
    {
        if (isCompleted)
        {
            return;
        }

        isCompleted = true;
        OnCompleted?.Invoke(this, EventArgs.Empty);
    }

    public virtual void OnStartEvent() => OnStart?.Invoke(this, EventArgs.Empty);

    public virtual void OnKillEvent() => OnKill?.Invoke(this, EventArgs.Empty);
}
