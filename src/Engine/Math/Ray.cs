using System.Numerics;

namespace Brindlecote.Engine.Math;

/// <summary>A half-line in world space; <see cref="Direction"/> is unit length when built by the engine.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
