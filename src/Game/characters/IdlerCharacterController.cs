using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Idler;

/// <summary>
/// Turns a character's movement wishes (the player's stick, a worker's move and look vectors) into
/// the rotation and velocity its <see cref="CharacterMotor"/> asks for in every fixed step:
/// smoothed, laid along the ground's slope, and with gravity and drag once it leaves the ground.
/// </summary>
public sealed class IdlerCharacterController : Component, ICharacterController
{
    /// <summary>The motor this controller steers.</summary>
    public CharacterMotor? Motor;

    /// <summary>Walking speed at full input, in units per second.</summary>
    public float MaxStableMoveSpeed = 10f;

    /// <summary>How fast the ground velocity approaches its target, per second.</summary>
    public float StableMovementSharpness = 15f;

    /// <summary>How fast the facing approaches the look direction, per second.</summary>
    public float OrientationSharpness = 10f;

    public OrientationMethod OrientationMethod = OrientationMethod.TowardsCamera;

    /// <summary>Limit of input-driven horizontal speed in the air, in units per second.</summary>
    public float MaxAirMoveSpeed = 15f;

    /// <summary>Input acceleration in the air, in units per second squared.</summary>
    public float AirAccelerationSpeed = 15f;

    /// <summary>Air drag, per second.</summary>
    public float Drag = 0.1f;

    /// <summary>Shapes the character passes through.</summary>
    public List<Collider> IgnoredColliders = [];

    public BonusOrientationMethod BonusOrientationMethod = BonusOrientationMethod.None;

    /// <summary>How fast the up axis is steered, per second.</summary>
    public float BonusOrientationSharpness = 10f;

    /// <summary>Acceleration in the air, in units per second squared.</summary>
    public Vector3 Gravity = new(0f, -30f, 0f);

    /// <summary>
    /// Below this share of the walking speed left along a wall, a character pushing into it stays
    /// put rather than being turned: it is walking straight at it, and picking a side would jitter.
    /// </summary>
    public float MinSlideShare = 0.12f;

    /// <summary>
    /// Whether a slanted walk into a face is turned along it. The player's is; a worker follows
    /// its navigation path's corners, which already keep clear, and turning it away from the next
    /// corner would only pin it against the wall it rounds.
    /// </summary>
    public bool SlidesAlongObstacles = true;

    private Vector3 _moveInputVector;
    private Vector3 _lookInputVector;

    // Fixed steps a face that was run into is remembered. Sliding along it at full pace, the
    // character no longer touches it every step; forgetting it at once would turn the wish back
    // into the face on the next step and lose the pace to the motor's projection again.
    private const int ObstructionMemorySteps = 4;

    // The sideways face of what was last run into (flattened to the ground plane), and for how many more steps it counts.
    private Vector3 _obstructionNormal;
    private int _obstructionSteps;

    // The speed asked for on the ground in the last fixed step.
    private float _lastGroundSpeed;

    public CharacterState CurrentCharacterState { get; private set; }

    protected override void Start()
    {
        CurrentCharacterState = CharacterState.Default;
        Motor ??= GetComponent<CharacterMotor>();
        if (Motor is not null)
        {
            Motor.CharacterController = this;
        }
    }

    /// <summary>The player's stick, with the camera the stick is relative to.</summary>
    public void SetInputs(PlayerCharacterInputs inputs)
    {
        var up = Motor?.CharacterUp ?? Vector3.UnitY;
        var move = Math3D.ClampMagnitude(new Vector3(inputs.MoveAxisRight, 0f, inputs.MoveAxisForward), 1f);

        var cameraDirection = Math3D.Normalize(Math3D.ProjectOnPlane(Math3D.Rotate(inputs.CameraRotation, Vector3.UnitZ), up));
        if (cameraDirection == Vector3.Zero)
        {
            // A camera looking straight along the up axis: its up tells where "forward" is.
            cameraDirection = Math3D.Normalize(Math3D.ProjectOnPlane(Math3D.Rotate(inputs.CameraRotation, Vector3.UnitY), up));
        }

        var cameraRotation = Math3D.LookRotation(cameraDirection, up);
        _moveInputVector = Math3D.Rotate(cameraRotation, move);
        _lookInputVector = OrientationMethod switch
        {
            OrientationMethod.TowardsCamera => cameraDirection,
            _ => Math3D.Normalize(_moveInputVector),
        };
    }

    /// <summary>A worker's steering, taken as given.</summary>
    public void SetInputs(AICharacterInputs inputs)
    {
        _moveInputVector = inputs.MoveVector;
        _lookInputVector = inputs.LookVector;
    }

    /// <summary>Turns the character at once, without easing or interpolation.</summary>
    public void SetRotation(Quaternion rotation) => Motor?.SetRotation(rotation);

    /// <summary>
    /// Puts the character at <paramref name="position"/> at once and standing still: no easing
    /// from where it was, and no speed (a fall's, say) carried along.
    /// </summary>
    public void PlaceAt(Vector3 position)
    {
        if (Motor is null)
        {
            Transform.Position = position;
            return;
        }

        Motor.SetPosition(position, bypassInterpolation: true);
        Motor.SetVelocity(Vector3.Zero);
    }

    public void UpdateRotation(ref Quaternion currentRotation, float deltaTime)
    {
        if (Motor is null)
        {
            return;
        }

        var motorUp = Motor.CharacterUp;
        if (_lookInputVector != Vector3.Zero && OrientationSharpness > 0f)
        {
            var t = 1f - MathF.Exp(-OrientationSharpness * deltaTime);
            var direction = Math3D.Normalize(Math3D.Slerp(Motor.CharacterForward, _lookInputVector, t));
            currentRotation = Math3D.LookRotation(direction, motorUp);
        }

        var currentUp = Math3D.Rotate(currentRotation, Vector3.UnitY);
        var s = 1f - MathF.Exp(-BonusOrientationSharpness * deltaTime);
        if (BonusOrientationMethod == BonusOrientationMethod.TowardsGroundSlopeAndGravity && Motor.GroundingStatus.IsStableOnGround)
        {
            // Pivot about the centre of the lower half sphere, not the feet.
            var radius = Motor.CapsuleRadius;
            var hemisphere = Motor.TransientPosition + (currentUp * radius);
            var towards = Math3D.Slerp(motorUp, Motor.GroundingStatus.GroundNormal, s);
            currentRotation = Math3D.FromToRotation(currentUp, towards) * currentRotation;
            Motor.TransientPosition = hemisphere + (Math3D.Rotate(currentRotation, -Vector3.UnitY) * radius);
            return;
        }

        var target = BonusOrientationMethod == BonusOrientationMethod.None ? Vector3.UnitY : -Math3D.Normalize(Gravity);
        currentRotation = Math3D.FromToRotation(currentUp, Math3D.Slerp(currentUp, target, s)) * currentRotation;
    }

    public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
    {
        if (Motor is null)
        {
            return;
        }

        var up = Motor.CharacterUp;
        var move = _moveInputVector;
        var ground = Motor.GroundingStatus;
        if (ground.IsStableOnGround)
        {
            var speed = currentVelocity.Length();
            var normal = ground.GroundNormal;
            if (speed > 0f && ground.SnappingPrevented)
            {
                // At a ledge: take the surface the character is heading onto.
                normal = Vector3.Dot(Motor.TransientPosition - ground.GroundPoint, currentVelocity) >= 0f
                    ? ground.OuterGroundNormal
                    : ground.InnerGroundNormal;
            }

            currentVelocity = Motor.GetDirectionTangentToSurface(currentVelocity, normal) * speed;
            var target = Math3D.Normalize(Vector3.Cross(normal, Vector3.Cross(move, up))) * move.Length() * MaxStableMoveSpeed;
            SlideAlongObstruction(ref currentVelocity, ref target);
            var k = Math3D.Clamp01(1f - MathF.Exp(-StableMovementSharpness * deltaTime));
            currentVelocity += (target - currentVelocity) * k;
            _lastGroundSpeed = currentVelocity.Length();
            return;
        }

        if (move != Vector3.Zero)
        {
            var add = move * AirAccelerationSpeed * deltaTime;
            var planar = Math3D.ProjectOnPlane(currentVelocity, up);
            if (planar.Length() < MaxAirMoveSpeed)
            {
                add = Math3D.ClampMagnitude(planar + add, MaxAirMoveSpeed) - planar;
            }
            else if (Vector3.Dot(planar, add) > 0f)
            {
                // At full air speed input only steers across the direction of travel.
                add = Math3D.ProjectOnPlane(add, Math3D.Normalize(planar));
            }

            if (ground.FoundAnyGround && Vector3.Dot(currentVelocity + add, add) > 0f)
            {
                // Keep air input from climbing a steep slope.
                var obstruction = Math3D.Normalize(Vector3.Cross(Vector3.Cross(up, ground.GroundNormal), up));
                add = Math3D.ProjectOnPlane(add, obstruction);
            }

            currentVelocity += add;
        }

        currentVelocity += Gravity * deltaTime;
        currentVelocity *= 1f / (1f + (Drag * deltaTime));
    }

    public void BeforeCharacterUpdate(float deltaTime)
    {
    }

    public void PostGroundingUpdate(float deltaTime)
    {
    }

    public void AfterCharacterUpdate(float deltaTime)
    {
    }

    public bool IsColliderValidForCollisions(Collider coll) => IgnoredColliders.Count == 0 || !IgnoredColliders.Contains(coll);

    public void OnGroundHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport)
    {
    }

    public void OnMovementHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport)
    {
        if (hitStabilityReport.IsStable || Motor is null)
        {
            return;
        }

        var flat = Math3D.Normalize(Math3D.ProjectOnPlane(hitNormal, Motor.CharacterUp));
        if (flat != Vector3.Zero)
        {
            _obstructionNormal = flat;
            _obstructionSteps = ObstructionMemorySteps;
        }
    }

    /// <summary>
    /// Walking into a rock or a corner at a slant, the motor keeps only the part of the motion
    /// along its face, which is little near head-on: the character crawls or stops. Turning the
    /// wish itself along the face and keeping the pace, the character slides round instead.
    /// </summary>
    private void SlideAlongObstruction(ref Vector3 velocity, ref Vector3 target)
    {
        if (_obstructionSteps == 0 || !SlidesAlongObstacles)
        {
            return;
        }

        _obstructionSteps--;
        var into = Vector3.Dot(target, _obstructionNormal);
        if (into >= 0f)
        {
            return;
        }

        var along = target - (_obstructionNormal * into);
        var speed = target.Length();
        if (along.Length() < speed * MinSlideShare)
        {
            return;
        }

        target = Math3D.Normalize(along) * speed;

        // The motor took the part into the face out of the velocity: give the rest back its pace.
        var left = velocity.Length();
        if (left > 1e-3f && left < _lastGroundSpeed)
        {
            velocity *= _lastGroundSpeed / left;
        }
    }

    public void ProcessHitStabilityReport(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, Vector3 atCharacterPosition, Quaternion atCharacterRotation, ref HitStabilityReport hitStabilityReport)
    {
    }

    public void OnDiscreteCollisionDetected(Collider hitCollider)
    {
    }
}
