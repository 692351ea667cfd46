/*
 * Capture reads the start value through Property, and Evaluate then writes the eased blend of From
 * and To to the target, so TargetObject and Property must be set before either runs.
 */
namespace Brindlecote.Engine.Tweening;

/// <summary>A tween of one property of one target from its start value to an end value.</summary>
internal sealed class PropertyTween<TTarget, TValue> : TweenNode
    where TTarget : class
    where TValue : struct
{
    internal TTarget? TargetObject;
    internal TweenProperty<TTarget, TValue>? Property;
    internal TValue From;
    internal TValue To;

    internal override object? Target => TargetObject;

    internal override void Capture() => From = Property!.Get(TargetObject!);

    internal override void Evaluate(double local)
    {
        var t = Easing.Evaluate(Ease, CycleFraction(local, out var loop));
        var property = Property!;
        // Cycle 0 has no earlier change to build on, so it uses plain Lerp even when incremental.
        var value = LoopType == LoopType.Incremental && loop > 0
            ? property.LerpIncremental(From, To, t, loop)
            : property.Lerp(From, To, t);
        property.Set(TargetObject!, value);
    }

    internal override void Recycle()
    {
        ResetCommon();
        // Dropped so that a pooled node doesn't keep its target alive.
        TargetObject = null;
        Property = null;
        From = default;
        To = default;
        Runner.Return(this);
    }
}
