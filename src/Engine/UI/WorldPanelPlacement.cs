namespace Brindlecote.Engine.UI;

/// <summary>
/// Where the screen-space layout of world panels put one panel this frame: its rectangle in window
/// pixels (x from the left, y from the top, so <see cref="UIRect.YMin"/> is its top edge), the
/// window pixels per canvas unit it is drawn at, and how opaque it is. A panel not shown this frame
/// (no room, behind the camera, off screen) has <see cref="Shown"/> false and is not drawn.
/// </summary>
public readonly record struct WorldPanelPlacement(UIRect Rect, float Scale, float Alpha, bool Shown);
