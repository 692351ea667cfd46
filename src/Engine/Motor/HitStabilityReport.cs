using System.Numerics;

namespace Brindlecote.Engine.Motor;

/// <summary>How a contact was judged: whether the character could stand on it, and the surface normals on either side of an edge.</summary>
public struct HitStabilityReport
{
    /// <summary>The surface is no steeper than <see cref="CharacterMotor.MaxStableSlopeAngle"/> (or a ledge close enough to stand on).</summary>
    public bool IsStable;

    /// <summary>The contact is on an edge between two differently sloped surfaces.</summary>
    public bool LedgeDetected;

    /// <summary>Normal of the surface on the character's side of the contact.</summary>
    public Vector3 InnerNormal;

    /// <summary>Normal of the surface beyond the contact.</summary>
    public Vector3 OuterNormal;
}
