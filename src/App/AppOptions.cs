namespace Brindlecote.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    public bool Help { get; init; }

    /// <summary>Run without a window; no native graphics library is loaded.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window is closed (60 headless).</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the last frame.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The folder for saves and settings, overriding the per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The demo to show instead of the game.</summary>
    public string? Demo { get; init; }

    /// <summary>Print the first-frame time and frame-time figures at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Check a PNG for being more than one colour, then exit.</summary>
    public string? CheckImagePath { get; init; }

    /// <summary>Print debug lines too.</summary>
    public bool Verbose { get; init; }

    /// <summary>A test aid: a headless run in real time, until told to quit, that earns a coin a second and prints it.</summary>
    public bool Soak { get; init; }
    /// <summary>Write the game's icon as a PNG, then exit.</summary>
    public string? WriteIconPath { get; init; }

    /// <summary>Run frames back to back instead of at the display's rate (for measuring).</summary>
    public bool Unpaced { get; init; }

    /// <summary>The seed of the scene's random source; null: fixed headless, from the clock in the window.</summary>
    public int? Seed { get; init; }

    /// <summary>The automatic player's policy, when it is to play.</summary>
    public Brindlecote.Idler.Autoplay.AutoPlayPolicy? Autoplay { get; init; }

    /// <summary>Where the automatic player's report is written at exit.</summary>
    public string? ReportPath { get; init; }
}
