using System.Numerics;

namespace Brindlecote.Engine.Particles;

/// <summary>One live particle, in world space. Lifetimes are in seconds of scaled time.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;

    /// <summary>Counts down to 0, when the system removes the particle.</summary>
    public float RemainingLifetime;
    public float StartSize;
    public Color32 StartColor;

    /// <summary>Rotation about the view axis in degrees.</summary>
    public float Rotation;

    /// <summary>Fraction of its life already lived, in [0, 1].</summary>
    public readonly float Age01 => StartLifetime > 0f ? 1f - System.Math.Clamp(RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
