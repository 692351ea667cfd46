using System.Numerics;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// The six planes of a camera's view volume in world space, each as (normal, distance) with the
/// normal pointing inwards, for culling boxes the camera cannot see.
/// </summary>
public readonly struct Frustum
{
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;
    private readonly Vector4 near;
    private readonly Vector4 far;

    /// <summary>
    /// From a world-to-clip matrix in the row-vector convention with clip depth in [0, w]
    /// (as <see cref="Camera.GetViewProjection"/> gives).
    /// </summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = c4 + c1;
        right = c4 - c1;
        bottom = c4 + c2;
        top = c4 - c2;
        near = c3;
        far = c4 - c3;
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds box)
    {
        var center = (box.Min + box.Max) * 0.5f;
        var extents = (box.Max - box.Min) * 0.5f;
        return Inside(left, center, extents) && Inside(right, center, extents) && Inside(bottom, center, extents)
            && Inside(top, center, extents) && Inside(near, center, extents) && Inside(far, center, extents);
    }

    // The box reaches furthest along the plane's normal by |n|·extents from its centre.
    private static bool Inside(Vector4 plane, Vector3 center, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        return Vector3.Dot(normal, center) + Vector3.Dot(Vector3.Abs(normal), extents) + plane.W >= 0f;
    }
}
