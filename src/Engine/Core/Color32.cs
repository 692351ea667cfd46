/*
 * Stores a colour as four bytes and converts or blends it through floats, clamping float inputs
 * first.
 */
namespace Brindlecote.Engine;

/// <summary>An 8-bit-per-channel colour with alpha.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>From channels in [0, 1], clamped.</summary>
    public static Color32 FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Color32 WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>
    /// The argument's type picks the overload: 1f gives alpha 255, a literal 1 gives alpha 1.
    /// </summary>
    public Color32 WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Channel-wise interpolation; <paramref name="t"/> clamped to [0, 1].</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        // The casts truncate: halfway from 0 to 255 is 127, while ToByte(0.5f) rounds to 128.
        return new Color32(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)(a.A + ((b.A - a.A) * t)));
    }

    /// <summary>
    /// Clamped as an int before the cast, so 1.2 becomes 306, then 255, instead of wrapping to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
