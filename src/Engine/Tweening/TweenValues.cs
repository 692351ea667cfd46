using System.Numerics;
using System.Runtime.CompilerServices;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// Interpolation of the value types tweens support without help: <see cref="float"/>,
/// <see cref="Vector2"/>, <see cref="Vector3"/>, <see cref="Vector4"/>, <see cref="Color32"/> and
/// <see cref="Color"/> linearly, <see cref="Quaternion"/> spherically. The fraction may leave
/// [0, 1] (back eases overshoot, incremental loops go on past the end).
/// </summary>
internal static class TweenValues
{
    // The type tests fold away when the JIT specialises for each value type.
    internal static bool IsBuiltIn<T>()
        where T : struct =>
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3)
        || typeof(T) == typeof(Vector4) || typeof(T) == typeof(Quaternion) || typeof(T) == typeof(Color32)
        || typeof(T) == typeof(Color);

    internal static T Lerp<T>(T from, T to, float t)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            var a = Unsafe.As<T, float>(ref from);
            var r = a + ((Unsafe.As<T, float>(ref to) - a) * t);
            return Unsafe.As<float, T>(ref r);
        }

        if (typeof(T) == typeof(Vector2))
        {
            var a = Unsafe.As<T, Vector2>(ref from);
            var r = a + ((Unsafe.As<T, Vector2>(ref to) - a) * t);
            return Unsafe.As<Vector2, T>(ref r);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var a = Unsafe.As<T, Vector3>(ref from);
            var r = a + ((Unsafe.As<T, Vector3>(ref to) - a) * t);
            return Unsafe.As<Vector3, T>(ref r);
        }

        if (typeof(T) == typeof(Vector4))
        {
            var a = Unsafe.As<T, Vector4>(ref from);
            var r = a + ((Unsafe.As<T, Vector4>(ref to) - a) * t);
            return Unsafe.As<Vector4, T>(ref r);
        }

        if (typeof(T) == typeof(Quaternion))
        {
            var r = Quaternion.Normalize(Quaternion.Slerp(Unsafe.As<T, Quaternion>(ref from), Unsafe.As<T, Quaternion>(ref to), t));
            return Unsafe.As<Quaternion, T>(ref r);
        }

        if (typeof(T) == typeof(Color32))
        {
            var a = Unsafe.As<T, Color32>(ref from);
            var b = Unsafe.As<T, Color32>(ref to);
            var r = new Color32(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
            return Unsafe.As<Color32, T>(ref r);
        }

        if (typeof(T) == typeof(Color))
        {
            var a = Unsafe.As<T, Color>(ref from);
            var b = Unsafe.As<T, Color>(ref to);
            var r = new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
            return Unsafe.As<Color, T>(ref r);
        }

        throw new NotSupportedException($"Values of type {typeof(T).Name} have no built-in interpolation.");
    }

    /// <summary>The value at eased fraction <paramref name="t"/> of cycle <paramref name="loop"/> of an incremental loop.</summary>
    internal static T LerpIncremental<T>(T from, T to, float t, long loop)
        where T : struct
    {
        if (typeof(T) != typeof(Quaternion))
        {
            return Lerp(from, to, t + loop);
        }

        // Each cycle turns by the same rotation again: delta^loop applied after this cycle's turn.
        var a = Unsafe.As<T, Quaternion>(ref from);
        var b = Unsafe.As<T, Quaternion>(ref to);
        var delta = Quaternion.Normalize(b * Quaternion.Conjugate(a));
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        var within = Quaternion.Normalize(Quaternion.Slerp(a, b, t));
        if (sinHalf < 1e-6f)
        {
            return Unsafe.As<Quaternion, T>(ref within);
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var turns = Quaternion.CreateFromAxisAngle(axis, (float)((angle * (double)loop) % (4.0 * System.Math.PI)));
        var r = Quaternion.Normalize(turns * within);
        return Unsafe.As<Quaternion, T>(ref r);
    }

    private static byte Channel(byte a, byte b, float t)
    {
        var v = MathF.Round(a + ((b - a) * t));
        return (byte)(v <= 0f ? 0 : v >= 255f ? 255 : (int)v);
    }
}
