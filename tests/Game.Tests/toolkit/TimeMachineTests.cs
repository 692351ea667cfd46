/*
 * Tests how TimeMachine drives its timers: second and minute ticks, completion, pausing, and
 * adding or removing timers, also in the middle of a tick. Fixture supplies a host with 0.1 s
 * frames and a running machine; RunFor then advances the frames, and a CountdownTimer counts the
 * calls it receives. Two clocks are involved: ticks follow the host's frames, while due times are
 * Unix seconds from the system clock. Past and Future therefore lie well to either side of the
 * present, so the speed of a run does not matter.
 */
using Brindlecote.Engine.Hosting;
using Brindlecote.Tools;
using Timer = Brindlecote.Tools.Timer;

namespace Brindlecote.Game.Tests.toolkit;

public sealed class TimeMachineTests
{
    private sealed class CountdownTimer(TickInterval interval, double actionTime) : Timer(TimerType.Finite, interval)
    {
        public int Ticks { get; private set; }

        public int Completions { get; private set; }

        public override double ActionTime => actionTime;

        public override string FormatedTime => TimeHelper.FormatMMSS(actionTime - TimeHelper.GetUnixTimestamp());

        /// <summary>
        /// Lets a test set IsPause from outside, in the object initializer.
        /// </summary>
        public bool Paused
        {
            set => IsPause = value;
        }

        public override void Tick()
        {
            Ticks++;
            base.Tick();
        }

        public override void Complete()
        {
            // Complete can be called again on a timer that is already done. The flag is read
            // before the base call can set it; read afterwards, the first completion would go
            // uncounted.
            if (!IsCompleted)
            {
                Completions++;
            }

            base.Complete();
        }
    }

    private static (HeadlessHost Host, TimeMachine Machine) Fixture()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var machine = host.Scene.CreateObject("timers").AddComponent<TimeMachine>();
        // One frame passes before the machine is handed out, so timers are added to a component
        // that is already running.
        host.Step();
        return (host, machine);
    }

    private static double Past => TimeHelper.GetUnixTimestamp() - 10;

    /// <summary>
    /// An hour ahead, so these timers tick during a test without falling due.
    /// </summary>
    private static double Future => TimeHelper.GetUnixTimestamp() + 3600;

    [Fact]
    public void APastFiniteTimerCompletesOnceAtTheNextTickAndKeepsTicking()
    {
        var (host, machine) = Fixture();
        var timer = new CountdownTimer(TickInterval.Sec, Past);
        var completed = 0;
        timer.OnCompleted += (_, _) => completed++;
        machine.AddTimer(timer);

        // The extra 0.05 s is half a frame, so rounding in the summed frame times cannot lose the
        // third tick.
        host.RunFor(3.05f);

        Assert.Equal(3, timer.Ticks);
        Assert.Equal(1, completed);
        Assert.True(timer.IsCompleted);
        // Completion does not take a timer off the list; it stays and keeps ticking until
        // RemoveTimer is called.
        Assert.True(machine.Contains(timer));
    }

    [Fact]
    public void PausedAndMinuteTimersAreLeftAloneBySecondTicks()
    {
        var (host, machine) = Fixture();
        var paused = new CountdownTimer(TickInterval.Sec, Past) { Paused = true };
        var minute = new CountdownTimer(TickInterval.Min, Future);
        machine.AddTimer(paused);
        machine.AddTimer(minute);

        host.RunFor(5f);
        Assert.Equal(0, paused.Ticks);
        Assert.False(paused.IsCompleted);
        Assert.Equal(0, minute.Ticks);

        // The total is now 61 s, just past the first minute, so exactly one minute tick is due.
        host.RunFor(56f);
        Assert.Equal(1, minute.Ticks);
    }

    [Fact]
    public void ATimerAddedDuringATickIsTickedInTheSamePass()
    {
        var (host, machine) = Fixture();
        var first = new CountdownTimer(TickInterval.Sec, Future);
        var second = new CountdownTimer(TickInterval.Sec, Future);
        // This grows the machine's list while it is being walked, so the walk has to tolerate
        // additions and reach the new entry.
        first.OnTick += (_, _) => machine.AddTimer(second);
        machine.AddTimer(first);

        host.RunFor(1.05f);

        Assert.Equal(1, first.Ticks);
        Assert.Equal(1, second.Ticks);
    }

    [Fact]
    public void AddingTwiceStartsOnceAndRemovingAnUnlistedTimerStillKillsIt()
    {
        var (_, machine) = Fixture();
        var timer = new CountdownTimer(TickInterval.Sec, Future);
        int starts = 0, kills = 0;
        timer.OnStart += (_, _) => starts++;
        timer.OnKill += (_, _) => kills++;

        machine.AddTimer(timer);
        // The second add finds the timer already listed and does not start it again. Each removal
        // raises OnKill, listed or not, so handlers must cope with repeated calls; null is
        // accepted and does nothing here.
        machine.AddTimer(timer);
        machine.RemoveTimer(timer);
        machine.RemoveTimer(timer);
        machine.RemoveTimer(null);

        Assert.Equal(1, starts);
        Assert.Equal(2, kills);
        Assert.False(machine.Contains(timer));
        Assert.False(machine.Contains(null));
    }

    [Fact]
    public void TickersRunOnRealTimeSoAStoppedGameStillCountsDown()
    {
        var (host, machine) = Fixture();
        var timer = new CountdownTimer(TickInterval.Sec, Future);
        machine.AddTimer(timer);
        // A scale of zero stops game time, so the two ticks below can come only from unscaled
        // time.
        host.Scene.Time.TimeScale = 0f;

        host.RunFor(2.05f);

        Assert.Equal(2, timer.Ticks);
    }
}
