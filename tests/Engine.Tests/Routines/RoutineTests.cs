/*
 * Checks the routine scheduler: iterators started on a component, resumed by the scene's frames
 * according to what they yield, and ended by finishing, failing, being stopped or losing their
 * owner. Most tests follow one pattern: Fixture makes a host and an owner, Record or a local
 * iterator writes to a shared log, and the order of its entries after each Step shows who ran
 * when. StartRoutine runs the iterator to its first yield before it returns, so the first entries
 * are there before any frame. Scene.Routines.Count shows whether ended routines were really let
 * go.
 */
using System.Collections;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own; routines just need a component to belong to.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private static (HeadlessHost Host, Owner Owner) Fixture(float delta = 0.1f)
    {
        var host = new HeadlessHost(frameDelta: delta);
        var owner = host.Scene.CreateObject("owner").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// Logs an entry before each yield and one at the end, so a count of n gives n + 1 entries and
    /// needs n resumes. The same wait object is yielded every time.
    /// </summary>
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
        // Shared with both iterators, which store the frame they wake on. It has to be the loop's
        // own variable, so that it already holds the current frame when Step runs.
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
            // A yielded iterator becomes part of this routine and starts at once, with no frame
            // lost before inner0. A yielded handle, further down, belongs to a routine with its
            // own turns, and this one merely waits for it to end.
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
        // The frame is split into its two halves to show where the resume falls: beginning the
        // frame leaves the routine waiting and ending it wakes it. It then yields EndOfFrame again
        // and must wait for the next frame, or the same EndFrame would run it to its end.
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

        // Deactivation ends the routine immediately, without a step in between. Activating the
        // object again does not bring it back, so the log below has no b2.
        owner.GameObject.SetActive(false);
        Assert.False(b.IsRunning);
        owner.GameObject.SetActive(true);
        host.Step(3);
        Assert.Equal(["a0", "b0", "b1"], log);

        var c = owner.StartRoutine(Record(log, "c", null, 100));
        owner.StopAllRoutines();
        Assert.False(c.IsRunning);
        // Stopped routines leave the count at once, not at the next frame.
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

        // A second owner, because the first is destroyed. The refused start throws nothing: it
        // returns a handle that has already ended and logs one warning.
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

        // The first part runs cleanly to the yield; the exception comes on resume, inside Step,
        // which must catch and log it instead of passing it on.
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
        // A fixed seed keeps the waits the same from run to run.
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
            // Every third sleeper waits in real time. The time scale is left alone, so both clocks
            // advance alike and one list of expected frames serves both.
            routines.Add(owner.StartRoutine(Sleeper(id, eighths, id % 3 == 0)));
            // Ids 1, 5, 9 and so on are stopped below before the first frame. That is 75 of 300,
            // which leaves 225 that must wake.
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
        // The longest wait is 39 eighths, since the upper bound of Next is exclusive, so 45 frames
        // are enough for all.
        for (frame = 1; frame <= 45; frame++)
        {
            host.Step();
        }

        // Both lists are sorted by frame and then by id, so this compares which sleeper woke on
        // which frame.
        Assert.Equal(expected.Order().ToList(), woke.Order().ToList());
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void TimedWaitsEndingBetweenFramesShorterThanTheQueuesStepWakeOnTheFirstFrameDue()
    {
        // 1 ms frames, far finer than the wake-up queue's steps: several frames pass inside each
        // step, and the routines in the step the clock stands in are due some now, some later.
        var (host, owner) = Fixture(0.001f);
        var clock = host.Scene.Time;
        var random = new Random(11);
        // Indexed by FrameCount. The leading 0 stands for the time before the first frame, and
        // ClockLog adds one entry per frame after it.
        var scaledAt = new List<double> { 0 };
        var realAt = new List<double> { 0 };
        var late = new List<string>();
        var early = new List<string>();
        var woken = 0;

        IEnumerator Sleeper(int id, bool realTime)
        {
            for (var turn = 0; turn < 4; turn++)
            {
                // Cast to float before use, so that the due time is computed from exactly the
                // value the wait receives.
                var seconds = (float)(random.NextDouble() * 0.02);
                var due = (realTime ? clock.RealtimeSinceStartup : clock.Time) + seconds;
                var from = clock.FrameCount;
                yield return realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
                var at = realTime ? realAt : scaledAt;
                var frame = clock.FrameCount;
                // Due at 0.0045 s and started in frame 0, the right frame is 5: the clock there
                // reads 0.005, and 0.004 in frame 4. Waking in frame 4 would be early. Waking in
                // frame 6 would be late, as frame 5 had already reached the due time. A wait must
                // also take at least one frame, so the frame right after the start is not counted
                // as late.
                if (at[frame] < due || frame <= from)
                {
                    early.Add($"{id}/{turn}");
                }
                else if (frame > from + 1 && at[frame - 1] >= due)
                {
                    late.Add($"{id}/{turn}");
                }

                woken++;
            }
        }

        // The clocks as each frame's routines see them, recorded before they resume.
        host.Scene.CreateObject("clocks").AddComponent<ClockLog>().Log = (scaledAt, realAt);
        // Four sleepers start in each of the first 50 frames. A turn takes at most about 20
        // frames, so four turns end by about frame 130, well inside the 150.
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame < 50)
            {
                for (var i = 0; i < 4; i++)
                {
                    owner.StartRoutine(Sleeper((frame * 4) + i, i % 2 == 0));
                }
            }

            host.Step();
        }

        Assert.Empty(early);
        Assert.Empty(late);
        // Without this count, sleepers that do not wake at all would leave both lists empty and
        // pass unnoticed.
        Assert.Equal(200 * 4, woken);
    }

    private sealed class ClockLog : Component
    {
        /// <summary>
        /// The test's own lists, set before the first step; Update adds to them directly.
        /// </summary>
        public (List<double> Scaled, List<double> Real) Log;

        protected internal override void Update()
        {
            Log.Scaled.Add(Time.Time);
            Log.Real.Add(Time.RealtimeSinceStartup);
        }
    }

    /// <summary>
    /// A wait that is already over must still give up its turn. Otherwise the routine would run
    /// through all its yields within one frame, and r1, r2 and the end would appear together.
    /// </summary>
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
            // Two frames of 0.1 s make it due in frame 2, and the EndOfFrame wait after it ends in
            // that same frame. That is why two steps already give three entries.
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
        // The condition is false for three frames and the routine stays where it is; it goes on in
        // the first frame that finds the flag set.
        host.Step(3);
        Assert.Equal(3, log.Count);
        flag = true;
        host.Step();
        Assert.Equal(["start", "scaled", "end-of-frame", "condition"], log);
        // One frame covers the 0.1 s of real time and one more the null.
        host.Step(2);
        Assert.Equal(["start", "scaled", "end-of-frame", "condition", "real", "next"], log);
        Assert.False(routine.IsRunning);
    }

    /// <summary>An iterator that can be wound back, so a test can start routines without making new ones.</summary>
    private sealed class Rewindable(object? wait, int yields) : IEnumerator
    {
        /// <summary>
        /// Starts at 0, so Reset has to be called before the first run or the iterator ends without
        /// yielding.
        /// </summary>
        private int left;

        public object? Current => wait;

        public bool MoveNext() => left-- > 0;

        public void Reset() => left = yields;
    }

    [Fact]
    public void AHandleKeptPastItsRoutineStaysEndedWhenTheStateIsReused()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        var first = owner.StartRoutine(Record(log, "a", null, 1));
        host.Step();
        Assert.False(first.IsRunning);
        Assert.Null(first.Owner);

        // The next start takes the state the first one left; the old handle must not reach it.
        var second = owner.StartRoutine(Record(log, "b", null, 5));
        // Stopping through the old handle must do nothing. If the handle reached the reused state,
        // it would stop the second routine, and b1 would be missing from the log.
        owner.StopRoutine(first);
        host.Step();
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Same(owner, second.Owner);
        Assert.NotEqual(first, second);
        Assert.Equal(["a0", "a-end", "b0", "b1"], log);
        Assert.Equal(1, host.Scene.Routines.Count);

        // A routine waiting on an ended handle goes on at once, even after its state was reused.
        var waiter = owner.StartRoutine(WaitOn(first, log));
        Assert.False(waiter.IsRunning);
        Assert.Equal("waited", log[^1]);
        Assert.False(Routine.Finished.IsRunning);
    }

    private static IEnumerator WaitOn(Routine other, List<string> log)
    {
        yield return other;
        log.Add("waited");
    }

    [Fact]
    public void StartingRunningAndStoppingRoutinesAllocatesNothingOnceWarm()
    {
        var (host, owner) = Fixture(0.05f);
        // One object of each wait kind, shared by many routines at once, so a wait must not keep
        // the state of a single routine.
        object?[] waits = [null, new WaitForSeconds(0.1f), new WaitForSecondsRealtime(0.1f), Wait.EndOfFrame];
        // Four kinds of wait and one to five yields are mixed, so routines end at different times
        // and move through the scheduler's different lists.
        var routines = Enumerable.Range(0, 64).Select(i => new Rewindable(waits[i % waits.Length], 1 + (i % 5))).ToArray();
        var handles = new Routine[routines.Length];

        void Round()
        {
            for (var i = 0; i < routines.Length; i++)
            {
                routines[i].Reset();
                handles[i] = owner.StartRoutine(routines[i]);
            }

            host.Step(2);
            // Every third routine is stopped after two frames, some of them while still waiting,
            // so freeing a state early is measured as well as a normal end.
            for (var i = 0; i < handles.Length; i += 3)
            {
                owner.StopRoutine(handles[i]);
            }

            host.Step(6); // every routine has ended, its state free again
        }

        // Lets lists and states reach their working size before the allocation count is read.
        Round();
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Fact]
    public void AFailureEndsOnlyItsOwnRoutineAndTheFrameGoesOnWithTheRest()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        var failing = false;

        IEnumerator ThrowsOnResume()
        {
            yield return null;
            throw new InvalidOperationException("resume");
        }

        IEnumerator ConditionThrows()
        {
            // The exception comes from the condition, which the scheduler evaluates, and not from
            // the routine's own body. It must end the waiting routine all the same.
            yield return new WaitUntil(() => failing ? throw new InvalidOperationException("condition") : false);
            log.Add("never");
        }

        var routines = new List<Routine>
        {
            owner.StartRoutine(Record(log, "a", null, 3)),
            owner.StartRoutine(ThrowsOnResume()),
            owner.StartRoutine(Record(log, "b", null, 3)),
            owner.StartRoutine(ConditionThrows()),
            owner.StartRoutine(Record(log, "c", null, 3)),
        };

        using var capture = Engine.Diagnostics.Log.Capture();
        host.Step();
        failing = true;
        host.Step();
        // The failing routines stand between a, b and c. In both frames the ones behind them still
        // get their turn, in the order they were started.
        Assert.Equal(["a0", "b0", "c0", "a1", "b1", "c1", "a2", "b2", "c2"], log);
        Assert.Equal([true, false, true, false, true], routines.Select(r => r.IsRunning));
        var errors = capture.Messages(Engine.Diagnostics.LogLevel.Error);
        Assert.Contains(errors, m => m.Contains("resume", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("condition", StringComparison.Ordinal));
        host.Step();
        Assert.Equal(0, host.Scene.Routines.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RoutinesWokenTogetherFromATimedWaitEachGoOnTheirOwnWay(bool realTime)
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        var handles = new Dictionary<string, Routine>();
        object Wait() => realTime ? new WaitForSecondsRealtime(0.25f) : new WaitForSeconds(0.25f);

        // Waits, logs its name and then does what the case asks. The "-end" entry is reached only
        // if the routine survives that.
        IEnumerator After(string name, Func<IEnumerator?> then)
        {
            yield return Wait();
            log.Add(name);
            if (then() is { } next)
            {
                yield return next;
            }

            log.Add(name + "-end");
        }

        // Not an iterator, so it throws as soon as it is called, in the middle of the woken
        // routine.
        IEnumerator Throw() => throw new InvalidOperationException("woken");

        IEnumerator? StopSelf()
        {
            // The handle is in the dictionary by now: the loop stores it when StartRoutine
            // returns, and this runs three frames later.
            owner.StopRoutine(handles["stops"]);
            return Record(log, "stops'", null, 1); // never run: the routine has ended
        }

        // One after another in the same wake-up step, so each one's ending meets the walk midway.
        var cases = new (string Name, Func<IEnumerator?> Then)[]
        {
            ("throws", Throw),
            ("again", () => Record(log, "again'", Wait(), 1)),
            ("stops", StopSelf),
            ("next-frame", () => Record(log, "next-frame'", null, 1)),
            ("ends", () => null),
            ("end-of-frame", () => Record(log, "end-of-frame'", Engine.Routines.Wait.EndOfFrame, 1)),
        };
        foreach (var (name, then) in cases)
        {
            handles[name] = owner.StartRoutine(After(name, then));
        }

        using var capture = Engine.Diagnostics.Log.Capture();
        host.Step(3); // 0.3 s: all due on the third frame
        // The entries "throws" and "stops" have no end, since those routines died on waking. The
        // cases that yield an iterator log its first entry right away, and the end-of-frame case
        // even finishes within the third frame.
        Assert.Equal(
            ["throws", "again", "again'0", "stops", "next-frame", "next-frame'0", "ends", "ends-end", "end-of-frame", "end-of-frame'0", "end-of-frame'-end", "end-of-frame-end"],
            log);
        Assert.Contains(capture.Messages(Engine.Diagnostics.LogLevel.Error), m => m.Contains("woken", StringComparison.Ordinal));
        host.Step(3);
        // The null wait ends one frame later, and the second wait of 0.25 s again needs three
        // frames.
        Assert.Equal(["next-frame'-end", "next-frame-end", "again'-end", "again-end"], log.Skip(12));
        Assert.Equal(0, host.Scene.Routines.Count);

        // Every state the wake-ups let go of is free exactly once: fresh routines each get their own.
        var fresh = Enumerable.Range(0, 8).Select(i => owner.StartRoutine(Record(log, $"fresh{i}-", null, 2))).ToList();
        host.Step(3);
        // Each of the eight logs two turns and an end. If a state had been freed twice, two
        // routines would share it and entries would be missing.
        Assert.Equal(8 * 3, log.Count(l => l.StartsWith("fresh", StringComparison.Ordinal)));
        Assert.All(fresh, r => Assert.False(r.IsRunning));
    }

    /// <summary>
    /// The meddler has its turn between e and l. It stops one routine that has already run in this
    /// frame and one that has not, and starts 40 more while the frame is still going through its
    /// routines.
    /// </summary>
    [Fact]
    public void RoutinesStoppedOrStartedByAnotherDuringTheFrameKeepTheOrderOfTurns()
    {
        var (host, owner) = Fixture();
        var log = new List<string>();
        Routine early = default, late = default;
        var started = new List<Routine>();

        IEnumerator Meddler()
        {
            log.Add("m0");
            yield return null;
            log.Add("m1");
            owner.StopRoutine(early);
            owner.StopRoutine(late);

            // Enough new routines to make the frame's lists grow under the walk.
            for (var i = 0; i < 40; i++)
            {
                started.Add(owner.StartRoutine(Record(log, $"n{i}-", null, 1)));
            }

            yield return null;
            log.Add("m2");
        }

        early = owner.StartRoutine(Record(log, "e", null, 5));
        owner.StartRoutine(Meddler());
        late = owner.StartRoutine(Record(log, "l", null, 5));
        var after = owner.StartRoutine(Record(log, "z", null, 2));
        log.Clear();

        host.Step();
        // There is no l1: the routine stopped ahead of its turn must be skipped. The new ones run
        // to their first yield when they are started, so z follows at position 2 + 40 = 42 and
        // they get no second turn in this frame.
        Assert.Equal(["e1", "m1"], log.Take(2));
        Assert.Equal(40, log.Count(m => m.EndsWith("-0", StringComparison.Ordinal)));
        Assert.Equal(["z1"], log.Skip(42));
        Assert.False(early.IsRunning);
        Assert.False(late.IsRunning);

        log.Clear();
        host.Step();
        // Turns follow the order of starting, so the meddler and z come before the 40 newcomers.
        Assert.Equal("m2", log[0]);
        Assert.Equal("z-end", log[1]);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => $"n{i}--end"), log.Skip(2));
        Assert.False(after.IsRunning);
        Assert.All(started, r => Assert.False(r.IsRunning));
        Assert.Equal(0, host.Scene.Routines.Count);
    }
}
