using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// A value of a kind of object that tweens can animate: the extension point for new targets.
/// Write one sealed subclass per property and keep a single instance of it (a static field), so
/// starting a tween captures no closure. Values of type <see cref="float"/>, <see cref="Vector2"/>,
/// <see cref="Vector3"/> and <see cref="Vector4"/> are interpolated linearly and
/// <see cref="Quaternion"/> spherically; other value types must override <see cref="Interpolate"/>.
/// </summary>
/// <typeparam name="TTarget">The animated object. A component (or a game object) as target also
/// ends the tween silently when it is destroyed.</typeparam>
/// <typeparam name="TValue">The animated value.</typeparam>
public abstract class TweenProperty<TTarget, TValue>
    where TTarget : class
    where TValue : struct
{
    /// <summary>Reads the value; called once when the tween starts, to take its start value.</summary>
    public abstract TValue Get(TTarget target);

    /// <summary>Writes the value; called on every frame the tween runs.</summary>
    public abstract void Set(TTarget target, TValue value);

    /// <summary>
    /// The value at eased fraction <paramref name="t"/> between two values. <paramref name="t"/> may
    /// leave [0, 1] (back eases overshoot). Only called for value types without built-in support.
    /// </summary>
    protected virtual TValue Interpolate(TValue from, TValue to, float t) =>
        throw new NotSupportedException($"{GetType().Name} must override Interpolate to tween values of type {typeof(TValue).Name}.");

    internal TValue Lerp(TValue from, TValue to, float t)
    {
        // The type tests fold away when the JIT specialises for each value type.
        if (typeof(TValue) == typeof(float))
        {
            var a = Unsafe.As<TValue, float>(ref from);
            var r = a + ((Unsafe.As<TValue, float>(ref to) - a) * t);
            return Unsafe.As<float, TValue>(ref r);
        }

        if (typeof(TValue) == typeof(Vector2))
        {
            var a = Unsafe.As<TValue, Vector2>(ref from);
            var r = a + ((Unsafe.As<TValue, Vector2>(ref to) - a) * t);
            return Unsafe.As<Vector2, TValue>(ref r);
        }

        if (typeof(TValue) == typeof(Vector3))
        {
            var a = Unsafe.As<TValue, Vector3>(ref from);
            var r = a + ((Unsafe.As<TValue, Vector3>(ref to) - a) * t);
            return Unsafe.As<Vector3, TValue>(ref r);
        }

        if (typeof(TValue) == typeof(Vector4))
        {
            var a = Unsafe.As<TValue, Vector4>(ref from);
            var r = a + ((Unsafe.As<TValue, Vector4>(ref to) - a) * t);
            return Unsafe.As<Vector4, TValue>(ref r);
        }

        if (typeof(TValue) == typeof(Quaternion))
        {
            var r = Quaternion.Normalize(Quaternion.Slerp(Unsafe.As<TValue, Quaternion>(ref from), Unsafe.As<TValue, Quaternion>(ref to), t));
            return Unsafe.As<Quaternion, TValue>(ref r);
        }

        return Interpolate(from, to, t);
    }
}
