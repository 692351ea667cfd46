using System.Numerics;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Rendering;

public static class BoundsExtensions
{
    /// <summary>Half the size along each axis.</summary>
    public static Vector3 Extents(this Bounds bounds) => (bounds.Max - bounds.Min) * 0.5f;

    /// <summary>The axis-aligned box around <paramref name="bounds"/> after <paramref name="matrix"/> (row-vector convention, as <see cref="Transform.LocalToWorld"/>).</summary>
    public static Bounds Transformed(this Bounds bounds, in Matrix4x4 matrix)
    {
        // Arvo's method: the extent along each output axis is the sum of |m| times the input extents.
        var center = Vector3.Transform(bounds.Center, matrix);
        var e = bounds.Extents();
        var extents = new Vector3(
            (MathF.Abs(matrix.M11) * e.X) + (MathF.Abs(matrix.M21) * e.Y) + (MathF.Abs(matrix.M31) * e.Z),
            (MathF.Abs(matrix.M12) * e.X) + (MathF.Abs(matrix.M22) * e.Y) + (MathF.Abs(matrix.M32) * e.Z),
            (MathF.Abs(matrix.M13) * e.X) + (MathF.Abs(matrix.M23) * e.Y) + (MathF.Abs(matrix.M33) * e.Z));
        return new Bounds(center - extents, center + extents);
    }
}
