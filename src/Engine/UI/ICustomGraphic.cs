namespace Brindlecote.Engine.UI;

/// <summary>
/// A <see cref="Graphic"/> that makes its own quads or triangles (particles, shapes) instead of being an
/// image or a label. The interface calls <see cref="Build"/> once per layout, in drawing order;
/// a canvas that holds one is laid out every frame, since what it builds may move by itself.
/// </summary>
public interface ICustomGraphic
{
    /// <summary>Adds this frame's shapes; the builder is valid only during the call.</summary>
    void Build(UIMeshBuilder builder);
}
