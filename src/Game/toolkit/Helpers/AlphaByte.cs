namespace Brindlecote.Tools;

internal static class AlphaByte
{
    /// <summary>0…1 to 0…255, clamped and rounded to nearest.</summary>
    public static byte From(float alpha) => (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
}
