/*
 * Runs the built app as child processes and judges the JSON report each one writes. The greedy
 * runs are started together once, through AllRuns, and two theories read from that shared result;
 * each careless run is started by its own test case. Both routes end in RunOne, which launches the
 * app, waits for it to exit and hands back a parsed report that outlives its file.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Brindlecote.App.Tests;

/// <summary>
/// The whole level played headless by the built app in child processes, several seeds at once
/// (the game's class-wide notices keep one scene to a process): every run must finish the level,
/// none may be stuck, and a good player must keep to the pacing the level is tuned for.
/// </summary>
public sealed class AutoPlayRunTests
{
    // A run that does not end by itself stops at 45 simulated minutes.
    private const int FrameLimit = 45 * 60 * 60;

    /// <summary>
    /// RunAll starts exactly these rows, so a policy and seed looked up in AllRuns must be listed
    /// here or the lookup throws.
    /// </summary>
    public static TheoryData<string, int> Runs => new()
    {
        { "greedy", 1 },
        { "greedy", 2 },
        { "greedy", 3 },
    };

    // A careless player takes one to three hours of game time; a few seconds each here.
    public static TheoryData<string, int> CarelessRuns => new()
    {
        { "random", 1 },
        { "random", 2 },
        { "random", 3 },
        { "random", 4 },
        { "random", 5 },
    };

    /// <summary>
    /// Static because xUnit makes a new instance for each test case: the first one to ask starts
    /// the runs, and the others await the same task. A failure in RunAll therefore shows up in
    /// every test that awaits it.
    /// </summary>
    private static readonly Lazy<Task<Dictionary<(string, int), JsonElement>>> AllRuns = new(RunAll);

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task EveryPlayerFinishesTheLevel(string policy, int seed)
    {
        var report = (await AllRuns.Value)[(policy, seed)];

        Assert.False(report.GetProperty("stuck").GetBoolean(), $"{policy} {seed} is stuck: {report}");
        Assert.True(report.GetProperty("completed").GetBoolean(), $"{policy} {seed} did not finish: {report}");
    }

    /// <summary>
    /// These runs are not part of AllRuns, so each case pays for its own child process.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarelessRuns))]
    public async Task EveryCarelessPlayerFinishesTheLevel(string policy, int seed)
    {
        // Six times the normal limit is 972,000 frames, or 4.5 simulated hours at 60 frames a
        // second, which leaves room above the one to three hours such a player takes.
        var report = await RunOne(Directory.CreateTempSubdirectory("brindlecote-autoplay-").FullName, policy, seed, 6 * FrameLimit);

        Assert.False(report.Item2.GetProperty("stuck").GetBoolean(), $"{policy} {seed} is stuck: {report.Item2}");
        Assert.True(report.Item2.GetProperty("completed").GetBoolean(), $"{policy} {seed} did not finish: {report.Item2}");
    }

    /// <summary>
    /// The seeds must also appear as greedy rows in Runs, because the reports come from the shared
    /// result.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task AGoodPlayerKeepsToThePacing(int seed)
    {
        var milestones = (await AllRuns.Value)[("greedy", seed)].GetProperty("milestones");

        // Bounds are in seconds of the run, so 1800 is half an hour. The names must match the
        // report's keys, as GetProperty throws on a missing one.
        foreach (var (name, bound) in new[] { ("first_house", 60.0), ("first_block", 120.0), ("first_worker", 300.0), ("all_blocks_open", 1800.0), ("all_houses_complete", 1800.0) })
        {
            var at = milestones.GetProperty(name);
            // The kind is tested first because GetDouble throws on a value that is not a number;
            // this way such a milestone fails with the message instead.
            Assert.True(at.ValueKind == JsonValueKind.Number && at.GetDouble() <= bound, $"greedy {seed}: {name} at {at} s, bound {bound} s");
        }
    }

    private static async Task<Dictionary<(string, int), JsonElement>> RunAll()
    {
        var folder = Directory.CreateTempSubdirectory("brindlecote-autoplay-");
        try
        {
            // The tasks are collected without being awaited, so the child processes overlap.
            var runs = new List<Task<((string, int) Key, JsonElement Report)>>();
            foreach (var row in Runs)
            {
                var policy = (string)row[0];
                var seed = (int)row[1];
                runs.Add(RunOne(folder.FullName, policy, seed, FrameLimit));
            }

            // WhenAll waits for every run even when one fails, so the folder is not deleted while
            // a child is still writing to it.
            var done = await Task.WhenAll(runs);
            return done.ToDictionary(r => r.Key, r => r.Report);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Key and report come back together so that RunAll can build its dictionary whatever order the
    /// runs finish in.
    /// </summary>
    private static async Task<((string, int), JsonElement)> RunOne(string folder, string policy, int seed, int frames)
    {
        var name = $"{policy}-{seed}";
        var report = Path.Combine(folder, name + ".json");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The data directory and report carry the policy and seed in their names, which keeps
        // simultaneous runs in one folder apart.
        foreach (var arg in new[] { "exec", typeof(Program).Assembly.Location, "--headless", "--autoplay", policy, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(folder, name), "--report", report })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $"{name} exited with {process.ExitCode}: {await output}{await error}");
        using var json = JsonDocument.Parse(await File.ReadAllTextAsync(report));
        // The clone is needed because the document, and the elements that belong to it, are
        // disposed on return.
        return ((policy, seed), json.RootElement.Clone());
    }
}
