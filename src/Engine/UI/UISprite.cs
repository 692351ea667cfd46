using System.Numerics;

namespace Brindlecote.Engine.UI;

/// <summary>
/// A picture for interface images: CPU-side RGBA pixels (row 0 at the top) that the renderer
/// uploads when <see cref="Version"/> changes. <see cref="Border"/> marks the edges that a sliced
/// image keeps unstretched.
/// </summary>
public sealed class UISprite
{
    /// <summary>Creates a sprite over <paramref name="pixels"/> (4 bytes per pixel); the array is the sprite's.</summary>
    public UISprite(string name, int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of pixels, got {pixels.Length}.", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top. Call <see cref="MarkChanged"/> after writing.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows on every change of the pixels, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Unstretched edges for sliced drawing, in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Sprite pixels per canvas unit for sliced borders (1: a border pixel is one unit).</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>Renderer-owned handle (an uploaded texture); the engine never reads it.</summary>
    public object? RendererData { get; set; }

    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
