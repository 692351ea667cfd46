using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Bench.Tweening;

/// <summary>A component with a plain float, and the one shared property that reaches it.</summary>
internal sealed class FloatHolder : Component
{
    public float Value;

    internal sealed class ValueProperty : TweenProperty<FloatHolder, float>
    {
        public static readonly ValueProperty Instance = new();

        public override float Get(FloatHolder target) => target.Value;

        public override void Set(FloatHolder target, float value) => target.Value = value;
    }
}

/// <summary>
/// 64,000 endless float tweens of component values running at once: one frame of the scene. The
/// uniform case gives every tween the same ease and loop, as published tween benchmarks do; the
/// mixed case cycles through four eases and both loop kinds, which costs branch predictions.
/// </summary>
public abstract class RunningTweensBenchmark : Benchmark
{
    private const int Count = 64_000;
    private static readonly Ease[] Eases = [Ease.Linear, Ease.OutQuad, Ease.InSine, Ease.OutBack];
    private Scene scene = null!;

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 1_000;

    // Enough frames (about a second) for the tiered JIT to settle on the optimised code.
    public override int WarmupIterations => 1_000;

    protected abstract bool Mixed { get; }

    public override void Setup()
    {
        scene = new Scene();
        scene.Time.FixedDeltaTime = 0f;
        var holders = new FloatHolder[1_000];
        for (var i = 0; i < holders.Length; i++)
        {
            holders[i] = scene.CreateObject("holder").AddComponent<FloatHolder>();
        }

        for (var i = 0; i < Count; i++)
        {
            holders[i % holders.Length].TweenTo(FloatHolder.ValueProperty.Instance, 100f, 2f + (i % 7))
                .SetEase(Mixed ? Eases[i % Eases.Length] : Ease.OutQuad)
                .SetLoops(-1, Mixed && i % 2 == 1 ? LoopType.Restart : LoopType.Yoyo);
        }

        scene.Step(1.0 / 60.0);
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);
}

public sealed class UniformRunningTweensBenchmark : RunningTweensBenchmark
{
    public override string Name => "tween: 64,000 running float tweens, one ease, one frame";

    protected override bool Mixed => false;
}

public sealed class MixedRunningTweensBenchmark : RunningTweensBenchmark
{
    public override string Name => "tween: 64,000 running float tweens, mixed eases, one frame";

    protected override bool Mixed => true;
}

/// <summary>
/// Starting tweens and sequences with the usual settings once the pools are warm: 1,000 tweens and
/// 100 sequences of two tweens and a callback start, run one frame and end each iteration.
/// </summary>
public sealed class TweenStartBenchmark : Benchmark
{
    private static readonly Action Done = () => { };
    private Scene scene = null!;
    private Transform[] transforms = null!;
    private FloatHolder holder = null!;

    public override string Name => "tween: start 1,000 tweens and 100 sequences, one frame";

    public override string Unit => "frame";

    public override int WarmupIterations => 300;

    public override void Setup()
    {
        scene = new Scene();
        scene.Time.FixedDeltaTime = 0f;
        transforms = new Transform[100];
        for (var i = 0; i < transforms.Length; i++)
        {
            transforms[i] = scene.CreateObject("box").Transform;
        }

        holder = scene.CreateObject("holder").AddComponent<FloatHolder>();
    }

    public override void Iterate()
    {
        // Every tween lasts less than a frame, so all of them end and go back to the pools in the step.
        for (var i = 0; i < 1_000; i++)
        {
            var t = transforms[i % transforms.Length];
            switch (i % 4)
            {
                case 0:
                    t.TweenLocalMoveY(1f, 0.01f).SetEase(Ease.OutBack).OnComplete(Done);
                    break;
                case 1:
                    t.TweenScale(new Vector3(2f), 0.01f).SetLoops(2, LoopType.Yoyo);
                    break;
                case 2:
                    t.TweenLocalRotate(new Vector3(0f, 90f, 0f), 0.01f).SetDelay(0.001f);
                    break;
                default:
                    holder.TweenTo(FloatHolder.ValueProperty.Instance, 5f, 0.01f).SetUnscaledTime();
                    break;
            }
        }

        var runner = scene.GetSystem<TweenRunner>();
        for (var i = 0; i < 100; i++)
        {
            var t = transforms[i];
            runner.CreateSequence()
                .Append(t.TweenLocalMoveY(2f, 0.005f))
                .Join(t.TweenScale(1.05f, 0.005f))
                .Append(t.TweenScale(1f, 0.005f))
                .AppendCallback(Done)
                .OnComplete(Done);
        }

        scene.Step(1.0 / 60.0);
    }
}
