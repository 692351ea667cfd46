namespace Brindlecote.Engine.Hosting;

/// <summary>
/// Requests from the scene to the host that runs it: closing the application and switching the
/// window to fullscreen and back. The window host reads them after each frame; a headless host
/// has no window, so the requests are only recorded.
/// </summary>
public sealed class ApplicationControl : SceneSystem
{
    /// <summary>Set once the game asked to close; the host ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the window covers its monitor; kept up to date by the window host.</summary>
    public bool IsFullscreen { get; set; }

    /// <summary>Set when the game asked to switch fullscreen; the host clears it when it switches.</summary>
    public bool FullscreenToggleRequested { get; set; }

    /// <summary>Asks the host to end the application after this frame (it pauses the scene a last time, as a closing window does).</summary>
    public void RequestQuit() => QuitRequested = true;

    public void RequestFullscreenToggle() => FullscreenToggleRequested = true;
}
