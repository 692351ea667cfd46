using System.Collections;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Owner : Component
    {
    }

    private static (HeadlessHost Host, Owner Owner) Fixture(float delta = 0.1f)
    {
        var host = new HeadlessHost(frameDelta: delta);
        var owner = host.Scene.CreateObject("owner").AddComponent<Owner>();
        return (host, owner);
    }

    private static IEnumerator Record(List<string> log, string name, object? wait, int times)
    {
        for (var i = 0; i < times; i++)
        {
            log.Add($"{name}{i}");
            yield return wait;
        }

        log.Add($"{name}-end");
    }

    [Fact]
    public void RunsToFirstYieldAtOnceThenOncePerFrame()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        var routine = owner.StartRoutine(Record(log, "r", null, 2));
        Assert.Equal(["r0"], log);
        host.Step();
        Assert.Equal(["r0", "r1"], log);
        host.Step();
        Assert.Equal(["r0", "r1", "r-end"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ScaledWaitsFollowTimeScaleAndRealTimeWaitsDoNot()
    {
        var (host, owner) = Fixture(0.1f);
        host.Scene.Time.TimeScale = 0.5f;
        // -1 stays only if a routine never ends, and then the test says so.
#pragma warning disable IDE0059
        var scaledDone = -1;
        var realDone = -1;
#pragma warning restore IDE0059
        var frame = 0;

        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            scaledDone = frame;
        }

        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            realDone = frame;
        }

        owner.StartRoutine(Scaled());
        owner.StartRoutine(Real());
        for (frame = 1; frame <= 25; frame++)
        {
            host.Step();
        }

        // 0.1 s frames: real time reaches 1 s on frame 10, scaled time (×0.5) on frame 20.
        Assert.Equal(10, realDone);
        Assert.Equal(20, scaledDone);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndWaitingOnAHandleResumesWhenItEnds()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();

        IEnumerator Outer()
        {
            log.Add("outer-start");
            yield return Record(log, "inner", null, 1);
            log.Add("outer-after-inner");
            var other = owner.StartRoutine(Record(log, "other", null, 2));
            yield return other;
            log.Add("outer-end");
        }

        owner.StartRoutine(Outer());
        host.Step(4);
        Assert.Equal(
            ["outer-start", "inner0", "inner-end", "outer-after-inner", "other0", "other1", "other-end", "outer-end"],
            log);
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterTheFrameStagesOfTheSameFrame()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        owner.StartRoutine(Record(log, "eof", Wait.EndOfFrame, 2));
        host.Scene.BeginFrame(0.1);
        Assert.Equal(["eof0"], log);
        host.Scene.EndFrame();
        Assert.Equal(["eof0", "eof1"], log);
        host.Step();
        Assert.Equal(["eof0", "eof1", "eof-end"], log);
    }

    [Fact]
    public void StoppingByHandleAllOrDeactivationEndsRoutines()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        var a = owner.StartRoutine(Record(log, "a", null, 100));
        var b = owner.StartRoutine(Record(log, "b", null, 100));
        owner.StopRoutine(a);
        host.Step();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);

        owner.GameObject.SetActive(false);
        Assert.False(b.IsRunning);
        owner.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(["a0", "b0", "b1"], log);

        var c = owner.StartRoutine(Record(log, "c", null, 100));
        owner.StopAllRoutines();
        Assert.False(c.IsRunning);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void RoutinesEndWithTheirDestroyedObjectAndCannotStartWhileInactive()
    {
        var (host, owner) = Fixture();
        var routine = owner.StartRoutine(Record([], "r", null, 100));
        owner.GameObject.Destroy();
        host.Step();
        Assert.False(routine.IsRunning);

        var (_, idle) = Fixture();
        idle.GameObject.SetActive(false);
        using var log = Engine.Diagnostics.Log.Capture();
        Assert.False(idle.StartRoutine(Record([], "x", null, 1)).IsRunning);
        Assert.Single(log.Messages(Engine.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEnded()
    {
        var (host, owner) = Fixture();

        static IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        var routine = owner.StartRoutine(Faulty());
        using var log = Engine.Diagnostics.Log.Capture();
        host.Step();
        Assert.False(routine.IsRunning);
        Assert.Contains(log.Messages(Engine.Diagnostics.LogLevel.Error), m => m.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void ManyTimedWaitsWakeOnTheirFrameInWakeUpOrderAndStoppedOnesNever()
    {
        // 1/8 s frames (exact in binary); a wait of n eighths started before the first frame is due on frame n.
        var (host, owner) = Fixture(0.125f);
        var random = new Random(5);
        var woke = new List<(int Frame, int Id)>();
        var frame = 0;
        var expected = new List<(int Frame, int Id)>();
        var routines = new List<Routine>();

        IEnumerator Sleeper(int id, int eighths, bool realTime)
        {
            yield return realTime ? new WaitForSecondsRealtime(eighths / 8f) : new WaitForSeconds(eighths / 8f);
            woke.Add((frame, id));
        }

        for (var id = 0; id < 300; id++)
        {
            var eighths = random.Next(1, 40);
            routines.Add(owner.StartRoutine(Sleeper(id, eighths, id % 3 == 0)));
            if (id % 4 != 1)
            {
                expected.Add((eighths, id));
            }
        }

        for (var id = 1; id < 300; id += 4)
        {
            owner.StopRoutine(routines[id]);
        }

        Assert.Equal(expected.Count, host.Scene.Routines.Count);
        for (frame = 1; frame <= 45; frame++)
        {
            host.Step();
        }

        Assert.Equal(expected.Order().ToList(), woke.Order().ToList());
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AWaitOfNoTimeResumesOnTheNextFrameNotTheSameOne(float seconds)
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        var wait = new WaitForSeconds(seconds);
        owner.StartRoutine(Record(log, "r", wait, 3));
        Assert.Equal(["r0"], log);
        host.Step();
        Assert.Equal(["r0", "r1"], log);
        host.Step(2);
        Assert.Equal(["r0", "r1", "r2", "r-end"], log);
    }

    [Fact]
    public void RoutinesMovingBetweenWaitKindsKeepTheirTurns()
    {
        var (host, owner) = Fixture(0.1f);
        var log = new List<string>();
        var flag = false;

        IEnumerator Mixed()
        {
            log.Add("start");
            yield return new WaitForSeconds(0.2f);
            log.Add("scaled");
            yield return Wait.EndOfFrame;
            log.Add("end-of-frame");
            yield return new WaitUntil(() => flag);
            log.Add("condition");
            yield return new WaitForSecondsRealtime(0.1f);
            log.Add("real");
            yield return null;
            log.Add("next");
        }

        var routine = owner.StartRoutine(Mixed());
        host.Step(2);
        Assert.Equal(["start", "scaled", "end-of-frame"], log);
        host.Step(3);
        Assert.Equal(3, log.Count);
        flag = true;
        host.Step();
        Assert.Equal(["start", "scaled", "end-of-frame", "condition"], log);
        host.Step(2);
        Assert.Equal(["start", "scaled", "end-of-frame", "condition", "real", "next"], log);
        Assert.False(routine.IsRunning);
    }
}
