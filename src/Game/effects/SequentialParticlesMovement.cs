using System.Collections;
using Brindlecote.Engine.Particles;

namespace Brindlecote.Particles;

/// <summary>
/// The routine of a flight of particles released one after another from <c>from</c> and flown
/// each to <c>to</c> in its lifetime. Reusable: once stopped or finished, <see cref="Begin"/>
/// sets it up for the next flight, so a flight per visit allocates nothing.
/// </summary>
public sealed class SequentialParticlesMovement : IEnumerator
{
    private ParticleSystem? fx;
    private SequentialParticlesMovementArgs? args;
    private bool started;
    private int count;
    private float totalTime;
    private float elapsed;
    private int released;
    private System.Numerics.Vector3 startPosition;

    public object? Current => null;

    /// <summary>Sets up a flight of <paramref name="emitter"/> with <paramref name="flight"/>; it starts at the routine's first step.</summary>
    public SequentialParticlesMovement Begin(ParticleSystem emitter, SequentialParticlesMovementArgs flight)
    {
        fx = emitter;
        args = flight;
        started = false;
        return this;
    }

    public bool MoveNext()
    {
        if (fx is not { } emitter || args is not { } a)
        {
            return false;
        }

        if (!started)
        {
            started = true;
            Start(emitter, a);
        }
        else
        {
            Advance(emitter, a);
        }

        return elapsed < totalTime;
    }

    public void Reset() => started = false;

    private void Start(ParticleSystem emitter, SequentialParticlesMovementArgs a)
    {
        count = System.Math.Max(0, a.particlesCount);
        totalTime = (a.particleLifetime * count) + (a.delayBetweenParticles * count);
        emitter.Duration = totalTime;

        startPosition = a.from?.Position ?? System.Numerics.Vector3.Zero;
        if (a.reserve.Length < count)
        {
            a.reserve = new Particle[count];
            a.live = new Particle[count + 1];
        }

        for (var i = 0; i < count; i++)
        {
            a.reserve[i] = new Particle
            {
                Position = startPosition,
                StartLifetime = totalTime,
                RemainingLifetime = totalTime,
                StartSize = emitter.StartSize,
                StartColor = emitter.StartColor,
            };
        }

        emitter.Play();
        elapsed = 0f;
        released = 0;
    }

    private void Advance(ParticleSystem emitter, SequentialParticlesMovementArgs a)
    {
        elapsed += emitter.Time.DeltaTime;
        var live = a.live;
        var n = emitter.GetParticles(live.AsSpan(0, count));
        var start = (a.from?.Position ?? startPosition) + a.fromOffset;
        var end = (a.to?.Position ?? start) + a.toOffset;
        for (var i = 0; i < n; i++)
        {
            // A zero lifetime would divide by zero; such a particle is already at its end.
            var t = a.particleLifetime > 0f ? (a.particleLifetime - live[i].RemainingLifetime) / a.particleLifetime : 1f;
            live[i].Position = ParticleSystemExt.CustomLerp(start, end, ParticleSystemExt.ArcOffset, t);
        }

        if (elapsed >= a.delayBetweenParticles * released && released < count && !a.stopEmit)
        {
            var particle = a.reserve[released];
            particle.StartLifetime = a.particleLifetime;
            particle.RemainingLifetime = a.particleLifetime;
            live[n++] = particle;
            released++;
        }

        emitter.SetParticles(live, n);
    }
}
