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

    private static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole app for a command line; the exit status.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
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

        string dataDirectory;
        try
        {
            dataDirectory = DataFolder.Resolve(AppFolderName, options.DataDirectory);
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            error.WriteLine($"brindlecote: the data folder '{options.DataDirectory ?? "(per-user)"}' cannot be used: {e.Message}");
            return Usage;
        }

        var paths = new AppPaths(dataDirectory);

        // The texts are read while the window opens; only the scene's building needs them.
        var localizing = Task.Run(() => Localizer.Initialize(ContentResourceLoader.ForApplication(), paths.Preferences));

        var setup = options.Demo is { } name ? DemoCatalog.Create(name) : DefaultScene.Create();
        Scene Build()
        {
            localizing.GetAwaiter().GetResult();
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
