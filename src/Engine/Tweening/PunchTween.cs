using System.Numerics;

namespace Brindlecote.Engine.Tweening;

/// <summary>
/// A shake that swings a vector property away from its start value by up to a punch and back,
/// dying down to rest exactly at the end of each cycle.
/// </summary>
internal sealed class PunchTween<TTarget> : TweenNode
    where TTarget : class
{
    internal TTarget? TargetObject;
    internal TweenProperty<TTarget, Vector3>? Property;
    internal Vector3 From;
    internal Vector3 Punch;
    internal int Vibrato;
    internal float Elasticity;

    internal override object? Target => TargetObject;

    /// <summary>
    /// The offset, as a fraction of the punch, at eased fraction <paramref name="t"/>:
    /// <paramref name="vibrato"/> half swings under a linearly falling envelope, the swings back
    /// past the start scaled by <paramref name="elasticity"/> (0: never past the start, 1: as far as
    /// forward). 0 at both ends.
    /// </summary>
    internal static float Shape(float t, int vibrato, float elasticity)
    {
        if (t is <= 0f or >= 1f)
        {
            return 0f;
        }

        var swing = MathF.Sin(t * MathF.PI * vibrato);
        if (swing < 0f)
        {
            swing *= elasticity;
        }

        return swing * (1f - t);
    }

    internal override void Capture() => From = Property!.Get(TargetObject!);

    internal override void Evaluate(double local)
    {
        var t = Easing.Evaluate(Ease, CycleFraction(local, out _));
        Property!.Set(TargetObject!, From + (Punch * Shape(t, Vibrato, Elasticity)));
    }

    internal override void Recycle()
    {
        ResetCommon();
        TargetObject = null;
        Property = null;
        From = default;
        Punch = default;
        Runner.Return(this);
    }
}
