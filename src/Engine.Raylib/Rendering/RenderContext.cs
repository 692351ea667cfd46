using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>What an <see cref="IRenderOverlay"/> is given each frame. The same object is reused from frame to frame.</summary>
public sealed class RenderContext
{
    internal RenderContext(TextureCache textures)
    {
        Textures = textures;
    }

    /// <summary>The scene being drawn.</summary>
    public Scene Scene { get; internal set; } = null!;

    /// <summary>The scene's main camera this frame, or null when it has none.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>Window height in pixels.</summary>
    public int Height { get; internal set; }

    /// <summary>GPU copies of engine textures (sprites, icons, glyph atlases).</summary>
    public TextureCache Textures { get; }
}
