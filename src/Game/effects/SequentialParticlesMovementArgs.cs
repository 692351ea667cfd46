using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Particles;

namespace Brindlecote.Particles;

/// <summary>A flight of particles released one after another from a place to a (moving) target.</summary>
public sealed class SequentialParticlesMovementArgs
{
    public Transform? from;
    public Vector3 fromOffset;
    public Transform? to;
    public Vector3 toOffset;
    public int particlesCount;
    public float particleLifetime;
    public float delayBetweenParticles;

    /// <summary>Set by the caller at any time: no further particles are released.</summary>
    public bool stopEmit;

    // The flight's particle buffers, kept with the arguments: arguments used again for the next
    // flight (one per visit to an exchanger) bring their buffers along.
    internal Particle[] reserve = [];
    internal Particle[] live = [];
}
