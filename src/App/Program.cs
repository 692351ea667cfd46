using System.Globalization;
using Brindlecote.App.Demos;
using Brindlecote.App.Hosting;
using Brindlecote.App.Scenes;
using Brindlecote.Engine;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Resources;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler.Autoplay;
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
        StartupTimeline.MainEntered();
        // Reading the command line and the profile is left to a worker: the main thread goes on to the window.
        _ = Task.Run(() =>
        {
            using (StartupTimeline.Section("compiling ahead from the last start"))
            {
                StartupJitProfile.StartFor(args);
            }
        });

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        return Run(args, Console.Out, Console.Error, console);
    }

    /// <summary>How long the exit waits for the last save to reach the disk.</summary>
    private static readonly TimeSpan FinalSaveWait = TimeSpan.FromSeconds(10);

    /// <summary>Writes the game's icon, as drawn for the window, as a 256-pixel PNG for desktop entries.</summary>
    private static int WriteIcon(string path, TextWriter output, TextWriter error)
    {
        const int size = 256;
        try
        {
            PngFile.Write(path, AppIcon.Draw(size), size, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"brindlecote: the icon could not be written to {path}: {e.Message}");
            return Failed;
        }

        output.WriteLine($"Icon written to {Path.GetFullPath(path)}.");
        return Ok;
    }

    /// <summary>
    /// The whole app for a command line; the exit status. SIGTERM, SIGINT and SIGHUP end it as a
    /// closed window does; --verbose lowers the level of <paramref name="console"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, ConsoleLogSink? console = null)
    {
        using var quit = new CancellationTokenSource();
        using var signals = new QuitSignals(quit);
        return Run(args, output, error, quit.Token, console);
    }

    /// <summary>The whole app for a command line, ending early (saved, status 0) when <paramref name="quit"/> is cancelled.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, CancellationToken quit, ConsoleLogSink? console = null)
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

        if (options.WriteIconPath is { } iconPath)
        {
            return WriteIcon(iconPath, output, error);
        }

        var folderTimed = StartupTimeline.Section("data folder and lock");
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
        folderTimed.Dispose();
        try
        {
            return RunIn(dataDirectory, options, output, error, quit);
        }
        finally
        {
            Log.RemoveSink(logFile);
            folderLock?.Dispose();
        }
    }

    private static int RunIn(string dataDirectory, AppOptions options, TextWriter output, TextWriter error, CancellationToken quit)
    {
        var paths = new AppPaths(dataDirectory);
        var setup = options.Demo is { } name ? DemoCatalog.Create(name) : DefaultScene.Create();
        if (options.Autoplay is not null && setup is not GameplayDefaultScene)
        {
            error.WriteLine("brindlecote: --autoplay plays the game; leave out --demo.");
            return Usage;
        }

        // Headless runs repeat from a fixed seed; the window draws a new one from the clock once.
        var seed = options.Seed ?? (options.Headless ? Scene.DefaultSeed : Environment.TickCount);
        AutoPlayer? autoPlayer = null;
        Scene Build()
        {
            // Opening the store (its key, the platform's cryptography) and reading the texts overlap
            // the window's scene building up to its first text; headless runs do them in turn.
            void LoadTexts()
            {
                using (StartupTimeline.Section("preference store and texts"))
                {
                    Localizer.Initialize(ContentResourceLoader.ForApplication(), paths.Preferences);
                    Localizer.RestoreStoredLang();
                }
            }

            if (options.Headless)
            {
                LoadTexts();
            }
            else
            {
                Localizer.StartInBackground(LoadTexts);
            }

            using var timed = StartupTimeline.Section("scene build");
            var scene = new Scene(setup.Name);
            scene.SetSeed(seed);
            scene.AddSystem(paths.Share());
            setup.Build(scene);
            if (options.Headless)
            {
                HeadlessHost.PrepareForSpeed(scene);
            }
            else
            {
                NavigationBake.StartBeside(scene);
            }

            if (options.Autoplay is { } policy && setup is GameplayDefaultScene { Parts: { } parts })
            {
                autoPlayer = new AutoPlayer(parts, policy, seed, attract: !options.Headless);
                scene.AddSystem(autoPlayer);
            }

            // A scene that reads no text still fails here when the texts could not be read.
            Localizer.WaitUntilStarted();
            return scene;
        }

        if (options.Headless && options.Autoplay is not null)
        {
            var played = AutoPlayRun.Headless(Build(), () => autoPlayer!, options, output, error, quit);
            return FlushSaves(paths, error) ? played : Failed;
        }

        if (options.Headless)
        {
            var scene = Build();
            var frames = RunHeadless(scene, setup, options, output, quit);

            // The end of a headless run is the end of the application, as a closing window is.
            scene.SetApplicationPaused(true);
            var saved = FlushSaves(paths, error);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ran {frames} frames of '{setup.Name}' headless ({scene.Time.Time:0.00} s of game time)."));
            return saved ? Ok : Failed;
        }

        if (!WindowRunner.HasDisplay())
        {
            error.WriteLine("brindlecote: no display was found (DISPLAY is not set), so no window can open.");
            error.WriteLine("Run it headless with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/App");
            return Usage;
        }

        var caption = setup is PlaceholderScene ? PlaceholderScene.Caption : null;
        var started = System.Diagnostics.Stopwatch.StartNew();
        int status;
        StartupCollections.Hold();
        try
        {
            // The scene is built on a worker thread while the window opens and its driver starts
            // (the game code never calls raylib), so the first frame is on screen sooner.
            var building = Task.Run(Build);
            status = WindowRunner.Run(building, setup, caption, options, output, () => paths.Preferences, () => paths.FlushSaves(FinalSaveWait), quit);
        }
        finally
        {
            // Normally let go after the first frame already; not when the window never showed one.
            StartupCollections.Resume();
        }

        if (autoPlayer is not null && options.ReportPath is { } report && !AutoPlayRun.WriteReport(autoPlayer, report, started.Elapsed.TotalSeconds, error))
        {
            status = Failed;
        }

        return FlushSaves(paths, error) ? status : Failed;
    }

    /// <summary>Steps the scene headless: the frame count, or in real time until <paramref name="quit"/> for a soak; the frames run.</summary>
    private static int RunHeadless(Scene scene, IDemo setup, AppOptions options, TextWriter output, CancellationToken quit)
    {
        var host = new HeadlessHost(scene);
        if (!options.Soak)
        {
            var frames = options.Frames ?? 60;
            var run = 0;
            for (; run < frames && !quit.IsCancellationRequested; run++)
            {
                host.Step();
            }

            return run;
        }

        if (setup is GameplayDefaultScene { Parts: { } parts })
        {
            scene.CreateObject("Soak player").AddComponent<SoakPlayer>().Initialize(parts.DataStorer, output);
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frame = 0;
        while (!quit.IsCancellationRequested && (options.Frames is not { } limit || frame < limit))
        {
            host.Step();
            frame++;

            // Real time, so that seconds of play are seconds on the wall clock for whoever kills it.
            var ahead = (frame * (double)host.FrameDelta) - clock.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                quit.WaitHandle.WaitOne(TimeSpan.FromSeconds(ahead));
            }
        }

        return frame;
    }

    private static bool FlushSaves(AppPaths paths, TextWriter error)
    {
        if (paths.FlushSaves(FinalSaveWait))
        {
            return true;
        }

        error.WriteLine("brindlecote: the last save did not reach the disk; the save before it is kept.");
        return false;
    }
}
