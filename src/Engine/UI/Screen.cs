namespace Brindlecote.Engine.UI;

/// <summary>
/// The window as the scene sees it: size in pixels and the safe area (the part not covered by
/// notches or rounded corners; the whole window on a desktop). The host writes it before each frame.
/// </summary>
public sealed class Screen : SceneSystem
{
    private UIRect? safeArea;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>The safe area in pixels, x and y from the lower-left corner; the whole window unless set.</summary>
    public UIRect SafeArea => safeArea ?? new UIRect(0f, 0f, Width, Height);

    /// <summary>Grows whenever the size or the safe area changes.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Sets the safe area in pixels from the lower-left corner; null for the whole window.</summary>
    public void SetSafeArea(UIRect? area)
    {
        safeArea = area;
        Version++;
    }
}
