using System.Diagnostics;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Raylib.Rendering;
using Brindlecote.Engine.Rendering;
using Raylib_cs;

namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>
/// Runs a scene in a native window. Each frame, in this order: input is sampled into the
/// scene's <see cref="InputSystem"/> and the window size into its <see cref="RenderRegistry"/>; the scene runs its update stages with the real time since
/// the last frame (<see cref="Scene.BeginFrame"/>); the scene is drawn (<see cref="SceneRenderer"/>)
/// and presented; the scene ends its frame (<see cref="Scene.EndFrame"/>); then the host waits
/// for the next frame at the display's rate, or at the scene's target frame rate when one is set.
/// Minimising the window pauses the application (<see cref="Scene.SetApplicationPaused"/>) and
/// restoring it resumes; focus changes are passed on (<see cref="Scene.SetApplicationFocused"/>);
/// closing the window, a quit request (a signal, or the game asking through
/// <see cref="ApplicationControl"/>) or reaching the frame count pauses it a last time. The loop
/// keeps running while the window is minimised, so the scene hears of it at once. F11 and
/// Alt+Enter switch between the window and borderless fullscreen over its monitor.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>The smallest client area the window is given, in pixels.</summary>
    public const int MinWidth = 640;

    public const int MinHeight = 360;

    private readonly WindowOptions options;
    private bool disposed;
    private bool fullscreen;
    private WindowPlacement windowed;

    private WindowHost(WindowOptions options)
    {
        this.options = options;
        Renderer = new SceneRenderer();
    }

    /// <summary>Draws the scene; add overlays (canvases, tools) here.</summary>
    public SceneRenderer Renderer { get; }

    /// <summary>Work time of every frame run so far.</summary>
    public FrameTimes FrameTimes { get; } = new();

    /// <summary>
    /// Whether a window can be opened here. On Linux that needs an X display (DISPLAY set; a
    /// Wayland desktop provides one through XWayland): without it raylib would crash the process.
    /// </summary>
    public static bool HasDisplay() =>
        (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Opens the window; null (with the reason logged) when the platform refused one.</summary>
    public static WindowHost? Open(WindowOptions options)
    {
        if (!HasDisplay())
        {
            throw new InvalidOperationException("No display is available; check HasDisplay() before opening a window.");
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        X11Errors.Install();
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no usable OpenGL 3.3 driver?).");
            return null;
        }

        // Escape belongs to the game, not to raylib's quit shortcut; pacing is ours.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(0);
        Raylib_cs.Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var host = new WindowHost(options);
        host.SetIcon(options.Icon);
        host.Place(options.Placement);
        return host;
    }

    /// <summary>
    /// Where the window is now, for the next start: its own place and size while windowed, the
    /// place it returns to while fullscreen.
    /// </summary>
    public WindowPlacement Placement => fullscreen ? windowed with { Fullscreen = true } : CurrentWindowed();

    /// <summary>Switches between the window and borderless fullscreen over the monitor it is on.</summary>
    public void ToggleFullscreen()
    {
        if (!fullscreen)
        {
            windowed = CurrentWindowed();
        }

        Raylib_cs.Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
    }

    private static WindowPlacement CurrentWindowed()
    {
        var position = Raylib_cs.Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), false);
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        var count = Raylib_cs.Raylib.GetMonitorCount();
        for (var i = 0; i < count; i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }

    private unsafe void SetIcon(WindowIcon? icon)
    {
        if (icon is null)
        {
            return;
        }

        // GLFW copies the pixels, so they need to stay pinned only for the call.
        fixed (byte* data = icon.Pixels)
        {
            Raylib_cs.Raylib.SetWindowIcon(icon.ToImage(data));
        }
    }

    /// <summary>Moves the window to where it was last time, onto the monitors as they are now (as <see cref="WindowOptions.Placement"/> does when it opens).</summary>
    public void Restore(WindowPlacement placement) => Place(placement);

    private void Place(WindowPlacement? saved)
    {
        windowed = CurrentWindowed();
        if (saved is not { } placement)
        {
            return;
        }

        // A monitor unplugged or a smaller desktop since: the window still opens where it can be seen.
        var clamped = placement.ClampTo(Monitors(), MinWidth, MinHeight);
        Raylib_cs.Raylib.SetWindowSize(clamped.Width, clamped.Height);
        Raylib_cs.Raylib.SetWindowPosition(clamped.X, clamped.Y);
        windowed = clamped with { Fullscreen = false };
        if (clamped.Fullscreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            fullscreen = true;
        }
    }

    private static bool FullscreenKeyPressed(InputSystem input, ApplicationControl control)
    {
        var alt = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        var asked = control.FullscreenToggleRequested || input.IsKeyPressed(Key.F11) || (alt && input.IsKeyPressed(Key.Enter));
        control.FullscreenToggleRequested = false;
        return asked;
    }

    /// <summary>Runs <paramref name="scene"/> until the window is closed or the frame count is reached; the exit status.</summary>
    public int Run(Scene scene)
    {
        var input = scene.GetSystem<InputSystem>();
        var registry = scene.GetSystem<RenderRegistry>();
        var control = scene.GetSystem<ApplicationControl>();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0;
        var status = 0;
        var minimised = false;
        var focused = true;
        X11Errors.ConnectionLost = () =>
        {
            scene.SetApplicationPaused(true);
            options.BeforeDisplayLossExit?.Invoke();
        };
        FrameTimes.Reserve(options.Frames ?? 36_000); // ten minutes at 60 Hz before the record grows
        while (!Raylib_cs.Raylib.WindowShouldClose() && !options.Quit.IsCancellationRequested && !control.QuitRequested && !X11Errors.WindowGone)
        {
            // A minimised window is the desktop's way of sending the game to the background.
            if (Raylib_cs.Raylib.IsWindowMinimized() != minimised)
            {
                minimised = !minimised;
                scene.SetApplicationPaused(minimised);
            }

            if (Raylib_cs.Raylib.IsWindowFocused() != focused)
            {
                focused = !focused;
                scene.SetApplicationFocused(focused);
            }

            var start = clock.Elapsed.TotalSeconds;
            var realDelta = start - last;
            last = start;

            // The view size is known before the update stages, so layouts of this frame use it.
            RaylibInput.Sample(input);
            if (FullscreenKeyPressed(input, control))
            {
                ToggleFullscreen();
            }

            control.IsFullscreen = fullscreen;
            registry.SetViewport(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            scene.BeginFrame(realDelta);
            var updated = clock.Elapsed.TotalSeconds;
            Raylib_cs.Raylib.BeginDrawing();
            Renderer.Render(scene, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            var submitted = clock.Elapsed.TotalSeconds;
            Raylib_cs.Raylib.EndDrawing();
            FrameTimes.AddStages(updated - start, submitted - updated, clock.Elapsed.TotalSeconds - submitted);
            frame++;
            if (FrameTimes.FirstFrameSeconds is null)
            {
                FrameTimes.FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                options.AfterFirstFrame?.Invoke();
            }

            var lastFrame = options.Frames is { } frames && frame >= frames;
            if (lastFrame && options.ScreenshotPath is { } path && !WriteScreenshot(path))
            {
                status = 1;
            }

            scene.EndFrame();
            if (frame == FrameTimes.CpuWarmupFrames)
            {
                FrameTimes.MarkCpu(Process.GetCurrentProcess().TotalProcessorTime, frame);
            }

            FrameTimes.Add((clock.Elapsed.TotalSeconds - start) * 1000.0, GC.GetAllocatedBytesForCurrentThread());
            if (lastFrame)
            {
                break;
            }

            if (options.PaceFrames)
            {
                WaitUntil(clock, start + (1.0 / TargetRate(scene)));
            }
        }

        FrameTimes.EndCpu(Process.GetCurrentProcess().TotalProcessorTime, frame);
        X11Errors.ConnectionLost = null;
        if (X11Errors.WindowGone)
        {
            status = 1;
        }

        // Closing the window ends the application: the scene hears it as a last pause.
        scene.SetApplicationPaused(true);

        // Closed before the frame count: the screenshot is still of the last frame shown.
        if (options.ScreenshotPath is { } closingPath && (options.Frames is null || frame < options.Frames) && !WriteScreenshot(closingPath))
        {
            status = 1;
        }

        return status;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    private static int TargetRate(Scene scene)
    {
        if (scene.Time.TargetFrameRate > 0)
        {
            return scene.Time.TargetFrameRate;
        }

        var display = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        return display > 0 ? display : 60;
    }

    private static void WaitUntil(Stopwatch clock, double deadline)
    {
        // Sleep most of the way (the scheduler's granularity is about a millisecond), then spin.
        var remaining = deadline - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        }

        while (clock.Elapsed.TotalSeconds < deadline)
        {
            Thread.SpinWait(64);
        }
    }

    /// <summary>Writes the frame just presented as a PNG at exactly <paramref name="path"/> (raylib's own screenshot call drops folders).</summary>
    private static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            var written = Raylib_cs.Raylib.ExportImage(image, full);
            Raylib_cs.Raylib.UnloadImage(image);
            if (!written)
            {
                Log.Error($"The screenshot could not be written to {full}.");
                return false;
            }

            Log.Info($"Screenshot written to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
