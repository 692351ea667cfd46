/*
 * Drives the scene clock through a headless host with chosen frame lengths and checks how real,
 * scaled, fixed-step and interface time relate. Small components record what they see from inside
 * the frame: one counts fixed steps, the other waits on the realtime clock.
 */
using Brindlecote.Engine.Hosting;

namespace Brindlecote.Engine.Tests.Core;

public sealed class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int FixedSteps { get; private set; }

        public float LastFixedDelta { get; private set; }

        protected internal override void FixedUpdate()
        {
            FixedSteps++;
            // Read inside a fixed step, DeltaTime is the 0.02 s step, not the frame's length.
            LastFixedDelta = Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void FixedStepsTakeTwoHundredthsOfScaledTime(float timeScale, int expectedSteps)
    {
        var host = new HeadlessHost(frameDelta: 0.01f);
        var counter = host.Scene.CreateObject("counter").AddComponent<StepCounter>();
        host.Scene.Time.TimeScale = timeScale;

        // A hundred frames of 0.01 s make one real second, so scaled time ends equal to the scale:
        // at 0.5 that is 0.5 s, or 25 steps of 0.02 s.
        host.Step(100);

        Assert.Equal(expectedSteps, counter.FixedSteps);
        Assert.Equal(timeScale, (float)host.Scene.Time.Time, 4);
        Assert.Equal(1.0, host.Scene.Time.RealtimeSinceStartup, 6);
        // At scale zero no fixed step runs, so there is no recorded delta to check.
        if (expectedSteps > 0)
        {
            Assert.Equal(0.02f, counter.LastFixedDelta);
        }
    }

    [Fact]
    public void ALongFrameCountsAtMostAThirdOfASecondOfScaledTime()
    {
        var host = new HeadlessHost(frameDelta: 2f);
        var counter = host.Scene.CreateObject("counter").AddComponent<StepCounter>();
        host.Scene.Time.TimeScale = 0.5f;

        host.Step();

        var time = host.Scene.Time;
        Assert.Equal(2f, time.UnscaledDeltaTime);
        // The 2 s frame is cut to 1/3 s and then scaled by 0.5, giving 1/6 s. That holds eight
        // whole steps of 0.02 s, with the rest too short for a ninth.
        Assert.Equal(1f / 6f, time.DeltaTime, 5);
        Assert.Equal(8, counter.FixedSteps);
        Assert.Equal(1, time.FrameCount);
        Assert.Equal(2.0, time.RealtimeSinceStartup, 6);
    }

    [Fact]
    public void APausedRealtimeClockHoldsRealtimeWaitsWhileTheInterfaceClockGoesOn()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var waiter = host.Scene.CreateObject("waiter").AddComponent<RealtimeWaiter>();
        host.Step();

        host.Scene.Time.RealtimePaused = true;
        host.Step(30);
        Assert.False(waiter.Woke);
        Assert.Equal(0.1, host.Scene.Time.RealtimeSinceStartup, 6);
        Assert.Equal(3.1, host.Scene.Time.InterfaceTime, 6);
        Assert.Equal(0.1f, host.Scene.Time.UnscaledDeltaTime, 6);

        // The wait counts only the time the clock ran: 0.1 s before the pause, 0.9 s after.
        host.Scene.Time.RealtimePaused = false;
        // Eight frames bring the realtime clock to 0.9 s, short of the wait; two more bring it to
        // 1.1 s.
        host.Step(8);
        Assert.False(waiter.Woke);
        host.Step(2);
        Assert.True(waiter.Woke);
    }

    private sealed class RealtimeWaiter : Component
    {
        public bool Woke { get; private set; }

        protected internal override void Start() => StartRoutine(Co_Wait());

        private System.Collections.IEnumerator Co_Wait()
        {
            yield return new Brindlecote.Engine.Routines.WaitForSecondsRealtime(1f);
            Woke = true;
        }
    }
}
