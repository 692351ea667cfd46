using System.Numerics;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Motor;

/// <summary>
/// A kinematic capsule body. It owns the <see cref="CapsuleCollider"/> on its object and moves it
/// itself, once per fixed step, asking its <see cref="CharacterController"/> how to turn and how
/// fast to go. The object's position is the bottom of the capsule (the feet).
/// <para>Each fixed step, motors in the order they were enabled, each one:</para>
/// <list type="number">
/// <item><see cref="ICharacterController.BeforeCharacterUpdate"/>;</item>
/// <item>solid shapes overlapping the capsule push it out (<see cref="ICharacterController.OnDiscreteCollisionDetected"/> for each);</item>
/// <item>the ground is probed below the capsule and, while standing, snapped to
/// (<see cref="ICharacterController.OnGroundHit"/> when ground is found), then
/// <see cref="ICharacterController.PostGroundingUpdate"/>;</item>
/// <item><see cref="ICharacterController.UpdateRotation"/>, then <see cref="ICharacterController.UpdateVelocity"/>;</item>
/// <item>the capsule moves by velocity × step in pieces of at most half its radius, sliding along
/// the solids it meets (<see cref="ICharacterController.ProcessHitStabilityReport"/>, then
/// <see cref="ICharacterController.OnMovementHit"/> for each);</item>
/// <item><see cref="ICharacterController.AfterCharacterUpdate"/>.</item>
/// </list>
/// <see cref="ICharacterController.IsColliderValidForCollisions"/> is asked for every nearby solid
/// shape before it is considered. Triggers never block the capsule, nor do shapes on the
/// character's own object or its descendants.
/// <para>
/// A character at rest (the last step pushed, snapped and moved it not at all) skips the push-out
/// and the ground probe, keeping the ground it found, until it is moved, turned, re-set, or a
/// shape near it is added, removed, moved or re-flagged; the callbacks come as in any step.
/// </para>
/// <para>
/// The object's transform shows the simulated pose from the start of the frame through the fixed
/// steps and <c>Update</c> (so game code and queries see where the character really is), and the
/// pose interpolated between the last two steps from the end of the frame's updates through
/// <c>LateUpdate</c> and rendering (so the follow camera and the picture move smoothly).
/// </para>
/// </summary>
public sealed partial class CharacterMotor : Component
{
    /// <summary>Gap kept between the capsule and what it touches, in world units.</summary>
    public const float ContactOffset = 0.001f;

    private const int MaxResolveRounds = 4;
    private const int MaxMovePieces = 32;

    private CapsuleCollider? capsule;
    private ICharacterController? characterController;
    private float maxStableSlopeAngle = 60f;
    private float groundSnapDistance = 0.3f;
    private float maxStableDistanceFromLedge = 0.5f;
    private LayerMask collidableLayers = LayerMask.Everything;
    private LayerMask stableGroundLayers = LayerMask.Everything;
    private float capsuleRadius = 0.5f;
    private float capsuleHeight = 2f;
    private float capsuleYOffset = 1f;
    private bool interpolate = true;

    // The pose while the motor belongs to no system; a system keeps it in its own array.
    [NonSerialized]
    private MotorPose ownPose = new();
    [NonSerialized]
    private CharacterMotorSystem? system;

    [NonSerialized]
    internal int SystemIndex = -1;

    // Rest: after a step that neither pushed, snapped nor moved the capsule, the next one finds the
    // same contacts and the same ground as long as the capsule and the shapes around it stay put,
    // so it skips the collision work and keeps the ground it had.
    [NonSerialized]
    private bool resting;
    [NonSerialized]
    private Vector3 restPosition;
    [NonSerialized]
    private Vector3 restUp;
    [NonSerialized]
    private Bounds gatherBox;
    [NonSerialized]
    private long gatherRevision;

    /// <summary>Receives the motor's callbacks; none leaves the character still and standing.</summary>
    public ICharacterController? CharacterController
    {
        get => characterController;
        set => SetAndWake(ref characterController, value);
    }

    /// <summary>Steepest ground, in degrees from the character's up, that the character stands on.</summary>
    public float MaxStableSlopeAngle
    {
        get => maxStableSlopeAngle;
        set => SetAndWake(ref maxStableSlopeAngle, value);
    }

    /// <summary>How far below the capsule ground is looked for and snapped to while standing, in world units.</summary>
    public float GroundSnapDistance
    {
        get => groundSnapDistance;
        set => SetAndWake(ref groundSnapDistance, value);
    }

    /// <summary>How far from the capsule's axis an edge still counts as standing ground, in world units.</summary>
    public float MaxStableDistanceFromLedge
    {
        get => maxStableDistanceFromLedge;
        set => SetAndWake(ref maxStableDistanceFromLedge, value);
    }

    /// <summary>Layers the capsule collides with (besides what the controller rejects).</summary>
    public LayerMask CollidableLayers
    {
        get => collidableLayers;
        set => SetAndWake(ref collidableLayers, value);
    }

    /// <summary>Layers the character can stand on.</summary>
    public LayerMask StableGroundLayers
    {
        get => stableGroundLayers;
        set => SetAndWake(ref stableGroundLayers, value);
    }

    /// <summary>Whether the transform shows the pose interpolated between fixed steps.</summary>
    public bool Interpolate
    {
        get => interpolate;
        set
        {
            interpolate = value;
            Pose.Interpolate = value;
        }
    }

    public CapsuleCollider Capsule => capsule ?? throw new InvalidOperationException("The motor has not woken yet.");

    /// <summary>Capsule radius in world units.</summary>
    public float CapsuleRadius => capsuleRadius;

    /// <summary>Capsule length from end to end in world units.</summary>
    public float CapsuleHeight => capsuleHeight;

    /// <summary>Height of the capsule's centre above the object's position.</summary>
    public float CapsuleYOffset => capsuleYOffset;

    /// <summary>The simulated position (the feet), which the controller may also write during a step.</summary>
    public Vector3 TransientPosition
    {
        get => Pose.Position;
        set => Pose.Position = value;
    }

    /// <summary>The simulated rotation.</summary>
    public Quaternion TransientRotation
    {
        get => Pose.Rotation;
        private set => Pose.Rotation = value;
    }

    private ref MotorPose Pose => ref system is null ? ref ownPose : ref system.PoseAt(SystemIndex);

    /// <summary>Velocity in world units per second, as the controller last set it and collisions left it.</summary>
    public Vector3 Velocity { get; private set; }

    public Vector3 CharacterUp => Math3D.Rotate(TransientRotation, Vector3.UnitY);

    public Vector3 CharacterForward => Math3D.Rotate(TransientRotation, Vector3.UnitZ);

    public Vector3 CharacterRight => Math3D.Rotate(TransientRotation, Vector3.UnitX);

    /// <summary>The ground found in the current step.</summary>
    [field: NonSerialized]
    public CharacterGroundingReport GroundingStatus { get; private set; } = NoGround(Vector3.UnitY);

    /// <summary>The ground found in the step before.</summary>
    [field: NonSerialized]
    public CharacterGroundingReport LastGroundingStatus { get; private set; } = NoGround(Vector3.UnitY);

    /// <summary>Sets the capsule's size; the capsule's centre sits <paramref name="yOffset"/> above the feet.</summary>
    public void SetCapsuleDimensions(float radius, float height, float yOffset)
    {
        capsuleRadius = MathF.Max(0.01f, radius);
        capsuleHeight = MathF.Max(height, capsuleRadius * 2f);
        capsuleYOffset = yOffset;
        capsule?.SetDimensions(capsuleRadius, capsuleHeight, new Vector3(0f, capsuleYOffset, 0f));
        PlaceCapsule();
    }

    /// <summary>The direction along a surface that <paramref name="direction"/> points to, seen from above: normalised n × (d × up).</summary>
    public Vector3 GetDirectionTangentToSurface(Vector3 direction, Vector3 surfaceNormal)
    {
        var right = Vector3.Cross(direction, CharacterUp);
        return Math3D.Normalize(Vector3.Cross(surfaceNormal, right));
    }

    /// <summary>Moves the character; with <paramref name="bypassInterpolation"/> it appears there at once.</summary>
    public void SetPosition(Vector3 position, bool bypassInterpolation = true)
    {
        TransientPosition = position;
        if (bypassInterpolation)
        {
            Pose.TickPosition = position;
            WriteTransform(position, Interpolate ? Pose.TickRotation : TransientRotation);
        }

        PlaceCapsule();
    }

    /// <summary>Turns the character; with <paramref name="bypassInterpolation"/> it shows the rotation at once.</summary>
    public void SetRotation(Quaternion rotation, bool bypassInterpolation = true)
    {
        TransientRotation = rotation;
        if (bypassInterpolation)
        {
            Pose.TickRotation = rotation;
            WriteTransform(Interpolate ? Pose.TickPosition : TransientPosition, rotation);
        }

        PlaceCapsule();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation, bool bypassInterpolation = true)
    {
        SetPosition(position, bypassInterpolation);
        SetRotation(rotation, bypassInterpolation);
    }

    /// <summary>Replaces the velocity (for example to stop the character at once).</summary>
    public void SetVelocity(Vector3 velocity) => Velocity = velocity;

    /// <summary>
    /// Makes the next step look at the shapes around the character again. A character at rest skips
    /// that while nothing near it changes; call this when the controller starts or stops accepting
    /// a shape it touches (<see cref="ICharacterController.IsColliderValidForCollisions"/>).
    /// </summary>
    public void WakeUp() => resting = false;

    // A setting the last step's rest depended on: the next step looks again.
    private void SetAndWake<T>(ref T field, T value)
    {
        field = value;
        resting = false;
    }

    protected internal override void Awake()
    {
        capsule = GetComponent<CapsuleCollider>() ?? GameObject.AddComponent<CapsuleCollider>();
        capsule.SetDimensions(capsuleRadius, capsuleHeight, new Vector3(0f, capsuleYOffset, 0f));
        AdoptTransform();
    }

    protected internal override void OnEnable()
    {
        if (Pose.WrittenVersion != Transform.Version)
        {
            AdoptTransform();
        }

        Scene.GetSystem<CharacterMotorSystem>().Add(this);
        if (capsule is not null)
        {
            capsule.PlacedByOwner = true;
            PlaceCapsule();
        }
    }

    protected internal override void OnDisable()
    {
        Scene.FindSystem<CharacterMotorSystem>()?.Remove(this);

        // Leave the object where the simulation had it, not part-way between two steps.
        WriteTransform(TransientPosition, TransientRotation);
        if (capsule is not null)
        {
            // A motor that stops leaves its capsule to follow the transform like any other shape.
            capsule.PlacedByOwner = false;
            capsule.World?.Resync(capsule);
        }
    }

    private void AdoptTransform() => Adopt(ref Pose, Transform);

    private static void Adopt(ref MotorPose pose, Transform t)
    {
        pose.Position = t.Position;
        pose.Rotation = t.Rotation;
        pose.TickPosition = pose.Position;
        pose.TickRotation = pose.Rotation;
        pose.WrittenVersion = t.Version;
        pose.Placed = true;
    }

    /// <summary>Takes over moves made to the transform directly, then shows the simulated pose instead of the interpolated one.</summary>
    internal static void ShowSimulatedPose(ref MotorPose pose)
    {
        var t = pose.Transform!;
        if (!pose.Placed || pose.WrittenVersion != t.Version)
        {
            Adopt(ref pose, t);
        }

        Write(ref pose, t, pose.Position, pose.Rotation);
    }

    /// <summary>Start of a fixed step.</summary>
    internal static void BeginTick(ref MotorPose pose)
    {
        ShowSimulatedPose(ref pose);
        pose.TickPosition = pose.Position;
        pose.TickRotation = pose.Rotation;
    }

    /// <summary>End of a fixed step.</summary>
    internal void EndTick()
    {
        if (system is not null)
        {
            // A motor in a system is enabled in a scene: its pose holds its transform.
            ref var pose = ref Pose;
            Write(ref pose, pose.Transform!, pose.Position, pose.Rotation);
        }
        else
        {
            WriteTransform(TransientPosition, TransientRotation);
        }
    }

    /// <summary>Shows the pose at <paramref name="alpha"/> of the way from the last step to the current one.</summary>
    internal static void InterpolateTransform(ref MotorPose pose, float alpha)
    {
        if (!pose.Interpolate)
        {
            return;
        }

        var position = Vector3.Lerp(pose.TickPosition, pose.Position, alpha);
        var rotation = Quaternion.Slerp(Normalized(pose.TickRotation), Normalized(pose.Rotation), alpha);
        Write(ref pose, pose.Transform!, position, rotation);
    }

    private static Quaternion Normalized(Quaternion q) => q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);

    private void WriteTransform(Vector3 position, Quaternion rotation)
    {
        if (GameObject.Scene is not null)
        {
            Write(ref Pose, Transform, position, rotation);
        }
    }

    private static void Write(ref MotorPose pose, Transform t, Vector3 position, Quaternion rotation)
    {
        if (t.Parent is not null || t.LocalPosition != position || t.LocalRotation != rotation)
        {
            // Writing the pose the transform already has would only mark its hierarchy moved.
            t.SetPositionAndRotation(position, rotation);
        }

        pose.WrittenVersion = t.Version;
    }

    /// <summary>Moves the pose into <paramref name="owner"/>'s array at <paramref name="index"/>.</summary>
    internal void JoinSystem(CharacterMotorSystem owner, int index, ref MotorPose slot)
    {
        slot = ownPose;
        slot.Transform = Transform;
        slot.Interpolate = interpolate;
        system = owner;
        SystemIndex = index;
    }

    /// <summary>Takes the pose back from the system's array before the system forgets the motor.</summary>
    internal void LeaveSystem(in MotorPose slot)
    {
        ownPose = slot;
        ownPose.Transform = null;
        system = null;
        SystemIndex = -1;
    }

    private void Segment(Vector3 position, out Vector3 bottom, out Vector3 top)
    {
        var up = CharacterUp;
        var half = (capsuleHeight * 0.5f) - capsuleRadius;
        var center = position + (up * capsuleYOffset);
        bottom = center - (up * half);
        top = center + (up * half);
    }

    private void PlaceCapsule()
    {
        if (capsule?.World is null)
        {
            return;
        }

        Segment(TransientPosition, out var bottom, out var top);
        capsule.World.Moved(capsule, capsule.PlaceAt(bottom, top));
    }

    private static CharacterGroundingReport NoGround(Vector3 up) => new()
    {
        GroundNormal = up,
        InnerGroundNormal = up,
        OuterGroundNormal = up,
    };

    private bool IsStableNormal(Vector3 normal) => Math3D.Angle(CharacterUp, normal) <= MaxStableSlopeAngle;

    /// <summary>One fixed step of simulation; <paramref name="nearby"/> is the system's scratch list.</summary>
    internal void Simulate(float deltaTime, PhysicsWorld world, List<Collider> nearby)
    {
        var controller = CharacterController;
        controller?.BeforeCharacterUpdate(deltaTime);

        var position = TransientPosition;
        var up = CharacterUp;
        var gathered = false;
        var rests = false;
        var probed = position;
        if (resting && position == restPosition && up == restUp && !world.ChangedSince(gatherBox, gatherRevision))
        {
            // Nothing to push out of, and the ground found last step is the ground now.
            nearby.Clear();
            LastGroundingStatus = GroundingStatus;
        }
        else
        {
            gatherRevision = world.Revision;
            gatherBox = GatherBox(position, position, GroundSnapDistance);
            Gather(world, gatherBox, nearby);
            gathered = true;

            // Push out of whatever overlaps the capsule now (something moved into it, or it was placed there).
            var pushed = false;
            for (var round = 0; round < MaxResolveRounds; round++)
            {
                if (!Deepest(position, nearby, out var hitCollider, out var normal, out var depth))
                {
                    break;
                }

                position += normal * (depth + ContactOffset);
                pushed = true;
                controller?.OnDiscreteCollisionDetected(hitCollider!);
            }

            LastGroundingStatus = GroundingStatus;
            var probe = LastGroundingStatus.IsStableOnGround ? GroundSnapDistance : ContactOffset * 20f;
            var start = position;
            var grounding = ProbeGround(ref position, probe, nearby, out var readVelocity);
            GroundingStatus = grounding;
            TransientPosition = position;
            probed = position;

            // A step that changed nothing, and would probe as far next time, is one the next repeats.
            rests = !pushed && !readVelocity && position == start && LastGroundingStatus.IsStableOnGround == grounding.IsStableOnGround;
        }

        var ground = GroundingStatus;
        if (ground.FoundAnyGround && controller is not null)
        {
            var report = new HitStabilityReport
            {
                IsStable = ground.IsStableOnGround,
                LedgeDetected = ground.InnerGroundNormal != ground.OuterGroundNormal,
                InnerNormal = ground.InnerGroundNormal,
                OuterNormal = ground.OuterGroundNormal,
            };
            controller.OnGroundHit(ground.GroundCollider!, ground.GroundNormal, ground.GroundPoint, ref report);
        }

        controller?.PostGroundingUpdate(deltaTime);

        var rotation = TransientRotation;
        controller?.UpdateRotation(ref rotation, deltaTime);
        TransientRotation = rotation;

        var velocity = Velocity;
        controller?.UpdateVelocity(ref velocity, deltaTime);
        if (!float.IsFinite(velocity.X + velocity.Y + velocity.Z))
        {
            velocity = Vector3.Zero;
        }

        position = TransientPosition;
        var displacement = velocity * deltaTime;
        if (displacement.LengthSquared() > 1e-14f)
        {
            // The shapes gathered for the ground serve the move too when they take in its whole sweep.
            var sweep = GatherBox(position, position + displacement, ContactOffset * 4f);
            if (!gathered || world.Revision != gatherRevision || !Contains(gatherBox, sweep))
            {
                Gather(world, sweep, nearby);
            }
            else
            {
                Keep(sweep, nearby);
            }

            Move(ref position, ref velocity, displacement, nearby);
            rests = false;
            resting = false;
        }

        TransientPosition = position;
        Velocity = velocity;
        PlaceCapsule();
        if (gathered)
        {
            resting = rests && position == probed;
            restPosition = probed;
            restUp = up;
        }

        controller?.AfterCharacterUpdate(deltaTime);
    }

    private static void Keep(in Bounds box, List<Collider> nearby)
    {
        var kept = 0;
        for (var i = 0; i < nearby.Count; i++)
        {
            if (nearby[i].WorldBounds.Intersects(box))
            {
                nearby[kept++] = nearby[i];
            }
        }

        nearby.RemoveRange(kept, nearby.Count - kept);
    }

    private static bool Contains(in Bounds outer, in Bounds inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;
}
