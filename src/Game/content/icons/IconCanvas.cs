using System.Numerics;

namespace Brindlecote.Idler.Content;

/// <summary>
/// A small RGBA picture painted with antialiased shapes (signed distances, one pixel of softening)
/// blended over what is there. Row 0 is the top. Used to generate the game's icons at start-up.
/// </summary>
internal sealed class IconCanvas
{
    private readonly float[] rgba;

    public IconCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A signed distance: negative inside the shape, in pixels.</summary>
    public delegate float Shape(Vector2 p);

    public static Shape Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    public static Shape Ellipse(Vector2 center, Vector2 radii) => p =>
    {
        // Scaled circle distance; close enough for icons whose radii differ little.
        var q = (p - center) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    };

    public static Shape RoundedRect(Vector2 min, Vector2 max, float radius) => p =>
    {
        var center = (min + max) * 0.5f;
        var half = ((max - min) * 0.5f) - new Vector2(radius);
        var q = Vector2.Abs(p - center) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A convex polygon given clockwise or anticlockwise.</summary>
    public static Shape Polygon(params Vector2[] points) => p =>
    {
        var inside = true;
        var best = float.MaxValue;
        var sign = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
            var cross = (ab.X * (p.Y - a.Y)) - (ab.Y * (p.X - a.X));
            if (sign == 0f)
            {
                sign = MathF.Sign(cross);
            }
            else if (MathF.Sign(cross) != sign && cross != 0f)
            {
                inside = false;
            }
        }

        return inside ? -best : best;
    };

    public static Shape Ring(Vector2 center, float inner, float outer) => p =>
        MathF.Abs(Vector2.Distance(p, center) - ((inner + outer) * 0.5f)) - ((outer - inner) * 0.5f);

    public static Shape Segment(Vector2 a, Vector2 b, float halfWidth) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - halfWidth;
    };

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Shape Union(Shape a, Shape b) => p => MathF.Min(a(p), b(p));

    /// <summary>Paints <paramref name="shape"/> in <paramref name="color"/> (straight alpha, 0 to 1).</summary>
    public void Fill(Shape shape, Vector4 color) => FillGradient(shape, color, color, 0f, Height);

    /// <summary>Paints <paramref name="shape"/> with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over its rows <paramref name="y0"/>..<paramref name="y1"/>.</summary>
    public void FillGradient(Shape shape, Vector4 top, Vector4 bottom, float y0, float y1)
    {
        // The shapes' distances never overstate how far a point is, so one test at the middle of a
        // block tells whether the whole block lies outside (skipped) or inside (no edge to soften).
        const int Block = 8;
        const float Reach = (Block * 0.70711f) + 1f;
        for (var by = 0; by < Height; by += Block)
        {
            for (var bx = 0; bx < Width; bx += Block)
            {
                var d = shape(new Vector2(bx + (Block * 0.5f), by + (Block * 0.5f)));
                if (d > Reach)
                {
                    continue;
                }

                var inside = d < -Reach;
                for (var y = by; y < Math.Min(Height, by + Block); y++)
                {
                    var t = Math.Clamp((y + 0.5f - y0) / MathF.Max(1f, y1 - y0), 0f, 1f);
                    var color = Vector4.Lerp(top, bottom, t);
                    for (var x = bx; x < Math.Min(Width, bx + Block); x++)
                    {
                        var coverage = inside ? 1f : Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                        if (coverage > 0f)
                        {
                            Blend(x, y, color, coverage);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Paints the band of width <paramref name="width"/> pixels around the shape's edge, outside it.</summary>
    public void Outline(Shape shape, float width, Vector4 color) =>
        Fill(p => MathF.Abs(shape(p) - (width * 0.5f)) - (width * 0.5f), color);

    /// <summary>The picture as 8-bit RGBA, row 0 at the top.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(rgba[i] * 255f), 0, 255);
        }

        return bytes;
    }

    private void Blend(int x, int y, Vector4 color, float coverage)
    {
        var i = ((y * Width) + x) * 4;
        var srcA = color.W * coverage;
        var dstA = rgba[i + 3];
        var outA = srcA + (dstA * (1f - srcA));
        if (outA <= 0f)
        {
            return;
        }

        for (var c = 0; c < 3; c++)
        {
            var src = c == 0 ? color.X : c == 1 ? color.Y : color.Z;
            rgba[i + c] = ((src * srcA) + (rgba[i + c] * dstA * (1f - srcA))) / outA;
        }

        rgba[i + 3] = outA;
    }
}
