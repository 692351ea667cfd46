using System.Numerics;

namespace Brindlecote.App;

/// <summary>
/// The game's icon, drawn in code: a cottage with a red roof and a lit window on a green hill
/// under a sky-blue rounded square. Edges are smoothed by sampling each pixel 4×4 times.
/// </summary>
internal static class AppIcon
{
    private const int Samples = 4;

    /// <summary>RGBA pixels of a <paramref name="size"/>² icon, row by row from the top.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = (x + ((sx + 0.5f) / Samples)) / size;
                        var v = (y + ((sy + 0.5f) / Samples)) / size;
                        sum += Shade(u, v);
                    }
                }

                var c = sum / (Samples * Samples);
                var i = ((y * size) + x) * 4;

                // Straight (not premultiplied) alpha, as image files keep it.
                var alpha = c.W;
                var rgb = alpha > 0f ? new Vector3(c.X, c.Y, c.Z) / alpha : Vector3.Zero;
                pixels[i] = ToByte(rgb.X);
                pixels[i + 1] = ToByte(rgb.Y);
                pixels[i + 2] = ToByte(rgb.Z);
                pixels[i + 3] = ToByte(alpha);
            }
        }

        return pixels;
    }

    /// <summary>The premultiplied colour at (u, v) in [0, 1]², v down.</summary>
    private static Vector4 Shade(float u, float v)
    {
        if (!InRoundedSquare(u, v, 0.06f, 0.2f))
        {
            return Vector4.Zero;
        }

        var sky = Vector3.Lerp(new Vector3(0.45f, 0.72f, 0.95f), new Vector3(0.78f, 0.9f, 1f), v);
        var colour = sky;

        // Sun at the top right.
        if (Vector2.Distance(new Vector2(u, v), new Vector2(0.76f, 0.26f)) < 0.1f)
        {
            colour = new Vector3(1f, 0.86f, 0.36f);
        }

        // The hill: a wide arc across the lower part.
        var hill = 0.72f + (0.18f * MathF.Pow((u - 0.5f) * 1.6f, 2f));
        if (v > hill)
        {
            colour = Vector3.Lerp(new Vector3(0.42f, 0.74f, 0.32f), new Vector3(0.28f, 0.56f, 0.24f), (v - hill) * 3f);
        }

        // The cottage: walls, roof, door and window.
        if (u > 0.3f && u < 0.7f && v > 0.5f && v < 0.8f)
        {
            colour = new Vector3(0.98f, 0.92f, 0.78f);
            if (u > 0.44f && u < 0.56f && v > 0.62f)
            {
                colour = new Vector3(0.55f, 0.34f, 0.2f);
            }
            else if (u > 0.34f && u < 0.42f && v > 0.56f && v < 0.66f)
            {
                colour = new Vector3(1f, 0.8f, 0.3f);
            }
        }

        var roofHalf = (v - 0.26f) / 0.26f * 0.27f;
        if (v > 0.26f && v < 0.52f && MathF.Abs(u - 0.5f) < roofHalf)
        {
            colour = v < 0.3f ? new Vector3(0.7f, 0.2f, 0.16f) : new Vector3(0.86f, 0.3f, 0.22f);
        }

        return new Vector4(colour, 1f);
    }

    private static bool InRoundedSquare(float u, float v, float margin, float radius)
    {
        var half = 0.5f - margin;
        var dx = MathF.Max(MathF.Abs(u - 0.5f) - (half - radius), 0f);
        var dy = MathF.Max(MathF.Abs(v - 0.5f) - (half - radius), 0f);
        return (dx * dx) + (dy * dy) <= radius * radius;
    }

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
