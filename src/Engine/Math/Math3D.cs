using System.Numerics;

namespace Brindlecote.Engine.Math;

/// <summary>
/// The world's math conventions in one place: y up, +z forward, +x right, left-handed; Euler angles
/// in degrees applied z, then x, then y; quaternions (x, y, z, w). Rotating by the all-zero
/// quaternion leaves a vector unchanged, which callers rely on for "no rotation yet".
/// </summary>
public static class Math3D
{
    /// <summary>Vectors at most this long normalise to zero.</summary>
    public const float NormalizeEpsilon = 0.00001f;

    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;

    /// <summary>
    /// Rotates <paramref name="v"/> by <paramref name="q"/> with the matrix expansion
    /// (diagonal 1 − 2(y² + z²), ...); a zero quaternion acts as the identity.
    /// </summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        float x2 = q.X * 2f, y2 = q.Y * 2f, z2 = q.Z * 2f;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        return new Vector3(
            ((1f - (yy + zz)) * v.X) + ((xy - wz) * v.Y) + ((xz + wy) * v.Z),
            ((xy + wz) * v.X) + ((1f - (xx + zz)) * v.Y) + ((yz - wx) * v.Z),
            ((xz - wy) * v.X) + ((yz + wx) * v.Y) + ((1f - (xx + yy)) * v.Z));
    }

    /// <summary>The rotation by Euler angles in degrees: z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        // Poses mostly turn about one or two axes: a turn by zero is the identity, so it is left out.
        var q = x == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        if (y != 0f)
        {
            q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad) * q;
        }

        if (z != 0f)
        {
            q *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        }

        return q;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), of a unit quaternion.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2f * ((y * z) - (w * x));
        float ex, ey, ez;
        if (MathF.Abs(r12) < 0.999999f)
        {
            ex = MathF.Asin(-r12);
            ey = MathF.Atan2(2f * ((x * z) + (w * y)), 1f - (2f * ((x * x) + (y * y))));
            ez = MathF.Atan2(2f * ((x * y) + (w * z)), 1f - (2f * ((x * x) + (z * z))));
        }
        else
        {
            // Looking straight up or down: z and y turn about the same axis, so put it all in y.
            ex = r12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            ey = MathF.Atan2(-2f * ((x * z) - (w * y)), 1f - (2f * ((y * y) + (z * z))));
            ez = 0f;
        }

        return new Vector3(WrapDegrees(ex * Rad2Deg), WrapDegrees(ey * Rad2Deg), WrapDegrees(ez * Rad2Deg));
    }

    /// <summary>An angle in degrees moved into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        return r >= 360f ? 0f : r;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Normalize(axis), degrees * Deg2Rad);

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as possible; identity for a zero forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Normalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var r = Normalize(Vector3.Cross(up, f));
        if (r == Vector3.Zero)
        {
            // Forward parallel to up: any right will do; keep it stable.
            return FromToRotation(Vector3.UnitZ, f);
        }

        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The quaternion of the rotation matrix whose columns are right, up and forward.</summary>
    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.X, m01 = u.X, m02 = f.X;
        float m10 = r.Y, m11 = u.Y, m12 = f.Y;
        float m20 = r.Z, m21 = u.Z, m22 = f.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Quaternion.Normalize(q);
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Normalize(from);
        var b = Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var d = Vector3.Dot(a, b);
        if (d >= 1f - 1e-6f)
        {
            return Quaternion.Identity;
        }

        if (d <= -1f + 1e-6f)
        {
            // Opposite directions: half a turn about any axis at right angles to them.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    /// <summary>The vector scaled to length 1, or zero when it is at most 0.00001 long.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalize(Vector2 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector2.Zero;
    }

    /// <summary>The vector shortened to <paramref name="maxLength"/> when it is longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        var sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        var sq = v.LengthSquared();
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    /// <summary>The vector with its component along <paramref name="normal"/> removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        var sq = normal.LengthSquared();
        if (sq < float.Epsilon)
        {
            return v;
        }

        return v - (normal * (Vector3.Dot(v, normal) / sq));
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var sq = onNormal.LengthSquared();
        return sq < float.Epsilon ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>
    /// Spherical interpolation of two vectors: the direction turns on the arc between them and the
    /// length moves linearly. <paramref name="t"/> is clamped to [0, 1].
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        var la = a.Length();
        var lb = b.Length();
        if (la < NormalizeEpsilon || lb < NormalizeEpsilon)
        {
            return Vector3.Lerp(a, b, t);
        }

        var na = a / la;
        var nb = b / lb;
        var dot = System.Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        var length = la + ((lb - la) * t);
        if (dot > 0.9995f)
        {
            return Normalize(Vector3.Lerp(na, nb, t)) * length;
        }

        if (dot < -0.9995f)
        {
            // Opposite: turn about world up where possible, so a level direction stays level.
            var axis = MathF.Abs(na.Y) < 0.99f ? Vector3.UnitY - (na * na.Y) : Vector3.Cross(na, Vector3.UnitX);
            var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI * t);
            return Rotate(q, na) * length;
        }

        var theta = MathF.Acos(dot) * t;
        var rel = Vector3.Normalize(nb - (na * dot));
        return ((na * MathF.Cos(theta)) + (rel * MathF.Sin(theta))) * length;
    }

    /// <summary>The unsigned angle between two vectors in degrees (0 when either is zero).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var dot = System.Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>, in degrees, signed.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -angle : angle;
    }

    /// <summary>The angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var sq = delta.LengthSquared();
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance))
        {
            return target;
        }

        return current + (delta / MathF.Sqrt(sq) * maxDistance);
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>The shortest difference between two angles in degrees, in [−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>Interpolates two angles in degrees the short way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    public static float Repeat(float t, float length) =>
        System.Math.Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>The rotation's forward (+z) direction.</summary>
    public static Vector3 ForwardOf(Quaternion q) => Rotate(q, Vector3.UnitZ);

    public static Vector3 UpOf(Quaternion q) => Rotate(q, Vector3.UnitY);

    public static Vector3 RightOf(Quaternion q) => Rotate(q, Vector3.UnitX);
}
