namespace Brindlecote.Engine.Tweening;

/// <summary>
/// A value of a kind of object that tweens can animate: the extension point for new targets.
/// Write one sealed subclass per property and keep a single instance of it (a static field), so
/// starting a tween captures no closure. Values of type <see cref="float"/>,
/// <see cref="System.Numerics.Vector2"/>, <see cref="System.Numerics.Vector3"/>,
/// <see cref="System.Numerics.Vector4"/>, <see cref="Color32"/> and <see cref="Rendering.Color"/>
/// are interpolated linearly and
/// <see cref="System.Numerics.Quaternion"/> spherically; other value types must override
/// <see cref="Interpolate"/>.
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
    /// leave [0, 1]: back eases overshoot, and in cycle k of an incremental loop it runs from k to
    /// k + 1. Only called for value types without built-in support.
    /// </summary>
    protected virtual TValue Interpolate(TValue from, TValue to, float t) =>
        throw new NotSupportedException($"{GetType().Name} must override Interpolate to tween values of type {typeof(TValue).Name}.");

    internal TValue Lerp(TValue from, TValue to, float t) =>
        TweenValues.IsBuiltIn<TValue>() ? TweenValues.Lerp(from, to, t) : Interpolate(from, to, t);

    internal TValue LerpIncremental(TValue from, TValue to, float t, long loop) =>
        TweenValues.IsBuiltIn<TValue>() ? TweenValues.LerpIncremental(from, to, t, loop) : Interpolate(from, to, t + loop);
}
