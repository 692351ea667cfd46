using System.Globalization;
using System.Reflection;
using Brindlecote.Bench;

// Usage: dotnet run -c Release --project bench/Bench -- [name filter]
var filter = args.Length > 0 ? args[0] : "";
var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => t.IsSubclassOf(typeof(Benchmark)) && !t.IsAbstract)
    .Select(t => (Benchmark)Activator.CreateInstance(t)!)
    .Where(b => b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

var failures = 0;
Console.WriteLine($"{"benchmark",-58} {"median",12} {"p95",12} {"alloc/it",10} {"budget",10} {"setup",10}");
foreach (var benchmark in benchmarks)
{
    var r = Harness.Run(benchmark);
    var budget = double.IsInfinity(r.BudgetMicroseconds) ? "-" : r.BudgetMicroseconds.ToString("0.###", CultureInfo.InvariantCulture) + " µs";
    var mark = r.WithinBudget ? "" : "  OVER BUDGET";
    failures += r.WithinBudget ? 0 : 1;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{r.Name,-58} {r.MedianMicroseconds,9:0.###} µs {r.P95Microseconds,9:0.###} µs {r.BytesPerIteration,8:0.#} B {budget,10} {r.SetupMilliseconds,7:0.#} ms /{r.Unit}{mark}"));
}

return failures == 0 ? 0 : 1;
