using System.Collections;
using Brindlecote.Engine.Routines;

namespace Brindlecote.Bench.Core;

/// <summary>
/// The least a scheduler can do for the routine cases: one list of iterators polled every frame,
/// each resumed when its own clock reaches its wake-up time. No owners, no nesting, no end of frame,
/// no error handling: the floor the engine's routines are measured against.
/// </summary>
internal sealed class PlainScheduler
{
    private readonly List<Entry> entries = [];
    private double time;
    private double realTime;

    public void Start(IEnumerator routine)
    {
        var entry = new Entry { Routine = routine };
        Resume(entry);
        entries.Add(entry);
    }

    public void Step(double delta)
    {
        // Scaled time summed from single-precision frame steps, as the game clock sums it: summed
        // in double the plain side's 0.1 s waits rounded to seven frames where the engine's take
        // six, and it did a tenth less work.
        time += (float)delta;
        realTime += delta;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if ((entry.RealTime ? realTime : time) >= entry.ResumeAt)
            {
                Resume(entry);
            }
        }
    }

    private void Resume(Entry entry)
    {
        entry.Routine.MoveNext();
        switch (entry.Routine.Current)
        {
            case WaitForSeconds w:
                entry.RealTime = false;
                entry.ResumeAt = time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                entry.RealTime = true;
                entry.ResumeAt = realTime + w.Seconds;
                break;
            default:
                entry.ResumeAt = 0;
                break;
        }
    }

    private sealed class Entry
    {
        public IEnumerator Routine = null!;
        public double ResumeAt;
        public bool RealTime;
    }
}

/// <summary>A plain scheduler running one of the <see cref="RoutineCases"/>, started as the engine's counterpart starts them.</summary>
public abstract class PlainSchedulerBenchmark : Benchmark
{
    private readonly PlainScheduler scheduler = new();

    public override string Unit => "frame";

    public override int WarmupIterations => 200;

    /// <summary>After how many starts to step a frame (0: never).</summary>
    protected virtual int StepEvery => 0;

    protected abstract IEnumerator Create(int index);

    public override void Setup()
    {
        var stepEvery = StepEvery;
        for (var i = 0; i < RoutineCases.Count; i++)
        {
            scheduler.Start(Create(i));
            if (stepEvery > 0 && i % stepEvery == stepEvery - 1)
            {
                scheduler.Step(1.0 / 60.0);
            }
        }

        for (var i = 0; i < RoutineCases.SettleFrames; i++)
        {
            scheduler.Step(1.0 / 60.0);
        }
    }

    public override void Iterate() => scheduler.Step(1.0 / 60.0);
}

public sealed class PlainWaitingRoutinesBenchmark : PlainSchedulerBenchmark
{
    public override string Name => "core: 100,000 waiting routines, plain scheduler (baseline)";

    protected override IEnumerator Create(int index) => RoutineCases.Waiting(index);
}

public sealed class PlainResumingRoutinesBenchmark : PlainSchedulerBenchmark
{
    public override string Name => "core: 100,000 routines resuming every frame, plain scheduler (baseline)";

    protected override IEnumerator Create(int index) => RoutineCases.Resuming();
}

public sealed class PlainCyclingRoutinesBenchmark : PlainSchedulerBenchmark
{
    public override string Name => "core: 100,000 routines on short waits, plain scheduler (baseline)";

    protected override int StepEvery => 10_000;

    protected override IEnumerator Create(int index) => RoutineCases.Cycling(index);
}
