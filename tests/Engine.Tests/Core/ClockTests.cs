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

        host.Step(100);

        Assert.Equal(expectedSteps, counter.FixedSteps);
        Assert.Equal(timeScale, (float)host.Scene.Time.Time, 4);
        Assert.Equal(1.0, host.Scene.Time.RealtimeSinceStartup, 6);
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
        Assert.Equal(1f / 6f, time.DeltaTime, 5);
        Assert.Equal(8, counter.FixedSteps);
        Assert.Equal(1, time.FrameCount);
        Assert.Equal(2.0, time.RealtimeSinceStartup, 6);
    }
}
