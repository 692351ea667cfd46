namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>Where a <see cref="TextOverlay"/> sits in the window.</summary>
public enum TextAnchor
{
    TopLeft,
    TopCentre,
    TopRight,
    BottomLeft,
}
