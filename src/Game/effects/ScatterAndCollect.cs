using System.Numerics;
using Brindlecote.Engine.Particles;

namespace Brindlecote.Particles;

/// <summary>
/// One scatter-and-collect flight advanced a frame at a time: the particles arc from their start
/// points to resting points, wait there, then arc together into the collector. Reusable: a new
/// <see cref="Begin"/> starts over in the same buffers, so repeated flights allocate nothing.
/// </summary>
public sealed class ScatterAndCollect
{
    private enum Phase : byte
    {
        Done,
        Scatter,
        Rest,
        Collect,
    }

    private Particle[] live = [];
    private ParticleSystem? fx;
    private ScatterAndCollectArgs? args;
    private Phase phase;
    private float elapsed;

    public bool Flying => phase != Phase.Done;

    /// <summary>Makes room for <paramref name="count"/> particles ahead of the first flight that needs them.</summary>
    public void Reserve(int count)
    {
        if (live.Length < count)
        {
            live = new Particle[count];
        }
    }

    /// <summary>Places the particles at their start points and plays the emitter; the flight goes on in <see cref="Advance"/>.</summary>
    public void Begin(ParticleSystem emitter, ScatterAndCollectArgs flight)
    {
        fx = emitter;
        args = flight;
        var count = System.Math.Max(0, flight.particlesCount);
        var total = flight.scatterPhaseDuration + flight.delayBetweenPhases + flight.collectPhaseDuration;
        emitter.Duration = total;
        Reserve(count);

        for (var i = 0; i < count; i++)
        {
            live[i] = new Particle
            {
                Position = flight.scatterFromPositions[i],
                StartLifetime = total,
                RemainingLifetime = total,
                StartSize = emitter.StartSize,
                StartColor = emitter.StartColor,
                Rotation = (emitter.Scene.Random.NextSingle() * 6f) - 3f,
            };
        }

        emitter.SetParticles(live.AsSpan(0, count), count);
        emitter.Play();
        elapsed = 0f;
        phase = Phase.Scatter;
        if (flight.scatterPhaseDuration <= 0f)
        {
            EndScatter();
        }
    }

    /// <summary>One frame of <paramref name="delta"/> seconds; false once the flight is over.</summary>
    public bool Advance(float delta)
    {
        if (phase == Phase.Done)
        {
            return false;
        }

        var a = args!;
        elapsed += delta;
        switch (phase)
        {
            case Phase.Scatter:
                Place(a, collecting: false);
                if (elapsed >= a.scatterPhaseDuration)
                {
                    EndScatter();
                }

                break;
            case Phase.Rest:
                if (elapsed >= a.delayBetweenPhases)
                {
                    EndRest();
                }

                break;
            case Phase.Collect:
                Place(a, collecting: true);
                if (elapsed >= a.collectPhaseDuration)
                {
                    phase = Phase.Done;
                }

                break;
        }

        return Flying;
    }

    /// <summary>Ends the flight where it is; the emitter's particles age out by themselves.</summary>
    public void Stop() => phase = Phase.Done;

    private void EndScatter()
    {
        elapsed = 0f;
        phase = Phase.Rest;
        if (args!.delayBetweenPhases <= 0f)
        {
            EndRest();
        }
    }

    private void EndRest()
    {
        elapsed = 0f;
        phase = args!.collectPhaseDuration <= 0f ? Phase.Done : Phase.Collect;
    }

    private void Place(ScatterAndCollectArgs a, bool collecting)
    {
        var emitter = fx!;
        var n = emitter.GetParticles(live);
        if (collecting)
        {
            var end = (a.collectTo?.Position ?? Vector3.Zero) + a.collectToOffset;
            for (var k = 0; k < n; k++)
            {
                live[k].Position = ParticleSystemExt.CustomLerp(a.scatterToPositions[k], end, ParticleSystemExt.ArcOffset, elapsed / a.collectPhaseDuration);
            }
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                live[i].Position = ParticleSystemExt.CustomLerp(a.scatterFromPositions[i], a.scatterToPositions[i], ParticleSystemExt.ArcOffset, elapsed / a.scatterPhaseDuration);
            }
        }

        emitter.SetParticles(live, n);
    }
}
