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
    public static IEnumerator SequentialParticlesMovementToTransform(ParticleSystem fx, SequentialParticlesMovementArgs args)
    {
        var count = System.Math.Max(0, args.particlesCount);
        var totalTime = (args.particleLifetime * count) + (args.delayBetweenParticles * count);
        fx.Duration = totalTime;

        var startPosition = args.from?.Position ?? Vector3.Zero;
        if (args.reserve.Length < count)
        {
            args.reserve = new Particle[count];
            args.live = new Particle[count + 1];
        }

        var reserve = args.reserve;
        for (var i = 0; i < count; i++)
        {
            reserve[i] = new Particle
            {
                Position = startPosition,
                StartLifetime = totalTime,
                RemainingLifetime = totalTime,
                StartSize = fx.StartSize,
                StartColor = fx.StartColor,
            };
        }

        fx.Play();
        var elapsed = 0f;
        var released = 0;
        var live = args.live;
        while (elapsed < totalTime)
        {
            yield return null;
            elapsed += fx.Time.DeltaTime;

            var n = fx.GetParticles(live.AsSpan(0, count));
            var start = (args.from?.Position ?? startPosition) + args.fromOffset;
            var end = (args.to?.Position ?? start) + args.toOffset;
            for (var i = 0; i < n; i++)
            {
                // A zero lifetime would divide by zero; such a particle is already at its end.
                var t = args.particleLifetime > 0f ? (args.particleLifetime - live[i].RemainingLifetime) / args.particleLifetime : 1f;
                live[i].Position = CustomLerp(start, end, ArcOffset, t);
            }

            if (elapsed >= args.delayBetweenParticles * released && released < count && !args.stopEmit)
            {
                var particle = reserve[released];
                particle.StartLifetime = args.particleLifetime;
                particle.RemainingLifetime = args.particleLifetime;
                live[n++] = particle;
                released++;
            }

            fx.SetParticles(live, n);
        }
    }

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
