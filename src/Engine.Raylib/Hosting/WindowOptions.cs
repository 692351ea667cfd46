namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>How the window is opened and how long it runs.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Brindlecote";

    /// <summary>Initial client width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Initial client height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Frames to run before closing by itself; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written of the last frame (folders created as needed); null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the window opened last time; it is moved onto the monitors as they are now. Null: centred at <see cref="Width"/>×<see cref="Height"/>.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>The window's icon; null keeps the desktop's default.</summary>
    public WindowIcon? Icon { get; init; }

    /// <summary>Whether frames are paced at all (the display's rate, or the scene's target frame rate).</summary>
    public bool PaceFrames { get; init; } = true;

    /// <summary>Cancelled to end the run as a closed window does, at the end of the frame in progress (a quit signal).</summary>
    public CancellationToken Quit { get; init; }

    /// <summary>Runs once, right after the first frame is presented.</summary>
    public Action? AfterFirstFrame { get; init; }

    /// <summary>
    /// Runs when the connection to the display is lost, after the scene's last pause and just before
    /// the process is ended (X11 allows no way back); finish writing what must not be lost.
    /// </summary>
    public Action? BeforeDisplayLossExit { get; init; }
}
