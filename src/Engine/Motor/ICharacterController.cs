using System.Numerics;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Motor;

/// <summary>
/// What a <see cref="CharacterMotor"/> asks of the component that steers it. The motor calls these
/// during its fixed step; the order of the calls is documented on <see cref="CharacterMotor"/>.
/// </summary>
public interface ICharacterController
{
    /// <summary>Replace <paramref name="currentRotation"/> with the rotation the character should have after this step.</summary>
    void UpdateRotation(ref Quaternion currentRotation, float deltaTime);

    /// <summary>Replace <paramref name="currentVelocity"/> (world units per second) with the velocity of this step.</summary>
    void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime);

    /// <summary>First call of every step.</summary>
    void BeforeCharacterUpdate(float deltaTime);

    /// <summary>After the ground was probed (and snapped to); <see cref="CharacterMotor.GroundingStatus"/> is fresh.</summary>
    void PostGroundingUpdate(float deltaTime);

    /// <summary>Last call of every step, after the character moved.</summary>
    void AfterCharacterUpdate(float deltaTime);

    /// <summary>Whether the character collides with <paramref name="coll"/> at all; asked once per shape and step.</summary>
    bool IsColliderValidForCollisions(Collider coll);

    /// <summary>The ground found by probing below the character.</summary>
    void OnGroundHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport);

    /// <summary>A shape met while moving.</summary>
    void OnMovementHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport);

    /// <summary>Lets the controller change how stable a hit is judged, before the motor acts on it.</summary>
    void ProcessHitStabilityReport(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, Vector3 atCharacterPosition, Quaternion atCharacterRotation, ref HitStabilityReport hitStabilityReport);

    /// <summary>A shape found overlapping the character at the start of a step (it is pushed out).</summary>
    void OnDiscreteCollisionDetected(Collider hitCollider);
}
