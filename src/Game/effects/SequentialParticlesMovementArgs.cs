using System.Numerics;
using Brindlecote.Engine;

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
}
