using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Particles;

namespace Brindlecote.FrameworkUI.HyperCasual;

/// <summary>
/// Launches reward bursts (coins flying to the coin counter) on a small pool of particle systems:
/// a system whose object is inactive is free, an active one is in flight.
/// </summary>
public sealed class UIParticles : UIBaseParticles
{
    private static readonly Vector3 CurveOffset = new(3f, 1.5f, 0f);

    [SerializeField]
    private ParticleSystem[] coinsParticleSystems = [];
    private Random? random;

    // Filled for each burst and copied by the system, so one buffer serves every burst.
    private Particle[] burst = [];

    /// <summary>The pooled systems (scene data).</summary>
    public ParticleSystem[] CoinsParticleSystems
    {
        get => coinsParticleSystems;
        set => coinsParticleSystems = value ?? [];
    }

    /// <summary>The random source of the scatter and sizes; the scene's unless one is given.</summary>
    public Random Random
    {
        get => random ?? Scene.Random;
        set => random = value;
    }

    /// <summary>
    /// Flies <paramref name="args"/>' particles from near their start points to their end points
    /// over <paramref name="duration"/> seconds; <paramref name="callback"/> runs when they have
    /// arrived, or at once when every system of the pool is in flight.
    /// </summary>
    public void RewardGems(ParticlesArgs args, float duration, Action? callback)
    {
        var count = args.ParticlesCount;
        if (burst.Length < count)
        {
            burst = new Particle[count];
        }

        var particles = burst;
        var lifetime = duration + 0.1f;
        for (var i = 0; i < count; i++)
        {
            particles[i] = new Particle
            {
                Position = args.StartPos[i] + new Vector3(Range(-1f, 1f), Range(-1f, 1f), 0f),
                StartColor = i < args.StartColors.Length ? args.StartColors[i] : Color32.White,
                StartSize = Range(0.6f, 0.8f),
                RemainingLifetime = lifetime,
                StartLifetime = lifetime,
            };
        }

        ParticleSystem? free = null;
        foreach (var system in coinsParticleSystems)
        {
            if (system is not null && !system.GameObject.ActiveSelf)
            {
                free = system;
                break;
            }
        }

        if (free is null)
        {
            callback?.Invoke();
            return;
        }

        free.GameObject.SetActive(true);
        free.SetParticles(particles, count);
        free.Duration = duration;
        free.Play();
        StartRoutine(CurveMovement(free, count, CurveOffset, args.EndPos, args.EndColors, duration, callback));
    }

    private float Range(float min, float max) => min + (Random.NextSingle() * (max - min));
}
