using System.Collections;
using Brindlecote.Engine;

namespace Brindlecote.Bench.Core;

/// <summary>
/// A scene running 100,000 routines of one of the <see cref="RoutineCases"/>, held to the plain
/// scheduler running the same case beside it.
/// </summary>
public abstract class SceneRoutinesBenchmark : Benchmark
{
    private Scene scene = null!;

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 5_000;

    public override double MaxRatioToBaseline => 1.5;

    public override int WarmupIterations => 200; // long enough for the loops' final compilation

    public override bool MustNotAllocate => true;

    // CI runs each case in a process of its own (.ci/run): measured after other cases, one side's
    // compiled code and heap carry what ran before and the other's do not, and the ratio drifts.
    public override bool RunInCi => false;

    /// <summary>How many components own the routines, and after how many starts to step a frame (0: never).</summary>
    protected abstract (int Owners, int StepEvery) Shape { get; }

    protected abstract IEnumerator Create(int index);

    public override void Setup()
    {
        scene = new Scene();
        scene.Time.FixedDeltaTime = 0f;
        var (ownerCount, stepEvery) = Shape;
        var owners = new Owner[ownerCount];
        for (var i = 0; i < owners.Length; i++)
        {
            owners[i] = scene.CreateObject("owner").AddComponent<Owner>();
        }

        for (var i = 0; i < RoutineCases.Count; i++)
        {
            owners[i % owners.Length].StartRoutine(Create(i));
            if (stepEvery > 0 && i % stepEvery == stepEvery - 1)
            {
                scene.Step(1.0 / 60.0);
            }
        }

        for (var i = 0; i < RoutineCases.SettleFrames; i++)
        {
            scene.Step(1.0 / 60.0);
        }
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);

    private sealed class Owner : Component
    {
    }
}

/// <summary>100,000 routines parked on long scaled and real-time waits.</summary>
public sealed class HundredThousandRoutinesBenchmark : SceneRoutinesBenchmark
{
    public override string Name => "core: 100,000 waiting routines, one frame";

    public override string Baseline => "core: 100,000 waiting routines, plain scheduler (baseline)";

    protected override (int Owners, int StepEvery) Shape => (100, 0);

    protected override IEnumerator Create(int index) => RoutineCases.Waiting(index);
}

/// <summary>100,000 routines that resume every frame (yield null): the resume path itself.</summary>
public sealed class HundredThousandResumingRoutinesBenchmark : SceneRoutinesBenchmark
{
    public override string Name => "core: 100,000 routines resuming every frame";

    public override string Baseline => "core: 100,000 routines resuming every frame, plain scheduler (baseline)";

    protected override (int Owners, int StepEvery) Shape => (1, 0);

    protected override IEnumerator Create(int index) => RoutineCases.Resuming();
}

/// <summary>
/// 100,000 routines going round short scaled and real-time waits, so every frame some of them
/// resume and wait again. The starts are spread over a few frames so the resumes are spread too.
/// </summary>
public sealed class HundredThousandCyclingRoutinesBenchmark : SceneRoutinesBenchmark
{
    public override string Name => "core: 100,000 routines on short scaled and real waits";

    public override string Baseline => "core: 100,000 routines on short waits, plain scheduler (baseline)";

    protected override (int Owners, int StepEvery) Shape => (100, 10_000);

    protected override IEnumerator Create(int index) => RoutineCases.Cycling(index);
}
