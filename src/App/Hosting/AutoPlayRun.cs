using System.Diagnostics;
using System.Globalization;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Idler.Autoplay;

namespace Brindlecote.App.Hosting;

/// <summary>The automatic player without a window: frames back to back until the level is done, the player is stuck, or the frames run out.</summary>
internal static class AutoPlayRun
{
    public static int Headless(Scene scene, Func<AutoPlayer> player, AppOptions options, TextWriter output, TextWriter error, CancellationToken quit = default)
    {
        var host = new HeadlessHost(scene);
        var auto = player();
        var clock = Stopwatch.StartNew();
        var limit = options.Frames ?? int.MaxValue;
        for (var frame = 0; frame < limit && !quit.IsCancellationRequested; frame++)
        {
            host.Step();
            if (auto.IsFinished || auto.IsStuck)
            {
                break;
            }
        }

        // The end of a headless run is the end of the application, as a closing window is: the game saves.
        scene.SetApplicationPaused(true);
        var wall = clock.Elapsed.TotalSeconds;
        auto.Finish(wall);
        var record = auto.Record;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Autoplay {AutoPlayPolicies.Name(record.Policy)} seed {record.Seed}: {(record.Completed ? "completed" : record.Stuck ? "stuck" : "stopped")} after {record.SimulatedSeconds:0.0} s of game time in {record.WallSeconds:0.00} s; {record.BlocksOpened} blocks opened, {record.HousesCompleted} houses built."));
        if (options.ReportPath is { } path && !WriteReport(auto, path, wall, error))
        {
            return Program.Failed;
        }

        return Program.Ok;
    }

    /// <summary>Writes the report as one JSON object; false, with the reason told, when the file cannot be written.</summary>
    public static bool WriteReport(AutoPlayer player, string path, double wallSeconds, TextWriter error)
    {
        player.Finish(wallSeconds);
        try
        {
            File.WriteAllText(path, player.Record.ToJson() + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"brindlecote: the report '{path}' cannot be written: {e.Message}");
            return false;
        }
    }
}
