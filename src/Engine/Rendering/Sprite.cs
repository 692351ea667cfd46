using System.Numerics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// A rectangle of a <see cref="Texture"/> used as a 2D picture (icons, panels). The texture is
/// shared, not owned. <see cref="Border"/> gives the nine-slice margins that keep their size
/// when the sprite is stretched.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string? name = null)
        : this(texture, 0, 0, texture.Width, texture.Height, name)
    {
    }

    /// <summary>A sprite of the pixel rectangle (<paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>, <paramref name="height"/>), top-left origin.</summary>
    public Sprite(Texture texture, int x, int y, int width, int height, string? name = null)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > texture.Width || y + height > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Rectangle ({x}, {y}, {width}, {height}) is not inside texture '{texture.Name}' ({texture.Width}×{texture.Height}).");
        }

        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>Left edge in texture pixels.</summary>
    public int X { get; }

    /// <summary>Top edge in texture pixels.</summary>
    public int Y { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Nine-slice margins in pixels: left, bottom, right, top (zero: stretch the whole picture).</summary>
    public Vector4 Border { get; set; }

    /// <summary>Point the sprite is placed by, in [0, 1] of its size from the top-left (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
