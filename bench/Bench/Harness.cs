using System.Diagnostics;

namespace Brindlecote.Bench;

/// <summary>
/// One measured case. <see cref="Setup"/> builds the fixture once; <see cref="Iterate"/> is one
/// unit of work (usually one frame or one query) and is timed over many repetitions.
/// </summary>
public abstract class Benchmark
{
    /// <summary>Shown in the report and matched by the command-line filter.</summary>
    public abstract string Name { get; }

    /// <summary>What one iteration is, for the report ("frame", "query", "fixed step").</summary>
    public virtual string Unit => "iteration";

    /// <summary>The budget per iteration in microseconds; the report marks cases over budget.</summary>
    public virtual double BudgetMicroseconds => double.PositiveInfinity;

    /// <summary>Iterations run before measuring, so pools and JIT are warm.</summary>
    public virtual int WarmupIterations => 50;

    public virtual int MeasuredIterations => 500;

    /// <summary>
    /// The name of a benchmark run in the same process whose median this one is held to, for
    /// budgets that must not depend on the machine's speed or load.
    /// </summary>
    public virtual string? Baseline => null;

    /// <summary>The most this benchmark's median may be, as a multiple of its baseline's.</summary>
    public virtual double MaxRatioToBaseline => double.PositiveInfinity;

    /// <summary>True when the benchmark must allocate nothing per iteration once warm.</summary>
    public virtual bool MustNotAllocate => false;

    /// <summary>Run by CI's short pass (<c>--ci</c>): the cases with a pass-or-fail rule that a busy machine cannot break.</summary>
    public virtual bool RunInCi => MustNotAllocate || Baseline is not null;

    /// <summary>Units of work in one <see cref="Iterate"/>; figures are reported per unit (batch sub-microsecond work).</summary>
    public virtual int OperationsPerIteration => 1;

    public abstract void Setup();

    public abstract void Iterate();

    public virtual void Teardown()
    {
    }
}

public readonly record struct BenchResult(string Name, string Unit, double MedianMicroseconds, double P95Microseconds, double BytesPerIteration, double BudgetMicroseconds, double SetupMilliseconds)
{
    public bool WithinBudget => MedianMicroseconds <= BudgetMicroseconds;
}

/// <summary>How long to measure: the full run, or a short one for CI (a few seconds a case).</summary>
public readonly record struct RunLength(bool Short)
{
    public int Warmup(Benchmark b) => Short ? Math.Min(b.WarmupIterations, 30) : b.WarmupIterations;

    public int Measured(Benchmark b) => Short ? Math.Min(b.MeasuredIterations, 200) : b.MeasuredIterations;
}

public static class Harness
{
    public static BenchResult Run(Benchmark benchmark, RunLength length = default) => RunTogether([benchmark], length)[0];

    /// <summary>Iterations each benchmark runs back to back before the next takes its turn.</summary>
    private const int TurnLength = 10;

    private static readonly TimeSpan MinimumWarmup = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Measures the benchmarks side by side, taking turns of <see cref="TurnLength"/> iterations,
    /// so that a machine getting busier or quieter weighs on them alike and their ratio stays
    /// fair. Within a turn iterations follow one another as a game's frames do: turns of a single
    /// iteration would time each case's frame after the others have pushed its data out of the
    /// caches, which no running game does.
    /// </summary>
    public static BenchResult[] RunTogether(IReadOnlyList<Benchmark> benchmarks, RunLength length = default)
    {
        var n = benchmarks.Count;
        var setup = new double[n];
        for (var b = 0; b < n; b++)
        {
            var setupWatch = Stopwatch.StartNew();
            benchmarks[b].Setup();
            setup[b] = setupWatch.Elapsed.TotalMilliseconds;
        }

        // At least the warm-up's iterations, and for long enough that the runtime has compiled the
        // hot code in its optimised form: it only starts counting calls a while after start-up, so
        // a few thousand quick iterations could otherwise be measured half unoptimised.
        var warmup = benchmarks.Max(length.Warmup);
        var warming = Stopwatch.StartNew();
        for (var i = 0; i < warmup || warming.Elapsed < MinimumWarmup; i++)
        {
            foreach (var benchmark in benchmarks)
            {
                benchmark.Iterate();
            }
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var measured = benchmarks.Max(length.Measured);
        var samples = new double[n][];
        var allocated = new long[n];
        for (var b = 0; b < n; b++)
        {
            samples[b] = new double[measured];
        }

        for (var turn = 0; turn < measured; turn += TurnLength)
        {
            var end = Math.Min(turn + TurnLength, measured);
            for (var b = 0; b < n; b++)
            {
                var benchmark = benchmarks[b];
                for (var i = turn; i < end; i++)
                {
                    var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    benchmark.Iterate();
                    samples[b][i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / benchmark.OperationsPerIteration;
                    allocated[b] += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                }
            }
        }

        var results = new BenchResult[n];
        for (var b = 0; b < n; b++)
        {
            var benchmark = benchmarks[b];
            benchmark.Teardown();
            var sorted = samples[b];
            Array.Sort(sorted);
            results[b] = new BenchResult(
                benchmark.Name,
                benchmark.Unit,
                sorted[sorted.Length / 2],
                sorted[(int)(sorted.Length * 0.95)],
                (double)allocated[b] / sorted.Length / benchmark.OperationsPerIteration,
                benchmark.BudgetMicroseconds,
                setup[b]);
        }

        return results;
    }
}
