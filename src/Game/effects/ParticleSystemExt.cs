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
        var reserve = new Particle[count];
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
        var live = new Particle[count + 1];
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
        var count = System.Math.Max(0, args.particlesCount);
        var total = args.scatterPhaseDuration + args.delayBetweenPhases + args.collectPhaseDuration;
        fx.Duration = total;

        var live = new Particle[count];
        for (var i = 0; i < count; i++)
        {
            live[i] = new Particle
            {
                Position = args.scatterFromPositions[i],
                StartLifetime = total,
                RemainingLifetime = total,
                StartSize = fx.StartSize,
                StartColor = fx.StartColor,
                Rotation = (fx.Scene.Random.NextSingle() * 6f) - 3f,
            };
        }

        fx.SetParticles(live, count);
        fx.Play();

        var elapsed = 0f;
        while (elapsed < args.scatterPhaseDuration)
        {
            yield return null;
            elapsed += fx.Time.DeltaTime;
            var n = fx.GetParticles(live);
            for (var i = 0; i < n; i++)
            {
                live[i].Position = CustomLerp(args.scatterFromPositions[i], args.scatterToPositions[i], ArcOffset, elapsed / args.scatterPhaseDuration);
            }

            fx.SetParticles(live, n);
        }

        elapsed = 0f;
        while (elapsed < args.delayBetweenPhases)
        {
            yield return null;
            elapsed += fx.Time.DeltaTime;
        }

        elapsed = 0f;
        if (args.collectPhaseDuration <= 0f)
        {
            yield break;
        }

        while (true)
        {
            yield return null;
            elapsed += fx.Time.DeltaTime;
            var n = fx.GetParticles(live);
            var end = (args.collectTo?.Position ?? Vector3.Zero) + args.collectToOffset;
            for (var k = 0; k < n; k++)
            {
                live[k].Position = CustomLerp(args.scatterToPositions[k], end, ArcOffset, elapsed / args.collectPhaseDuration);
            }

            fx.SetParticles(live, n);
            if (elapsed >= args.collectPhaseDuration)
            {
                yield break;
            }
        }
    }
}
