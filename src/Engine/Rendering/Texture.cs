namespace Brindlecote.Engine.Rendering;

/// <summary>
/// An image in CPU memory, 8-bit RGBA, rows from the top, made by code (icons, UI pieces, ground
/// detail). Drawing helpers blend over what is there. The window backend uploads a texture the
/// first time it is drawn and again whenever <see cref="Version"/> has changed, so change pixels
/// freely and call <see cref="Apply"/> once when done.
/// </summary>
public sealed class Texture
{
    private readonly byte[] pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}×{height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>RGBA bytes, row by row from the top; owned by the texture. Call <see cref="Apply"/> after writing.</summary>
    public byte[] Pixels => pixels;

    /// <summary>Grows with every <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Replaces one pixel (no blending).</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        pixels[i] = Color.ToByte(color.R);
        pixels[i + 1] = Color.ToByte(color.G);
        pixels[i + 2] = Color.ToByte(color.B);
        pixels[i + 3] = Color.ToByte(color.A);
    }

    /// <summary>Replaces every pixel.</summary>
    public void Fill(Color color)
    {
        SetPixel(0, 0, color);
        for (var i = 4; i < pixels.Length; i += 4)
        {
            Buffer.BlockCopy(pixels, 0, pixels, i, 4);
        }
    }

    /// <summary>Blends <paramref name="color"/> over one pixel with coverage <paramref name="coverage"/> in [0, 1]; outside pixels are ignored.</summary>
    public void BlendPixel(int x, int y, Color color, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var a = System.Math.Clamp(color.A * coverage, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }

        var i = Index(x, y);
        var dstA = pixels[i + 3] / 255f;
        var outA = a + (dstA * (1f - a));
        for (var c = 0; c < 3; c++)
        {
            var src = c == 0 ? color.R : c == 1 ? color.G : color.B;
            var dst = pixels[i + c] / 255f;
            pixels[i + c] = Color.ToByte(outA > 0f ? ((src * a) + (dst * dstA * (1f - a))) / outA : 0f);
        }

        pixels[i + 3] = Color.ToByte(outA);
    }

    /// <summary>Blends a filled rectangle (pixel units, top-left origin) with rounded corners of <paramref name="radius"/> pixels, antialiased.</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        radius = System.Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var cx = x + (width * 0.5f);
        var cy = y + (height * 0.5f);
        var hx = (width * 0.5f) - radius;
        var hy = (height * 0.5f) - radius;
        FillShape(x, y, width, height, color, (px, py) =>
        {
            // Signed distance to a rounded box, negative inside.
            var qx = MathF.Abs(px - cx) - hx;
            var qy = MathF.Abs(py - cy) - hy;
            var outside = MathF.Sqrt((MathF.Max(qx, 0f) * MathF.Max(qx, 0f)) + (MathF.Max(qy, 0f) * MathF.Max(qy, 0f)));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        });
    }

    /// <summary>Blends a filled circle (pixel units, top-left origin), antialiased.</summary>
    public void FillCircle(float centerX, float centerY, float radius, Color color) =>
        FillShape(centerX - radius, centerY - radius, radius * 2f, radius * 2f, color, (px, py) =>
            MathF.Sqrt(((px - centerX) * (px - centerX)) + ((py - centerY) * (py - centerY))) - radius);

    /// <summary>Blends a ring between <paramref name="innerRadius"/> and <paramref name="outerRadius"/>, antialiased.</summary>
    public void FillRing(float centerX, float centerY, float innerRadius, float outerRadius, Color color)
    {
        var mid = (innerRadius + outerRadius) * 0.5f;
        var half = (outerRadius - innerRadius) * 0.5f;
        FillShape(centerX - outerRadius, centerY - outerRadius, outerRadius * 2f, outerRadius * 2f, color, (px, py) =>
            MathF.Abs(MathF.Sqrt(((px - centerX) * (px - centerX)) + ((py - centerY) * (py - centerY))) - mid) - half);
    }

    /// <summary>Fills the pixels whose centres have a negative signed distance, with one pixel of edge softening.</summary>
    private void FillShape(float x, float y, float width, float height, Color color, Func<float, float, float> distance)
    {
        var x0 = System.Math.Max(0, (int)MathF.Floor(x) - 1);
        var y0 = System.Math.Max(0, (int)MathF.Floor(y) - 1);
        var x1 = System.Math.Min(Width - 1, (int)MathF.Ceiling(x + width) + 1);
        var y1 = System.Math.Min(Height - 1, (int)MathF.Ceiling(y + height) + 1);
        for (var py = y0; py <= y1; py++)
        {
            for (var px = x0; px <= x1; px++)
            {
                var d = distance(px + 0.5f, py + 0.5f);
                var coverage = System.Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0f)
                {
                    BlendPixel(px, py, color, coverage);
                }
            }
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture '{Name}'.");
        }

        return ((y * Width) + x) * 4;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
