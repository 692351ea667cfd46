namespace Brindlecote.Engine.Tweening;

/// <summary>A tween of a value reached through a getter and a setter.</summary>
internal sealed class ValueTween<TValue> : TweenNode
    where TValue : struct
{
    internal Func<TValue>? Getter;
    internal Action<TValue>? Setter;
    internal TValue From;
    internal TValue To;

    /// <summary>The owner the tween was started for, if any, so killing the owner's tweens reaches it.</summary>
    internal override object? Target => Link;

    internal override void Capture() => From = Getter!();

    internal override void Evaluate(double local)
    {
        var t = Easing.Evaluate(Ease, CycleFraction(local, out var loop));
        Setter!(LoopType == LoopType.Incremental && loop > 0
            ? TweenValues.LerpIncremental(From, To, t, loop)
            : TweenValues.Lerp(From, To, t));
    }

    internal override void Recycle()
    {
        ResetCommon();
        Getter = null;
        Setter = null;
        From = default;
        To = default;
        Runner.Return(this);
    }
}
