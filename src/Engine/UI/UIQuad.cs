using System.Numerics;

namespace Brindlecote.Engine.UI;

/// <summary>Four corners of a (possibly rotated) rectangle, in order around it.</summary>
public readonly record struct UIQuad(Vector2 A, Vector2 B, Vector2 C, Vector2 D)
{
    /// <summary>Whether <paramref name="p"/> lies inside or on the edge of the convex quad (either winding).</summary>
    public bool Contains(Vector2 p)
    {
        var s1 = Cross(A, B, p);
        var s2 = Cross(B, C, p);
        var s3 = Cross(C, D, p);
        var s4 = Cross(D, A, p);
        var hasNegative = s1 < 0f || s2 < 0f || s3 < 0f || s4 < 0f;
        var hasPositive = s1 > 0f || s2 > 0f || s3 > 0f || s4 > 0f;
        return !(hasNegative && hasPositive) && (A != C);
    }

    public Vector2 Center => (A + B + C + D) * 0.25f;

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
}
