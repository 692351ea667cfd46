using System.Numerics;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Motor;

/// <summary>What the motor found below the character in the current step.</summary>
public struct CharacterGroundingReport
{
    /// <summary>Some ground is within reach below the character.</summary>
    public bool FoundAnyGround;

    /// <summary>The ground is one the character stands on (not too steep).</summary>
    public bool IsStableOnGround;

    /// <summary>The character is leaving a ledge, so it was not pulled down onto the ground this step.</summary>
    public bool SnappingPrevented;

    /// <summary>Unit normal at the contact point (up when nothing was found).</summary>
    public Vector3 GroundNormal;

    /// <summary>Normal of the surface on the character's side of a ledge (the ground normal away from ledges).</summary>
    public Vector3 InnerGroundNormal;

    /// <summary>Normal of the surface beyond a ledge (the ground normal away from ledges).</summary>
    public Vector3 OuterGroundNormal;

    /// <summary>The ground's shape, or null.</summary>
    public Collider? GroundCollider;

    /// <summary>World point where the capsule touches the ground.</summary>
    public Vector3 GroundPoint;
}
