using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.UI;

/// <summary>
/// The window as the interface sees it: its size in pixels (the view size of the scene's
/// <see cref="RenderRegistry"/>, set by the host) and the safe area, the part not covered by
/// notches or rounded corners (the whole window on a desktop).
/// </summary>
public sealed class Screen : SceneSystem
{
    private UIRect? safeArea;

    /// <summary>Width in pixels.</summary>
    public int Width => Scene.GetSystem<RenderRegistry>().ViewportWidth;

    /// <summary>Height in pixels.</summary>
    public int Height => Scene.GetSystem<RenderRegistry>().ViewportHeight;

    /// <summary>The safe area in pixels, x and y from the lower-left corner; the whole window unless set.</summary>
    public UIRect SafeArea => safeArea ?? new UIRect(0f, 0f, Width, Height);

    /// <summary>The screen of <paramref name="scene"/>.</summary>
    public static Screen Of(Scene scene) => scene.GetSystem<Screen>();

    /// <summary>Sets the window size in pixels (the same as the render registry's view size).</summary>
    public void SetSize(int width, int height) => Scene.GetSystem<RenderRegistry>().SetViewport(width, height);

    /// <summary>Sets the safe area in pixels from the lower-left corner; null for the whole window.</summary>
    public void SetSafeArea(UIRect? area) => safeArea = area;
}
