/*
 * Runs tween sequences frame by frame on a headless host and checks the values they write, their
 * callbacks and their handles. A test builds a timeline through the runner, moves time on with
 * host.Step, and then reads the transform or the handle. Time passes only inside Step, so a check
 * made right after building or killing a sequence sees the effect of that call alone. The expected
 * numbers follow from the frame length: two steps are 0.25 s and eight are one second.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    /// <summary>
    /// An eighth of a second has an exact binary form, so four steps add up to exactly 0.5 s and a
    /// check may sit right on the boundary between two children.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so tweens, pooled bodies and a
    /// changed TimeScale do not carry over from one case to the next.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: Frame);

    private TweenRunner Runner => host.Scene.GetSystem<TweenRunner>();

    private Transform NewTransform(string name = "model") => host.Scene.CreateObject(name).Transform;

    [Fact]
    public void AppendedTweensRunOneAfterAnotherEachFromWhereItStarts()
    {
        // There and back again: the second tween must start from where the first left the value.
        var model = NewTransform();
        // One list shared by the three callbacks records their order as well as their number.
        var completions = new List<string>();
        var sequence = Runner.CreateSequence()
            .Append(model.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions.Add("out")))
            .Append(model.TweenLocalMoveY(0f, 0.5f).SetEase(Ease.Linear).OnComplete(() => completions.Add("back")))
            .OnComplete(() => completions.Add("sequence"));
        Assert.Equal(1f, sequence.Duration);

        host.Step(2);
        Assert.Equal(2f, model.LocalPosition.Y, 5);
        host.Step(2);
        // At 0.5 s the first child ends and the second is due. The height is still 4 because the
        // second child takes 4 as its start; a start value taken when the sequence was built would
        // be 0 and leave nothing to move.
        Assert.Equal(4f, model.LocalPosition.Y, 5);
        Assert.Equal(["out"], completions);
        host.Step(2);
        Assert.Equal(2f, model.LocalPosition.Y, 5);
        host.Step(2);
        Assert.Equal(0f, model.LocalPosition.Y, 5);
        // On the last frame the child's own callback comes before that of the sequence.
        Assert.Equal(["out", "back", "sequence"], completions);
        Assert.False(sequence.IsActive());
    }

    [Fact]
    public void InsertedTweensStartAtTheirTimeAndTheLatestEndIsTheLength()
    {
        // A falling tree: tip over from 0 for 0.5 s, sink from 0.5 s for 1 s.
        var model = NewTransform();
        var done = false;
        // The later child is inserted first on purpose: the start time decides when a child plays,
        // not the order of the calls. The length is the larger of 0.5 + 1 and 0 + 0.5, so 1.5 s.
        var sequence = Runner.CreateSequence()
            .Insert(0.5f, model.TweenLocalMoveY(-2f, 1f).SetEase(Ease.Linear))
            .Insert(0f, model.TweenLocalRotate(new Vector3(90f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => done = true);
        Assert.Equal(1.5f, sequence.Duration);

        host.Step(2);
        Assert.Equal(45f, model.LocalEulerAngles.X, 2);
        model.LocalPosition = new Vector3(0f, 1f, 0f); // the sink has not started: it takes this height
        host.Step(2);
        Assert.Equal(1f, model.LocalPosition.Y, 5);
        // One second in, the sink is halfway from the height set above to its target: 1 + (−2 − 1)
        // × 0.5 = −0.5.
        host.Step(4);
        Assert.Equal(-0.5f, model.LocalPosition.Y, 5);
        Assert.False(done);
        host.Step(4);
        Assert.Equal(-2f, model.LocalPosition.Y, 5);
        Assert.True(done);
    }

    [Fact]
    public void IntervalsLengthenTheSequence()
    {
        var model = NewTransform();
        var done = false;
        var sequence = Runner.CreateSequence()
            .Append(model.TweenScale(2f, 0.25f))
            .AppendInterval(0.5f)
            .Append(model.TweenScale(1f, 0.25f))
            .OnComplete(() => done = true);
        Assert.Equal(1f, sequence.Duration);

        // 0.625 s lies inside the gap from 0.25 s to 0.75 s, where no child writes and the scale
        // keeps the end value of the first tween.
        host.Step(5);
        Assert.Equal(new Vector3(2f), model.LocalScale);
        host.Step(3);
        Assert.True(done);
        Assert.Equal(Vector3.One, model.LocalScale);
    }

    [Theory]
    // Out to 4 and back to 0 in a second, looped: at 1.25 s a restart is out again at 2, a yoyo
    // runs the timeline backwards (first the way back undone, so out again too) and at 1.75 s it
    // is back where the timeline started its out leg.
    [InlineData(LoopType.Restart, 1.25f, 2f)]
    [InlineData(LoopType.Restart, 1.5f, 4f)]
    [InlineData(LoopType.Yoyo, 1.25f, 2f)]
    [InlineData(LoopType.Yoyo, 1.75f, 2f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    public void LoopedSequenceRewindsItsChildrenInOrder(LoopType loopType, float seconds, float expected)
    {
        var model = NewTransform();
        var sequence = Runner.CreateSequence()
            .Append(model.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear))
            .Append(model.TweenLocalMoveY(0f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, loopType);

        // The times in the rows are multiples of the frame, so the division is exact and the cast
        // drops nothing: 1.25 / 0.125 = 10 steps.
        host.Step((int)(seconds / Frame));

        Assert.Equal(expected, model.LocalPosition.Y, 5);
        // A loop count of −1 has no last cycle, so the handle stays active however long the test
        // runs.
        Assert.True(sequence.IsActive());
    }

    [Fact]
    public void RestartedSequenceStartsFromTheFirstChildsStartValue()
    {
        var model = NewTransform();
        Runner.CreateSequence()
            .Append(model.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear))
            .Append(model.TweenLocalMoveY(8f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Restart);

        host.Step(9); // 1.125 s: a quarter into the out leg of the second cycle

        // The second cycle starts from 0, the value the first child took in the first cycle: 4 ×
        // 0.25 = 1. Reading the height afresh at the restart would start from 8 and give 7.
        Assert.Equal(1f, model.LocalPosition.Y, 5);
    }

    [Fact]
    public void KilledSequenceStopsItsChildrenWhereTheyAreWithoutCallbacks()
    {
        var model = NewTransform();
        var called = 0;
        var child = model.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear).OnComplete(() => called++);
        var sequence = Runner.CreateSequence().Append(child).OnComplete(() => called++);
        host.Step(4);

        // Kill on a child's handle does nothing while a sequence owns it; the check below shows
        // the child still active.
        child.Kill(); // children are steered through their sequence
        Assert.True(child.IsActive());
        sequence.Kill();
        // Another second would carry the child to 8 and fire both callbacks if any part of the
        // sequence had survived.
        host.Step(8);

        Assert.Equal(4f, model.LocalPosition.Y, 5);
        Assert.False(sequence.IsActive());
        Assert.False(child.IsActive());
        Assert.Equal(0, called);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void KillFromAChildsCallbackEndsTheSequenceAtOnce()
    {
        var model = NewTransform();
        // The lambda below captures this variable, so it needs a value before the chain is built.
        // The callback runs during Step, after the assignment, and therefore sees the real handle
        // and not the default one.
        var sequence = default(Sequence);
        var sequenceDone = false;
        sequence = Runner.CreateSequence()
            .Append(model.TweenLocalMoveY(1f, 0.25f).OnComplete(() => sequence.Kill()))
            .Append(model.TweenLocalMoveY(5f, 0.25f))
            .OnComplete(() => sequenceDone = true);

        host.Step(8);

        // The second child was due at the very moment the first one ended. The height staying at 1
        // shows that it wrote nothing after the kill.
        Assert.Equal(1f, model.LocalPosition.Y, 5);
        Assert.False(sequenceDone);
    }

    [Fact]
    public void NestedSequencePlaysAsOneChild()
    {
        var model = NewTransform();
        var inner = Runner.CreateSequence()
            .Append(model.TweenLocalMoveY(2f, 0.25f).SetEase(Ease.Linear))
            .Append(model.TweenLocalMoveY(0f, 0.25f).SetEase(Ease.Linear));
        // The inner sequence was also created by the runner, but once appended it plays only on
        // the outer timeline, from 0.5 s to 1 s.
        var outer = Runner.CreateSequence().AppendInterval(0.5f).Append(inner);
        Assert.Equal(1f, outer.Duration);

        host.Step(5);
        // 0.625 s is 0.125 s into the inner sequence, halfway up its first leg to 2. Had it also
        // run by itself, it would have finished at 0.5 s with the height back at 0.
        Assert.Equal(1f, model.LocalPosition.Y, 5);
        host.Step(3);
        Assert.Equal(0f, model.LocalPosition.Y, 5);
        Assert.False(outer.IsActive());
        Assert.False(inner.IsActive());
    }

    [Fact]
    public void DestroyedChildTargetStopsThatChildOnly()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        var done = false;
        Runner.CreateSequence()
            .Insert(0f, a.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear))
            .Insert(0f, b.TweenLocalMoveY(8f, 1f).SetEase(Ease.Linear))
            .OnComplete(() => done = true);
        host.Step(2);

        b.GameObject.Destroy();
        // Six more steps reach the full second. The sequence keeps its length and completes
        // although one of its children lost its target on the way.
        host.Step(6);

        Assert.True(done);
        Assert.Equal(8f, a.LocalPosition.Y, 5);
    }

    [Fact]
    public void MisuseIsRefusedLoudly()
    {
        var model = NewTransform();
        // Three tweens that a sequence must refuse once a frame has run: one already playing by
        // itself, one that loops without end and so has no length, and one that already belongs to
        // another sequence.
        var started = model.TweenScale(2f, 1f);
        var endless = model.TweenScale(2f, 1f).SetLoops(-1);
        var member = model.TweenScale(2f, 1f);
        Runner.CreateSequence().Append(member);
        host.Step();

        Assert.Throws<ArgumentException>(() => Runner.CreateSequence().Append(started));
        Assert.Throws<ArgumentException>(() => Runner.CreateSequence().Append(endless));
        Assert.Throws<ArgumentException>(() => Runner.CreateSequence().Append(member));
        var running = Runner.CreateSequence().Append(model.TweenScale(3f, 1f));
        // A sequence can be extended only until its first frame; after this step its timeline is
        // fixed and Append throws.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => running.Append(model.TweenScale(1f, 1f)));
    }

    [Fact]
    public void ChildrenAndSequencesComeBackFromThePool()
    {
        var model = NewTransform();
        var first = Runner.CreateSequence().Append(model.TweenScale(2f, 0.125f));
        host.Step(2);
        Assert.False(first.IsActive());

        var child = model.TweenScale(3f, 0.125f);
        var second = Runner.CreateSequence().Append(child);

        // Both handles point to the same body, so the second sequence reuses the object of the
        // finished first one.
        Assert.Same(((Tween)first).Body, ((Tween)second).Body);
        // The old handle still refers to the reused body, yet Kill through it must not end the new
        // sequence.
        first.Kill();
        Assert.True(second.IsActive());
        host.Step();
        Assert.Equal(new Vector3(3f), model.LocalScale);
    }
    [Fact]
    public void JoinStartsWithTheTweenPlacedLast()
    {
        // A pop-in: grow and lift together, then settle.
        var model = NewTransform();
        // Join takes the start time of the tween before it, here 0, and lasts until 0.5 s. The
        // last Append waits for the longer of the two, so the length is 0.5 + 0.25 = 0.75 s and
        // not 0.5 s.
        var sequence = Runner.CreateSequence()
            .Append(model.TweenScale(1.05f, 0.25f).SetEase(Ease.Linear))
            .Join(model.TweenLocalMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .Append(model.TweenScale(1f, 0.25f).SetEase(Ease.Linear));
        Assert.Equal(0.75f, sequence.Duration);

        host.Step(2);
        Assert.Equal(1.05f, model.LocalScale.X, 5);
        Assert.Equal(0.5f, model.LocalPosition.Y, 5);
        host.Step(4);
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.Equal(1f, model.LocalPosition.Y, 5);
    }

    [Fact]
    public void CallbacksOnTheTimelineRunOncePerPassAndNeverAfterAKill()
    {
        var model = NewTransform();
        var calls = new List<string>();
        // A callback takes no time, so the tween still starts at 0 and one pass lasts 0.5 s.
        // "middle" is added after the tween but placed inside it, and AppendCallback lands on the
        // end of the pass.
        var looping = Runner.CreateSequence()
            .InsertCallback(0f, () => calls.Add("begin"))
            .Append(model.TweenLocalMoveY(1f, 0.5f))
            .InsertCallback(0.25f, () => calls.Add("middle"))
            .AppendCallback(() => calls.Add("end"))
            .SetLoops(3);

        // Twelve steps are 1.5 s, exactly three passes. Where two passes meet, the "end" of one
        // comes before the "begin" of the next.
        host.Step(12);
        Assert.Equal(["begin", "middle", "end", "begin", "middle", "end", "begin", "middle", "end"], calls);
        Assert.False(looping.IsActive());

        calls.Clear();
        var killed = Runner.CreateSequence()
            .Append(model.TweenLocalMoveY(0f, 0.5f))
            .AppendCallback(() => calls.Add("never"));
        // 0.25 s is halfway, before the callback at 0.5 s is due.
        host.Step(2);
        killed.Kill();
        host.Step(4);
        Assert.Empty(calls);
    }

    [Fact]
    public void UnscaledSequenceRunsInRealTime()
    {
        host.Scene.Time.TimeScale = 0.5f;
        var model = NewTransform();
        var done = false;
        Runner.CreateSequence()
            .Append(model.TweenLocalMoveY(4f, 0.5f).SetEase(Ease.Linear))
            .Append(model.TweenLocalMoveY(0f, 0.5f).SetEase(Ease.Linear))
            .SetUnscaledTime()
            .OnComplete(() => done = true);

        host.Step(6);
        // Six frames are 0.75 s of real time, halfway back down from 4. On scaled time only 0.375
        // s would have passed, and the height would be 3 on the way up.
        Assert.Equal(2f, model.LocalPosition.Y, 5);
        host.Step(2);
        Assert.True(done);
    }

    [Fact]
    public void HideKilledHalfwayThroughAShowStartsFromWhereTheShowStopped()
    {
        // A popup: content alpha and scale with a dimmed background; the hide fades the content late.
        var content = host.Scene.CreateObject("Content");
        var contentGroup = content.AddComponent<TweenDoubles.Fader>();
        var background = host.Scene.CreateObject("Background").AddComponent<TweenDoubles.Fader>();
        contentGroup.Alpha = 0f;
        background.Alpha = 0f;
        content.Transform.LocalScale = Vector3.Zero;
        var calls = new List<string>();
        var show = Runner.CreateSequence()
            .Insert(0f, contentGroup.TweenAlpha(1f, 0.2f).SetEase(Ease.Linear))
            .Insert(0f, content.Transform.TweenScale(1f, 0.6f).SetEase(Ease.OutBack))
            .Insert(0f, background.TweenAlpha(0.6f, 0.6f))
            .OnComplete(() => calls.Add("shown"));
        // At 0.25 s the alpha tween of 0.2 s has already ended at 1, while the scale and the
        // background are still under way.
        host.Step(2);
        var scaleAtKill = content.Transform.LocalScale.X;

        show.Kill();
        // The content fades from 0.3 s to 0.5 s, but the other two tweens run to 0.6 s and set the
        // length.
        var hide = Runner.CreateSequence()
            .Insert(0.3f, contentGroup.TweenAlpha(0f, 0.2f).SetEase(Ease.Linear))
            .Insert(0f, content.Transform.TweenScale(0f, 0.6f).SetEase(Ease.OutBack))
            .Insert(0f, background.TweenAlpha(0f, 0.6f))
            .OnComplete(() => calls.Add("hidden"));
        Assert.Equal(0.6f, hide.Duration, 5);
        host.Step();
        Assert.True(content.Transform.LocalScale.X < scaleAtKill); // shrinking from where the show left it
        Assert.Equal(1f, contentGroup.Alpha); // opaque for the first 0.3 s
        // Five steps in all make 0.625 s, just past the end at 0.6 s.
        host.Step(4);

        // "shown" is missing because the show was killed before its end.
        Assert.Equal(["hidden"], calls);
        Assert.Equal(0f, contentGroup.Alpha);
        Assert.Equal(0f, background.Alpha);
        Assert.Equal(Vector3.Zero, content.Transform.LocalScale);
        Assert.False(show.IsActive());
    }
}
