/*
 * Exercises single tweens on a headless host: start values, delays, easing, loops, rotation,
 * kills, pooled handles, callbacks and tweens bound to an owner. A test starts tweens through the
 * extension methods, advances the scene with host.Step, and checks the written value, the handle
 * or the runner's count of active tweens. Values change during Step, except where a kill with
 * completion writes the end value at once. Several tests start or kill tweens from inside
 * callbacks, while the runner is in the middle of its pass, and check which tweens still move in
 * that frame.
 */
using System.Numerics;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.Tweening;
using static Brindlecote.Engine.Tests.Tweening.TweenDoubles;
using Math3D = Brindlecote.Engine.Math.Math3D;

namespace Brindlecote.Engine.Tests.Tweening;

public sealed class TweenTests
{
    // An eighth of a second is exact in binary, so frame counts land on exact times.
    private const float Frame = 0.125f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so a case has its own scene, clock and
    /// runner, and counts such as ActiveCount start from zero.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: Frame);

    private TweenRunner Runner => host.Scene.GetSystem<TweenRunner>();

    private Transform NewTransform(string name = "box") => host.Scene.CreateObject(name).Transform;

    [Fact]
    public void MovesLocalHeightOverItsDurationAndCompletesOnce()
    {
        var box = NewTransform();
        box.LocalPosition = new Vector3(3f, 1f, 4f);
        var completions = 0;
        var tween = box.TweenLocalMoveY(-1f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Step(4);
        // Halfway from 1 to −1 is 0. X and Z keep their 3 and 4, since this tween moves the height
        // only.
        Assert.Equal(new Vector3(3f, 0f, 4f), box.LocalPosition);
        Assert.True(tween.IsActive());

        host.Step(4);
        Assert.Equal(new Vector3(3f, -1f, 4f), box.LocalPosition);
        Assert.False(tween.IsActive());
        Assert.Equal(1, completions);

        // Further frames after the end must not run the callback again, and the finished tween
        // must have left the runner's count.
        host.Step(4);
        Assert.Equal(1, completions);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void UnsetEaseIsTheLibraryDefaultOutQuad()
    {
        var box = NewTransform();
        box.TweenMove(new Vector3(4f, 0f, 0f), 1f);

        host.Step(4);

        Assert.Equal(3f, box.Position.X, 5); // 4 × (1 − 0.5²)
    }

    [Fact]
    public void StartValueIsTakenOnTheFirstUpdateNotAtCreation()
    {
        var box = NewTransform();
        box.TweenLocalMove(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        box.LocalPosition = new Vector3(2f, 0f, 0f); // same frame, before the tween stage

        host.Step(4);

        // The start is the 2 set after creation: 2 + (10 − 2) × 0.5 = 6. A start taken at creation
        // would give 5.
        Assert.Equal(6f, box.LocalPosition.X, 5);
    }

    [Fact]
    public void DelayWaitsBeforeTakingTheStartValue()
    {
        var box = NewTransform();
        box.TweenScale(3f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);

        // 0.375 s is still inside the delay, so the scale is untouched and the change made below
        // comes before the start value is taken.
        host.Step(3);
        Assert.Equal(Vector3.One, box.LocalScale);
        box.LocalScale = new Vector3(2f);

        host.Step(3);
        // At 0.75 s the tween has run for 0.25 s of its 0.5 s, from the new start: 2 + (3 − 2) ×
        // 0.5 = 2.5.
        Assert.Equal(new Vector3(2.5f), box.LocalScale);
    }

    [Fact]
    public void HalfTimeScaleHalvesProgress()
    {
        var normal = NewTransform("normal");
        // The time scale belongs to a scene's clock, so the slowed object needs a host of its own
        // for the normal one to run at full speed beside it.
        var slowHost = new HeadlessHost(frameDelta: Frame);
        slowHost.Scene.Time.TimeScale = 0.5f;
        var slow = slowHost.Scene.CreateObject("slow").Transform;
        normal.TweenLocalMoveY(8f, 2f).SetEase(Ease.Linear);
        slow.TweenLocalMoveY(8f, 2f).SetEase(Ease.Linear);

        // Eight frames are 1 s on the normal clock and 0.5 s on the slowed one, which is a half
        // and a quarter of the two-second tween.
        host.Step(8);
        slowHost.Step(8);

        Assert.Equal(4f, normal.LocalPosition.Y, 5);
        Assert.Equal(2f, slow.LocalPosition.Y, 5);
    }

    [Theory]
    // After 1.25 s of 1-second cycles from 0 to 8: a restart is a quarter into its second run, a yoyo a quarter on its way back.
    [InlineData(LoopType.Restart, 3, 1.25f, 2f)]
    [InlineData(LoopType.Yoyo, 3, 1.25f, 6f)]
    [InlineData(LoopType.Yoyo, 3, 2.5f, 4f)]
    [InlineData(LoopType.Restart, 2, 5f, 8f)]
    [InlineData(LoopType.Yoyo, 2, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 5f, 8f)]
    [InlineData(LoopType.Yoyo, -1, 100.25f, 2f)]
    [InlineData(LoopType.Restart, -1, 101.75f, 6f)]
    public void LoopsRestartOrRunBackAndForth(LoopType loopType, int loops, float seconds, float expected)
    {
        var box = NewTransform();
        var ended = false;
        var tween = box.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear).SetLoops(loops, loopType).OnComplete(() => ended = true);

        host.Step((int)(seconds / Frame));

        // Even cycles of a yoyo, counted from 0, run forward and odd ones back. Two loops
        // therefore end at 0 and three at 8, and 100.25 s is a quarter into a forward cycle: 2.
        Assert.Equal(expected, box.LocalPosition.Y, 4);
        // An endless loop has a negative count and is never finished; a counted one is finished
        // once the time reaches its number of one-second cycles.
        var finished = loops > 0 && seconds >= loops;
        Assert.Equal(finished, ended);
        Assert.Equal(!finished, tween.IsActive());
    }

    [Fact]
    public void YoyoMirrorsTheEaseOnTheWayBack()
    {
        var box = NewTransform();
        box.TweenLocalMoveY(1f, 1f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);

        host.Step(10); // 1.25 s: a quarter of the way back, i.e. the forward curve at 0.75
        // The way back retraces the forward curve, which gives 0.9375 here. Easing the way back
        // afresh from the top would give 1 − 0.4375 = 0.5625.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.75f), box.LocalPosition.Y, 5);
    }

    [Fact]
    public void KillStopsWhereItIsWithoutTheCallback()
    {
        var box = NewTransform();
        var completions = 0;
        var tween = box.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Step(4);

        tween.Kill();
        // A full second more would be enough to reach 8, so staying at 4 shows that the tween no
        // longer writes.
        host.Step(8);

        Assert.Equal(4f, box.LocalPosition.Y, 5);
        Assert.False(tween.IsActive());
        Assert.Equal(0, completions);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndRunsTheCallback()
    {
        var box = NewTransform();
        var completions = 0;
        var tween = box.TweenLocalMoveY(8f, 1f).OnComplete(() => completions++);
        host.Step(2);

        // No step follows: the end value is written and the callback run inside this call.
        tween.Kill(complete: true);

        Assert.Equal(8f, box.LocalPosition.Y);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void KillAllEndsEveryTweenOrEveryTweenOfOneTarget()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var called = 0;
        var ofA = a.TweenLocalMoveY(1f, 1f).OnComplete(() => called++);
        var sequenceWithA = Runner.CreateSequence().Append(a.TweenScale(2f, 1f)).OnComplete(() => called++);
        var ofB = b.TweenLocalMoveY(1f, 1f).OnComplete(() => called++);
        host.Step();

        // The count is of what was ended at the top level: the tween on a, and the sequence as a
        // whole because one of its children targets a.
        Assert.Equal(2, a.KillTweens());
        Assert.False(ofA.IsActive());
        Assert.False(sequenceWithA.IsActive());
        Assert.True(ofB.IsActive());

        // Only the tween on b is left to count; those killed just above are not counted again
        // although no frame has run since.
        Assert.Equal(1, Runner.KillAll());
        Assert.False(ofB.IsActive());
        host.Step(10);
        Assert.Equal(0, called);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void StaleHandleCannotReachThePooledTweensNextLife()
    {
        var box = NewTransform();
        var old = box.TweenLocalMoveY(8f, 1f);
        old.Kill();
        host.Step(); // the runner drops the dead tween and pools its body

        var oldCalled = false;
        var fresh = box.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear);
        Assert.Same(old.Body, fresh.Body); // the body was reused

        // The calls on the old handle must change nothing in the new tween that shares its body. A
        // leaked loop count would keep the new tween from ending, a leaked callback would set the
        // flag, and a leaked kill would stop it.
        old.OnComplete(() => oldCalled = true).SetEase(Ease.OutBack).SetLoops(-1).Kill();

        Assert.False(old.IsActive());
        Assert.True(fresh.IsActive());
        host.Step(8);
        Assert.Equal(8f, box.LocalPosition.Y, 5);
        Assert.False(fresh.IsActive());
        Assert.False(oldCalled);
    }

    [Theory]
    // 170° to −170° is 20° through 180°, never 340° back through 0°.
    [InlineData(170f, -170f, 180f)]
    [InlineData(-170f, 170f, 180f)]
    [InlineData(10f, 350f, 0f)]
    public void ShortestRotationCrossesTheWrapPoint(float fromY, float toY, float halfwayY)
    {
        var box = NewTransform();
        box.LocalEulerAngles = new Vector3(0f, fromY, 0f);
        box.TweenLocalRotate(new Vector3(0f, toY, 0f), 1f).SetEase(Ease.Linear);

        host.Step(4);

        // Angles are compared by their difference around the circle, since 180° and −180°, or 0°
        // and 360°, are the same direction but differ as numbers.
        Assert.Equal(0f, Math3D.DeltaAngle(halfwayY, box.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void FullAngleRotationTurnsThroughTheGivenAngles()
    {
        var spinner = NewTransform("spinner");
        var still = NewTransform("still");
        // FullAngle turns through the −360° as given. The default mode takes the shortest way to
        // the target, and for a full turn that is no movement at all.
        spinner.TweenLocalRotate(new Vector3(0f, 0f, -360f), 1f, RotateMode.FullAngle).SetEase(Ease.Linear);
        still.TweenLocalRotate(new Vector3(0f, 0f, -360f), 1f).SetEase(Ease.Linear);

        host.Step(2);
        Assert.Equal(270f, spinner.LocalEulerAngles.Z, 2); // −90°
        host.Step(2);
        Assert.Equal(180f, spinner.LocalEulerAngles.Z, 2);
        Assert.Equal(0f, Math3D.Angle(still.LocalRotation, Quaternion.Identity), 2); // −360° is where it already is
    }

    [Fact]
    public void WorldRotationTweenReachesTheGivenAngles()
    {
        var parent = NewTransform("parent");
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        var child = host.Scene.CreateObject("child", parent).Transform;
        // The target is given in world space. Under a parent turned by 90°, a world angle of 180°
        // means a local angle of 90°, and both are checked below.
        child.TweenRotate(new Vector3(0f, 180f, 0f), 0.5f);

        host.Step(4);

        Assert.Equal(0f, Math3D.Angle(child.Rotation, Math3D.Euler(0f, 180f, 0f)), 2);
        Assert.Equal(0f, Math3D.Angle(child.LocalRotation, Math3D.Euler(0f, 90f, 0f)), 2);
    }

    [Fact]
    public void DestroyedTargetStopsSilently()
    {
        var box = NewTransform();
        var called = false;
        var tween = box.TweenLocalMoveY(8f, 1f).OnComplete(() => called = true);
        host.Step(2);
        // Capture starts before the object is destroyed, so a message logged while the runner
        // drops the tween would show up in the entries.
        using var log = Log.Capture();

        box.GameObject.Destroy();
        host.Step(10);

        Assert.False(tween.IsActive());
        Assert.False(called);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void MaterialTweensRunForTheirOwnerAndEndWithIt()
    {
        var house = host.Scene.CreateObject("house");
        var owner = house.AddComponent<Fader>();
        var material = new Material(name: "in progress");
        material.SetFloat(Material.CutoffHeightId, 1.9f);
        // A material is not part of the scene tree, so the tween is given a component as its
        // owner, and its life is bound to that component.
        var cutoff = material.TweenFloat(Material.CutoffHeightId, 7.5f, 1f, owner).SetEase(Ease.Linear);
        var tint = material.TweenColor(new Color(0f, 0f, 0f, 0f), 1f, owner).SetEase(Ease.Linear);
        host.Step(4);
        // Halfway between 1.9 and 7.5 is 1.9 + 5.6 × 0.5 = 4.7.
        Assert.Equal(4.7f, material.GetFloat(Material.CutoffHeightId), 4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), material.Color);

        // Tweens of a material are found by the material itself and not only through the owner.
        Assert.Equal(2, Runner.KillAll(material));
        Assert.False(tint.IsActive());
        Assert.False(cutoff.IsActive());

        var again = material.TweenFloat(Material.CutoffHeightId, 1.9f, 1f, owner);
        house.Destroy(); // takes effect at the end of the next frame
        host.Step();
        // Read after the frame in which the house goes away, because the tween may still write
        // during that frame. From here on the value must not move.
        var atDestruction = material.GetFloat(Material.CutoffHeightId);
        host.Step(3);

        Assert.False(again.IsActive());
        Assert.Equal(atDestruction, material.GetFloat(Material.CutoffHeightId));
    }

    [Fact]
    public void ComponentPropertiesPlugInWithoutTheEngineKnowingThem()
    {
        var fader = host.Scene.CreateObject("panel").AddComponent<Fader>();
        fader.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        fader.TweenTo(FaderAnchored.Instance, new Vector2(0f, 1200f), 0.5f).SetEase(Ease.OutBack);

        // At 0.25 s the fade is a quarter done and the move is halfway. OutBack is already past
        // its target there: 1200 × 1.0877 ≈ 1305.
        host.Step(2);
        Assert.Equal(0.75f, fader.Alpha, 5);
        Assert.Equal(1200f * Easing.Evaluate(Ease.OutBack, 0.5f), fader.Anchored.Y, 2);

        host.Step(6);
        Assert.Equal(0f, fader.Alpha);
        Assert.Equal(new Vector2(0f, 1200f), fader.Anchored);

        fader.Destroy(); // the component alone, its object stays
        host.Step();
        // Starting a tween on a removed component does not throw. The next frame drops the tween,
        // and the alpha stays at 0.
        var afterRemoval = fader.TweenAlpha(1f, 1f);
        host.Step();
        Assert.False(afterRemoval.IsActive());
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void NewestTweenOfAPropertyWinsSoAQuickReleaseEndsAtRest()
    {
        var button = NewTransform("button");
        button.TweenScale(0.94f, 0.5f); // pressed
        host.Step();
        // Both tweens now write the same scale in each frame. The release was created later and
        // has the last word, and it also ends one frame after the press.
        button.TweenScale(1f, 0.5f); // released at once; the press is not stopped

        // This is the fourth frame, in which the press reaches its end value of 0.94. A scale
        // above that shows that the release wrote over it.
        host.Step(3);
        Assert.True(button.LocalScale.X > 0.94f);
        host.Step(1);

        Assert.Equal(Vector3.One, button.LocalScale);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndOthersGoOn()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        // The failing tween is created first and ends in the same frame as the other one, so an
        // exception that escaped its callback could keep the second from completing.
        a.TweenLocalMoveY(1f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        var otherDone = false;
        b.TweenLocalMoveY(1f, 0.125f).OnComplete(() => otherDone = true);
        using var log = Log.Capture();

        host.Step();

        Assert.True(otherDone);
        Assert.Contains(log.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void DetachedObjectGetsTheEmptyHandle()
    {
        // An object made with new and not through a scene has no runner to play its tweens.
        var template = new GameObject("template");
        using var log = Log.Capture();

        var tween = template.Transform.TweenLocalMoveY(1f, 1f).SetEase(Ease.Linear).OnComplete(() => { });

        Assert.False(tween.IsActive());
        // One message for the failed start and none for the chained calls, which accept the empty
        // handle just as Kill does below.
        Assert.Single(log.Entries);
        tween.Kill();
    }

    [Fact]
    public void ManyTweensStartedFromACallbackJoinWithoutDisturbingTheRest()
    {
        // The first tween ends and, from its callback, starts enough tweens to make the runner grow
        // its list in the middle of the pass, while the tweens after it are still being moved down.
        var spawner = NewTransform("spawner");
        var spawned = new List<Transform>();
        spawner.TweenScale(2f, 0.125f).OnComplete(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // These objects and tweens are created during the runner's pass, so the new
                // entries must wait for the next frame while the forty boxes behind the spawner
                // still get their turn in this one.
                var t = NewTransform($"spawned{i}");
                spawned.Add(t);
                t.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear);
            }
        });
        var boxes = Enumerable.Range(0, 40).Select(i => NewTransform($"box{i}")).ToArray();
        foreach (var box in boxes)
        {
            box.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear);
        }

        host.Step(2);

        // Two frames are 0.25 s of the one-second move: 8 × 0.25 = 2. A box skipped or moved twice
        // while the list grew would be off this value.
        Assert.All(boxes, b => Assert.Equal(2f, b.LocalPosition.Y, 5));
        Assert.All(spawned, s => Assert.Equal(1f, s.LocalPosition.Y, 5)); // one frame run, the frame after they were made
        // Forty boxes and two hundred spawned tweens; the spawner's own tween has ended and no
        // longer counts.
        Assert.Equal(240, Runner.ActiveCount);
    }

    [Fact]
    public void KillAllFromACallbackEndsTweensOnBothSidesOfIt()
    {
        // Creation order matters here: this tween comes before the one whose callback kills them
        // all, and "after" comes behind it, not yet updated in that frame.
        var before = NewTransform("before").TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear);
        var done = new List<string>();
        NewTransform("reloader").TweenScale(2f, 0.125f).OnComplete(() => done.Add($"killed {Runner.KillAll()}"));
        var after = NewTransform("after").TweenLocalMoveY(8f, 0.125f).OnComplete(() => done.Add("after"));

        host.Step();
        host.Step();

        // The count is 2 because the tween whose callback is running has already ended and is not
        // counted. "after" would have completed in this same frame, but it was killed before its
        // turn.
        Assert.Equal(["killed 2"], done);
        Assert.False(before.IsActive());
        Assert.False(after.IsActive());
        Assert.Equal(0, Runner.ActiveCount);
        // A new tween still runs to its end, so killing in the middle of a pass leaves the runner
        // usable.
        var fresh = NewTransform("fresh");
        fresh.TweenLocalMoveY(1f, 0.125f);
        host.Step();
        Assert.Equal(1f, fresh.LocalPosition.Y);
    }

    [Fact]
    public void TweenStartedFromACallbackStartsOnTheNextFrame()
    {
        var box = NewTransform();
        box.TweenLocalMoveY(1f, 0.125f).SetEase(Ease.Linear)
            .OnComplete(() => box.TweenLocalMoveY(2f, 0.25f).SetEase(Ease.Linear));

        host.Step();
        // The callback has already started the second tween, but it does not move in this frame.
        // In the next one it covers 0.125 s of its 0.25 s, from 1 to 1.5.
        Assert.Equal(1f, box.LocalPosition.Y);
        host.Step();
        Assert.Equal(1.5f, box.LocalPosition.Y, 5);
    }
    [Fact]
    public void UnscaledTweenKeepsRealTimeUnderAHalvedTimeScale()
    {
        host.Scene.Time.TimeScale = 0.5f;
        var scaled = NewTransform("scaled");
        var real = NewTransform("real");
        var delayedReal = NewTransform("delayed");
        scaled.TweenLocalMoveY(8f, 2f).SetEase(Ease.Linear);
        real.TweenLocalMoveY(8f, 2f).SetEase(Ease.Linear).SetUnscaledTime();
        delayedReal.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetUnscaledTime();

        host.Step(8); // one second of real time

        // The scaled tween has seen 0.5 s of its two seconds and the real one a full second. The
        // delayed tween counts its 0.5 s delay in real time too, so it is halfway through its
        // one-second move.
        Assert.Equal(2f, scaled.LocalPosition.Y, 5);
        Assert.Equal(4f, real.LocalPosition.Y, 5);
        Assert.Equal(4f, delayedReal.LocalPosition.Y, 5);

        host.Scene.Time.TimeScale = 0f; // paused game: only real-time tweens go on
        host.Step(4);
        Assert.Equal(2f, scaled.LocalPosition.Y, 5);
        // Half a second more of real time makes 1.5 s of 2 s: 8 × 0.75 = 6.
        Assert.Equal(6f, real.LocalPosition.Y, 5);
    }

    [Theory]
    // 0 → 8 per 1-second cycle, each cycle going on from where the last ended.
    [InlineData(3, 1.25f, 10f)]
    [InlineData(3, 2.5f, 20f)]
    [InlineData(3, 5f, 24f)]
    [InlineData(-1, 10.5f, 84f)]
    public void IncrementalLoopsAddTheChangeEveryCycle(int loops, float seconds, float expected)
    {
        var box = NewTransform();
        box.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear).SetLoops(loops, LoopType.Incremental);

        host.Step((int)(seconds / Frame));

        // At 2.5 s two full cycles give 16 and the half cycle adds 4, so 20. With three loops the
        // value stops at 3 × 8 = 24 however much time follows.
        Assert.Equal(expected, box.LocalPosition.Y, 3);
    }

    [Fact]
    public void IncrementalRotationTurnsOnByTheSameAngleEachCycle()
    {
        var box = NewTransform();
        box.TweenLocalRotate(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        host.Step(20); // 2.5 cycles: 225°

        // 225° may be read back as −135°, so the difference around the circle is compared.
        Assert.Equal(0f, Math3D.DeltaAngle(225f, box.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void KillWithCompleteEndsAnEndlessLoopAtTheEndOfItsCycle()
    {
        var restart = NewTransform("restart");
        var yoyo = NewTransform("yoyo");
        var a = restart.TweenLocalMoveY(8f, 1f).SetLoops(-1);
        var b = yoyo.TweenLocalMoveY(8f, 1f).SetLoops(-1, LoopType.Yoyo);
        // At 1.25 s both tweens are in their second cycle, so completing them has to pick an end
        // although the loop itself has none.
        host.Step(10); // a quarter into the second cycle, the yoyo's way back

        a.Kill(complete: true);
        b.Kill(complete: true);

        // The restart ends its cycle at the target, while the yoyo is on its way back and ends
        // where it started.
        Assert.Equal(8f, restart.LocalPosition.Y);
        Assert.Equal(0f, yoyo.LocalPosition.Y);
    }

    [Fact]
    public void CallbacksRunInOrderAtStartEveryStepAndTheEnd()
    {
        var box = NewTransform();
        var calls = new List<string>();
        var updates = 0;
        // The delay comes once, before the first of the two cycles, so the tween runs from 0.25 s
        // to 0.75 s. The twelve frames stepped below go well past that.
        box.TweenLocalMoveY(1f, 0.25f).SetDelay(0.25f).SetLoops(2)
            .OnStart(() => calls.Add($"start at {box.LocalPosition.Y}"))
            .OnUpdate(() => updates++)
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => calls.Add("complete"));

        host.Step();
        Assert.Empty(calls);
        host.Step(11);

        // OnStart runs before the first write, so it still reads 0. Each cycle reports a step, and
        // the last step comes before the completion.
        Assert.Equal(["start at 0", "step", "step", "complete"], calls);
        Assert.Equal(5, updates); // written at 0, 0.125, 0.25, 0.375 and 0.5 s after the delay
    }

    [Fact]
    public void PausedTweenHoldsUntilPlayed()
    {
        var box = NewTransform();
        var tween = box.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear);
        host.Step(2);

        tween.Pause();
        host.Step(4);
        Assert.Equal(2f, box.LocalPosition.Y, 5);
        Assert.True(tween.IsActive());
        // A paused tween is still active, since it keeps its place in the runner; only IsPlaying
        // tells the two states apart.
        Assert.False(tween.IsPlaying());

        tween.Play();
        host.Step(2);
        // The four paused frames do not count: the move goes on from 2 and two more frames bring
        // it to 8 × 0.5 = 4.
        Assert.Equal(4f, box.LocalPosition.Y, 5);
        Assert.True(tween.IsPlaying());
    }

    [Fact]
    public void GetterAndSetterTweensBelongToTheirOwner()
    {
        var owner = host.Scene.CreateObject("label").AddComponent<Fader>();
        var shown = 0f;
        var tint = new Color32(0, 0, 0, 255);
        // A getter and a setter name no target of their own, so the component they are started on
        // serves as owner, and KillTweens finds them through it.
        var count = owner.TweenTo(() => shown, v => shown = v, 10f, 1f).SetEase(Ease.Linear);
        owner.TweenTo(() => tint, v => tint = v, new Color32(200, 100, 50, 0), 1f).SetEase(Ease.Linear);

        host.Step(4);
        Assert.Equal(5f, shown, 5);
        // Channels are rounded and not cut off: alpha halfway from 255 to 0 is 127.5 and becomes
        // 128.
        Assert.Equal(new Color32(100, 50, 25, 128), tint);

        Assert.Equal(2, owner.KillTweens());
        Assert.False(count.IsActive());
        // A bool has no values in between, so the call is refused when the tween is created,
        // before any frame runs.
        Assert.Throws<ArgumentException>(() => Runner.To(() => "text".Length > 0, _ => { }, true, 1f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void PunchSwingsAroundTheStartAndComesToRestThere(float elasticity)
    {
        var label = NewTransform("label");
        var punch = new Vector3(0.5f, 0.5f, 0f);
        // The extremes start at the far ends of the float range so that the first update replaces
        // both.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var tween = label.TweenPunchScale(punch, 1f, vibrato: 6, elasticity: elasticity)
            .OnUpdate(() =>
            {
                lowest = MathF.Min(lowest, label.LocalScale.X);
                highest = MathF.Max(highest, label.LocalScale.X);
            });

        host.Step(6);
        // At 0.75 s a quarter of the swing's strength is left: 1 + 0.5 × 0.25 = 1.125.
        Assert.Equal(1.125f, label.LocalScale.X, 4); // the crest of the last swing: a quarter of the punch
        host.Step(2);

        Assert.False(tween.IsActive());
        Assert.Equal(Vector3.One, label.LocalScale);
        // The swing dies down as it goes, so the highest sample stays within the full punch, 1 +
        // 0.5.
        Assert.InRange(highest, 1.25f, 1.5f);
        // Elasticity decides how far the swing goes to the other side of the start. At 0 the scale
        // never drops below 1, while at 1 it falls clearly under it.
        if (elasticity == 0f)
        {
            Assert.Equal(1f, lowest, 5);
        }
        else
        {
            Assert.True(lowest < 0.9f);
        }
    }
}
