using System.Globalization;
using Brindlecote.App.Demos;
using Brindlecote.App.Hosting;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Resources;
using Brindlecote.Engine.Storage;
using Brindlecote.Lang;

namespace Brindlecote.App;

internal static class Program
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    /// <summary>The folder name of the per-user data folder.</summary>
    public const string AppFolderName = "Brindlecote";

    /// <summary>The log file in the data folder, for warnings and errors.</summary>
    public const string LogFileName = "brindlecote.log";

    private static int Main(string[] args)
    {
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        return Run(args, Console.Out, Console.Error, console);
    }

    /// <summary>The whole app for a command line; the exit status. --verbose lowers the level of <paramref name="console"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, ConsoleLogSink? console = null)
    {
        var options = CommandLine.Parse(args, DemoCatalog.Names, out var problem);
        if (options is null)
        {
            error.WriteLine($"brindlecote: {problem}");
            error.WriteLine("Try --help for the options.");
            return Usage;
        }

        if (options.Help)
        {
            output.Write(CommandLine.Usage(DemoCatalog.List()));
            return Ok;
        }

        if (options.CheckImagePath is { } image)
        {
            return Hosting.ImageChecker.Check(image, output, error);
        }

        if (options.ScreenshotPath is { } shot && OutputPath.Problem(shot) is { } shotProblem)
        {
            error.WriteLine($"brindlecote: --screenshot: {shotProblem}");
            return Usage;
        }

        string dataDirectory;
        try
        {
            dataDirectory = DataFolder.Resolve(AppFolderName, options.DataDirectory);
            DataFolder.Prepare(dataDirectory, own: options.DataDirectory is null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            error.WriteLine($"brindlecote: the data folder '{options.DataDirectory ?? "(per-user)"}' cannot be used: {e.Message}");
            return Usage;
        }

        switch (DataFolderLock.TryAcquire(dataDirectory, out var folderLock, out var lockProblem))
        {
            case DataFolderLock.Outcome.InUse:
                error.WriteLine($"brindlecote: Another Brindlecote is already using {dataDirectory}; close it first, or start with --data-dir <other folder>.");
                return Usage;
            case DataFolderLock.Outcome.Failed:
                Log.Warning($"The data folder {dataDirectory} cannot be locked against a second copy of the game ({lockProblem}).");
                break;
        }

        console?.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        using var logFile = new RotatingFileLogSink(Path.Combine(dataDirectory, LogFileName));
        Log.AddSink(logFile);
        try
        {
            return RunIn(dataDirectory, options, output, error);
        }
        finally
        {
            Log.RemoveSink(logFile);
            folderLock?.Dispose();
        }
    }

    private static int RunIn(string dataDirectory, AppOptions options, TextWriter output, TextWriter error)
    {
        var paths = new AppPaths(dataDirectory);
        Localizer.Initialize(ContentResourceLoader.ForApplication(), paths.Preferences);

        var setup = options.Demo is { } name ? DemoCatalog.Create(name) : DefaultScene.Create();
        Scene Build()
        {
            var scene = new Scene(setup.Name);
            scene.AddSystem(paths.Share());
            setup.Build(scene);
            return scene;
        }

        if (options.Headless)
        {
            var frames = options.Frames ?? 60;
            var scene = Build();
            new HeadlessHost(scene).Step(frames);

            // The end of a headless run is the end of the application, as a closing window is.
            scene.SetApplicationPaused(true);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {frames} frames of '{setup.Name}' headless ({scene.Time.Time:0.00} s of game time)."));
            return Ok;
        }

        if (!WindowRunner.HasDisplay())
        {
            error.WriteLine("brindlecote: no display was found (DISPLAY is not set), so no window can open.");
            error.WriteLine("Run it headless with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/App");
            return Usage;
        }

        var caption = setup is PlaceholderScene ? PlaceholderScene.Caption : null;
        return WindowRunner.Run(Build, setup, caption, options, output);
    }
}
