using System.Globalization;
using Brindlecote.App.Demos;
using Brindlecote.Engine;
using Brindlecote.Engine.Audio;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Raylib.Audio;
using Brindlecote.Engine.Raylib.Hosting;
using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.Raylib.UI;
using Brindlecote.Engine.Storage;

namespace Brindlecote.App.Hosting;

/// <summary>
/// The window side of the app. Kept apart from <see cref="Program"/> so that a headless run never
/// compiles a method that names a raylib type, and so never loads the native library.
/// </summary>
internal static class WindowRunner
{
    /// <summary>Frames left out of the frame-time figures while shaders compile and caches fill.</summary>
    private const int Warmup = 30;

    private const int IconSize = 64;


    public static bool HasDisplay() => WindowHost.HasDisplay();

    /// <summary>
    /// Opens the window and runs the scene <paramref name="building"/> makes, which may still be
    /// building on another thread: it is waited for once the window is ready.
    /// </summary>
    public static int Run(Task<Scene> building, IDemo setup, string? caption, AppOptions options, TextWriter output, Func<IPreferenceStore> preferences, Action flushSaves, CancellationToken quit)
    {
        var game = setup is Scenes.PlaceholderScene or Scenes.GameplayDefaultScene;
        var title = game ? "Brindlecote" : $"Brindlecote — {setup.Name}";
        // The interface font's atlases are rasterised while the window opens.
        var fontRasters = RaylibUIFont.StartRasterising();
        var windowTimed = StartupTimeline.Section("window and GL");
        using var host = WindowHost.Open(new WindowOptions
        {
            Title = title,
            Frames = options.Frames ?? (options.ScreenshotPath is null ? null : 3),
            ScreenshotPath = options.ScreenshotPath,
            PaceFrames = !options.Unpaced,
            Quit = quit,
            BeforeDisplayLossExit = flushSaves,
            AfterFirstFrame = () =>
            {
                StartupCollections.Resume();
                StartupJitProfile.RemoveStale();
            },

            Icon = new WindowIcon(IconSize, AppIcon.Draw(IconSize)),
        });
        windowTimed.Dispose();
        if (host is null)
        {
            fontRasters.Dispose();
            return Program.Failed;
        }

        // The store opens beside the window (see Program); a screenshot run keeps the default
        // size, so pictures of a scene compare across runs.
        if (options.ScreenshotPath is null && WindowStateStore.Load(preferences()) is { } placement)
        {
            host.Restore(placement);
        }

        var overlaysTimed = StartupTimeline.Section("overlays and fonts");
        host.Renderer.AddOverlay(new SpriteOverlay());

        using var canvases = new CanvasDrawer(host.Renderer.Textures, new RaylibUIFont(fontRasters));
        host.Renderer.AddOverlay(canvases);

        // The game shows its own interface; demos are named in a line of text.
        using var text = setup is Scenes.GameplayDefaultScene ? null : new TextOverlay
        {
            Anchor = caption is null ? TextAnchor.BottomLeft : TextAnchor.TopCentre,
            Size = caption is null ? 18f : 30f,
            Backdrop = caption is not null,

            // Above the screen canvases, so a demo's line stays readable under its popups.
            Order = 2000,
        };
        if (text is not null)
        {
            text.SetLines(caption ?? $"{setup.Name}: {setup.Description}");
            host.Renderer.AddOverlay(text);
        }

        overlaysTimed.Dispose();
        Scene scene;
        using (StartupTimeline.Section("waiting for the scene"))
        {
            scene = building.GetAwaiter().GetResult();
        }

        // Sounds started from here on are heard; without a device the scene stays on the silent output.
        var audioTimed = StartupTimeline.Section("audio device");
        using var audio = RaylibAudioOutput.TryOpen();
        if (audio is not null)
        {
            scene.GetSystem<AudioSystem>().Output = audio;
        }

        audioTimed.Dispose();

        var status = host.Run(scene);
        if (options.ScreenshotPath is null)
        {
            SavePlacement(preferences(), host.Placement);
        }
        if (options.Stats)
        {
            PrintStats(host, scene, output);
        }

        return status;
    }

    private static void SavePlacement(IPreferenceStore preferences, WindowPlacement placement)
    {
        try
        {
            WindowStateStore.Save(preferences, placement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place could not be kept for the next start: {e.Message}");
        }
    }

    private static string BakeNote(Scene scene) =>
        scene.FindComponent<NavMeshSurface>() is { NavMesh: not null } navigation
            ? string.Create(CultureInfo.InvariantCulture, $" (navigation bake {navigation.LastBakeTime.TotalMilliseconds:0.0} ms)")
            : string.Empty;

    private static void PrintStats(WindowHost host, Scene scene, TextWriter output)
    {
        var times = host.FrameTimes;
        var stats = host.Renderer.LastStats;
        var warmup = times.Count > Warmup * 2 ? Warmup : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame presented {times.FirstFrameSeconds * 1000.0:0} ms after process start."));
        StartupTimeline.Write(output);
        var (collections, paused) = StartupCollections.BeforeResume;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  garbage collections before the first frame: {collections}, pausing {paused.TotalMilliseconds:0.0} ms"));
        var (update, submit, present) = times.FirstFrameStages;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  first frame: update {update:0.0} ms{BakeNote(scene)}, draw submission {submit:0.0} ms, present {present:0.0} ms"));
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Frames: {times.Count} ({warmup} warm-up left out); mean {times.Mean(warmup):0.00} ms, median {times.Percentile(0.5, warmup):0.00} ms, 95th percentile {times.Percentile(0.95, warmup):0.00} ms, worst {times.Percentile(1.0, warmup):0.00} ms; within 16.7 ms: {times.ShareWithin(16.7, warmup) * 100:0.0}%."));
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Per frame on average: update {times.MeanUpdateMs:0.00} ms, draw submission {times.MeanSubmitMs:0.00} ms, present {times.MeanPresentMs:0.00} ms; {times.SteadyBytesPerFrame:0} bytes allocated per frame in steady state."));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Of the submission: meshes {host.Renderer.MeanMeshMs:0.00} ms, particles, overlays and lines {host.Renderer.MeanOverlayMs:0.00} ms."));
        if (times.CpuMsPerFrame is { } cpu)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Processor time per frame, all threads: {cpu:0.00} ms."));
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Last frame: {stats.DrawCalls} draw calls, {stats.BatchesDrawn} static batches, {stats.RenderersDrawn} single renderers ({stats.InstancedDraws} instanced draws), {stats.Culled} culled, {stats.Vertices} vertices."));
    }
}
