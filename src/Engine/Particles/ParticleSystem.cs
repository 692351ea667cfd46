using System.Numerics;

namespace Brindlecote.Engine.Particles;

/// <summary>
/// An emitter of world-space particles. It emits by rate and by a burst at play, moves particles
/// by their velocity and gravity, ages them and removes them when their lifetime runs out. Game
/// code may also read and write the live particles directly to move them by hand.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = new Particle[16];
    private float emitAccumulator;
    private uint randomState = 0x9E3779B9;

    // Authored look and behaviour ("main" module and friends).

    /// <summary>Seconds the system emits for after <see cref="Play"/> (a cycle when looping).</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; }

    /// <summary>Constant start size in world units.</summary>
    public float StartSize { get; set; } = 0.3f;

    public Color32 StartColor { get; set; } = Color32.White;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Particles emitted per second while playing.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Particles emitted at once when <see cref="Play"/> is called.</summary>
    public int BurstCount { get; set; }

    /// <summary>Radius of the upper half-sphere around the system that new particles start in and fly out of.</summary>
    public float ShapeRadius { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Size multiplier at the end of life (1 keeps the size, 0 shrinks to nothing).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>When true the alpha fades to 0 over each particle's life.</summary>
    public bool FadeOut { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>The look of one particle (a sprite or material); read by the renderer.</summary>
    public object? Look { get; set; }

    // Run-time state.

    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float PlaybackTime { get; private set; }

    public int ParticleCount { get; private set; }

    /// <summary>The live particles (read-only view; length <see cref="ParticleCount"/>).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, ParticleCount);

    protected internal override void Awake()
    {
        Scene.GetSystem<ParticleSimulation>().Register(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDestroy() => Scene.FindSystem<ParticleSimulation>()?.Unregister(this);

    protected internal override void OnDisable()
    {
        IsPlaying = false;
        IsEmitting = false;
        ParticleCount = 0;
    }

    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        PlaybackTime = 0f;
        emitAccumulator = 0f;
        if (BurstCount > 0)
        {
            Emit(BurstCount);
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            ParticleCount = 0;
            IsPlaying = false;
        }
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles with the start values.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count && ParticleCount < MaxParticles; i++)
        {
            var direction = RandomDirection();
            EnsureCapacity(ParticleCount + 1);
            particles[ParticleCount++] = new Particle
            {
                Position = origin + (direction * (ShapeRadius * NextFloat())),
                Velocity = direction * StartSpeed,
                StartLifetime = StartLifetime,
                RemainingLifetime = StartLifetime,
                StartSize = StartSize,
                StartColor = StartColor,
            };
        }

        IsPlaying = true;
    }

    /// <summary>Copies up to <c>buffer.Length</c> live particles into the caller's buffer; returns how many.</summary>
    public int GetParticles(Span<Particle> buffer)
    {
        var n = System.Math.Min(buffer.Length, ParticleCount);
        particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="source"/>.</summary>
    public void SetParticles(ReadOnlySpan<Particle> source, int count)
    {
        count = System.Math.Clamp(count, 0, source.Length);
        EnsureCapacity(count);
        source[..count].CopyTo(particles);
        ParticleCount = count;
        if (count > 0)
        {
            IsPlaying = true;
        }
    }

    /// <summary>One step of the system's own simulation, in seconds of scaled time.</summary>
    internal void Simulate(float dt)
    {
        if (!IsPlaying || dt <= 0f)
        {
            return;
        }

        PlaybackTime += dt;
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        var write = 0;
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            if (write != i)
            {
                particles[write] = p;
            }

            write++;
        }

        ParticleCount = write;

        if (IsEmitting)
        {
            if (RateOverTime > 0f)
            {
                emitAccumulator += RateOverTime * dt;
                var n = (int)emitAccumulator;
                emitAccumulator -= n;
                Emit(n);
            }

            if (PlaybackTime >= Duration)
            {
                if (Looping)
                {
                    PlaybackTime -= Duration;
                    if (BurstCount > 0)
                    {
                        Emit(BurstCount);
                    }
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }

        if (!IsEmitting && ParticleCount == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>The drawn size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + ((EndSizeFactor - 1f) * p.Age01));

    /// <summary>The drawn colour of a particle at its age.</summary>
    public Color32 ColorOf(in Particle p) =>
        FadeOut ? p.StartColor.WithAlpha((byte)(p.StartColor.A * (1f - p.Age01))) : p.StartColor;

    private void EnsureCapacity(int needed)
    {
        if (needed > particles.Length)
        {
            Array.Resize(ref particles, System.Math.Max(needed, particles.Length * 2));
        }
    }

    private float NextFloat()
    {
        // xorshift: emitters need cheap, repeatable variety, not quality randomness.
        randomState ^= randomState << 13;
        randomState ^= randomState >> 17;
        randomState ^= randomState << 5;
        return (randomState & 0xFFFFFF) / (float)0x1000000;
    }

    private Vector3 RandomDirection()
    {
        var z = (NextFloat() * 2f) - 1f;
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), MathF.Abs(z), r * MathF.Sin(a));
    }
}
