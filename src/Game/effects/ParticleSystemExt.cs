using System.Collections;
using System.Numerics;
using Brindlecote.Engine.Particles;

namespace Brindlecote.Particles;

/// <summary>
/// Routines that fly an emitter's particles by hand along arcs between world points. The emitters
/// simulate in world space and do not emit on their own; the routines place every particle every
/// frame and leave ageing to the emitter.
/// </summary>
public static class ParticleSystemExt
{
    /// <summary>Every flight arcs through a control point this far above its start.</summary>
    public static readonly Vector3 ArcOffset = new(0f, 5f, 0f);

    /// <summary>
    /// The quadratic Bézier point at <paramref name="time"/> from <paramref name="start"/> to
    /// <paramref name="end"/> with the control point <paramref name="start"/> + <paramref name="offset"/>;
    /// <paramref name="time"/> is not clamped.
    /// </summary>
    public static Vector3 CustomLerp(Vector3 start, Vector3 end, Vector3 offset, float time)
    {
        var u = 1f - time;
        return (u * u * start) + (2f * u * time * (start + offset)) + (time * time * end);
    }

    /// <summary>Releases the particles one by one from <c>from</c> and flies each to <c>to</c> in its lifetime.</summary>
    public static IEnumerator SequentialParticlesMovementToTransform(ParticleSystem fx, SequentialParticlesMovementArgs args) =>
        new SequentialParticlesMovement().Begin(fx, args);

    /// <summary>Throws the particles onto their landing points, rests them, then gathers them into <c>collectTo</c>.</summary>
    public static IEnumerator ScatterAndCollectToTransform(ParticleSystem fx, ScatterAndCollectArgs args)
    {
        var flight = new ScatterAndCollect();
        flight.Begin(fx, args);
        while (flight.Flying)
        {
            yield return null;
            flight.Advance(fx.Time.DeltaTime);
        }
    }
}
