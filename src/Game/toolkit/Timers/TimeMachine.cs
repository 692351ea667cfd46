using System.Collections;
using Brindlecote.Engine;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Tools;

/// <summary>
/// The shared timer service: ticks its second timers every second and its minute timers every
/// minute, and completes finite timers once the wall clock passes their action time. The tickers
/// wait in real time, so pausing the game's time does not hold back a wall-clock countdown.
/// </summary>
public sealed class TimeMachine : Component
{
    private static readonly WaitForSecondsRealtime second = new(1f);
    private static readonly WaitForSecondsRealtime minute = new(60f);

    private readonly List<Timer> timers = [];
    private Routine? secondTicker;
    private Routine? minuteTicker;

    /// <summary>The timers in the order they were added.</summary>
    public IReadOnlyList<Timer> Timers => timers;

    /// <summary>Appends <paramref name="timer"/> and raises its start; a timer already listed is left alone.</summary>
    public void AddTimer(Timer timer)
    {
        if (timers.Contains(timer))
        {
            return;
        }

        timers.Add(timer);
        timer.OnStartEvent();
    }

    public bool Contains(Timer? timer) => timer is not null && timers.Contains(timer);

    /// <summary>Removes <paramref name="timer"/> and raises its kill, also when it was not listed.</summary>
    public void RemoveTimer(Timer? timer)
    {
        if (timer is null)
        {
            return;
        }

        timers.Remove(timer);
        timer.OnKillEvent();
    }

    // Started on every activation, since routines end with the object's active life; stopped
    // on disable so that enabling again does not run a second pair.
    protected override void OnEnable()
    {
        secondTicker = StartRoutine(Co_Tick(TickInterval.Sec, second));
        minuteTicker = StartRoutine(Co_Tick(TickInterval.Min, minute));
    }

    protected override void OnDisable()
    {
        StopRoutine(secondTicker);
        StopRoutine(minuteTicker);
        secondTicker = null;
        minuteTicker = null;
    }

    private IEnumerator Co_Tick(TickInterval interval, WaitForSecondsRealtime wait)
    {
        while (true)
        {
            TickAll(interval);
            yield return wait;
        }
    }

    private void TickAll(TickInterval interval)
    {
        // The count is read anew: a timer added by a tick is ticked in the same pass.
        for (var i = 0; i < timers.Count; i++)
        {
            var timer = timers[i];
            if (timer.Interval != interval || timer.IsPause)
            {
                continue;
            }

            timer.Tick();
            if (timer.Type == TimerType.Finite && !timer.IsCompleted && TimeHelper.GetUnixTimestamp() >= timer.ActionTime)
            {
                timer.Complete();
            }
        }
    }
}
