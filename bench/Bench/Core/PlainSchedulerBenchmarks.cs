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
        time += delta;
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

/// <summary>A plain scheduler running given routines, started as the engine's counterpart starts them.</summary>
public abstract class PlainSchedulerBenchmark : Benchmark
{
    private readonly PlainScheduler scheduler = new();

    public override string Unit => "frame";

    public override int WarmupIterations => 200;

    /// <summary>How many routines to start, and after how many to step a frame (0: never).</summary>
    protected abstract (int Count, int StepEvery) Shape { get; }

    protected abstract IEnumerator Create(int index);

    /// <summary>A routine that waits on the same thing over and over.</summary>
    protected static IEnumerator Repeat(object? wait)
    {
        while (true)
        {
            yield return wait;
        }
    }

    public override void Setup()
    {
        var (count, stepEvery) = Shape;
        for (var i = 0; i < count; i++)
        {
            scheduler.Start(Create(i));
            if (stepEvery > 0 && i % stepEvery == stepEvery - 1)
            {
                scheduler.Step(1.0 / 60.0);
            }
        }
    }

    public override void Iterate() => scheduler.Step(1.0 / 60.0);
}

public sealed class PlainWaitingRoutinesBenchmark : PlainSchedulerBenchmark
{
    private static readonly WaitForSeconds Scaled = new(1_000f);
    private static readonly WaitForSecondsRealtime Real = new(1_000f);

    public override string Name => "core: 100,000 waiting routines, plain scheduler (baseline)";

    protected override (int Count, int StepEvery) Shape => (100_000, 0);

    protected override IEnumerator Create(int index) => Repeat(index % 2 == 0 ? Scaled : Real);
}

public sealed class PlainResumingRoutinesBenchmark : PlainSchedulerBenchmark
{
    public override string Name => "core: 100,000 routines resuming every frame, plain scheduler (baseline)";

    protected override (int Count, int StepEvery) Shape => (100_000, 0);

    protected override IEnumerator Create(int index) => Repeat(null);
}

public sealed class PlainCyclingRoutinesBenchmark : PlainSchedulerBenchmark
{
    private static readonly WaitForSeconds Scaled = new(0.1f);
    private static readonly WaitForSecondsRealtime Real = new(0.15f);

    public override string Name => "core: 100,000 routines on short waits, plain scheduler (baseline)";

    protected override (int Count, int StepEvery) Shape => (100_000, 10_000);

    protected override IEnumerator Create(int index) => Repeat(index % 2 == 0 ? Scaled : Real);
}
