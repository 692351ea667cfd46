using System.Globalization;
using System.Reflection;
using Brindlecote.Bench;

// Usage: dotnet run -c Release --project bench/Bench -- [--short] [--ci] [name filter]
// --short measures fewer iterations; --ci (implies --short) runs only the cases with a rule that holds
// on a busy machine: allocation-free ones and ratios to a baseline measured side by side. A benchmark with a baseline runs its baseline too and
// fails when its median exceeds the allowed multiple of the baseline's; one that must not allocate
// fails when it does. Plain budgets in microseconds are reported, and fail only in full runs.
var ci = args.Contains("--ci");
var length = new RunLength(ci || args.Contains("--short"));
var filter = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "";
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => t.IsSubclassOf(typeof(Benchmark)) && !t.IsAbstract)
    .Select(t => (Benchmark)Activator.CreateInstance(t)!)
    .ToList();
var chosen = all.Where(b => b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase) && (!ci || b.RunInCi)).ToList();
var baselines = chosen.Select(b => b.Baseline).OfType<string>().ToHashSet(StringComparer.Ordinal);
var benchmarks = all
    .Where(b => chosen.Contains(b) || baselines.Contains(b.Name))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var failures = 0;
var results = new Dictionary<string, BenchResult>(StringComparer.Ordinal);
var byName = benchmarks.ToDictionary(b => b.Name, StringComparer.Ordinal);
Console.WriteLine($"{"benchmark",-72} {"median",12} {"p95",12} {"alloc/it",10} {"budget",10} {"setup",10}");
foreach (var benchmark in benchmarks)
{
    if (!results.ContainsKey(benchmark.Name))
    {
        // A benchmark and its baseline are measured side by side.
        var group = benchmarks.Where(b => b.Baseline == benchmark.Name).Prepend(benchmark).ToList();
        if (benchmark.Baseline is { } baselineName && byName.TryGetValue(baselineName, out var baselineBenchmark) && !results.ContainsKey(baselineName))
        {
            group = benchmarks.Where(b => b.Baseline == baselineName).Prepend(baselineBenchmark).ToList();
        }

        foreach (var measured in Harness.RunTogether(group, length))
        {
            results[measured.Name] = measured;
        }
    }

    var r = results[benchmark.Name];
    var budget = double.IsInfinity(r.BudgetMicroseconds) ? "-" : r.BudgetMicroseconds.ToString("0.###", CultureInfo.InvariantCulture) + " µs";
    var mark = "";
    if (!r.WithinBudget)
    {
        mark += "  OVER BUDGET";
        failures += length.Short ? 0 : 1;
    }

    if (benchmark.MustNotAllocate && r.BytesPerIteration > 0)
    {
        mark += "  ALLOCATES";
        failures++;
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{r.Name,-72} {r.MedianMicroseconds,9:0.###} µs {r.P95Microseconds,9:0.###} µs {r.BytesPerIteration,8:0.#} B {budget,10} {r.SetupMilliseconds,7:0.#} ms /{r.Unit}{mark}"));
}

foreach (var benchmark in benchmarks.Where(b => b.Baseline is not null && chosen.Contains(b)))
{
    if (!results.TryGetValue(benchmark.Baseline!, out var baseline))
    {
        Console.WriteLine($"{benchmark.Name}: its baseline \"{benchmark.Baseline}\" does not exist");
        failures++;
        continue;
    }

    var ratio = results[benchmark.Name].MedianMicroseconds / baseline.MedianMicroseconds;
    var within = ratio <= benchmark.MaxRatioToBaseline;
    failures += within ? 0 : 1;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{benchmark.Name,-72} {ratio,6:0.00}x its baseline (at most {benchmark.MaxRatioToBaseline:0.##}x){(within ? "" : "  OVER")}"));
}

return failures == 0 ? 0 : 1;
