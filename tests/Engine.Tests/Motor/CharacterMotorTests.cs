/*
 * Drives CharacterMotor through a headless host and checks grounding, collisions, resting,
 * interpolation and repeatability. Walker is the controller the motor calls back: it turns Wish
 * into a velocity and can log the callbacks. Box, Ground and Character build the scene, and since
 * the field host belongs to the test instance, each test gets a fresh scene.
 * Motor.TransientPosition is the simulated pose, while the Transform may show one interpolated
 * between fixed steps. Expected positions follow from the capsule radius of 0.4 and from 0.2 units
 * of travel per step at speed 10.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Tests.Motor;

public sealed class CharacterMotorTests
{
    /// <summary>
    /// The frame is as long as the fixed step of 0.02 s, so one host.Step advances the simulation
    /// by one step unless a test changes FrameDelta.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    private Scene Scene => host.Scene;

    /// <summary>Walks at <see cref="Wish"/> on stable ground (along the surface), falls under gravity otherwise.</summary>
    private sealed class Walker : ICharacterController
    {
        /// <summary>
        /// Direction and speed in one: the length is the speed in units per second on the ground.
        /// In the air the horizontal part acts as an acceleration.
        /// </summary>
        public Vector3 Wish;
        /// <summary>
        /// Has to be set before the first step, since UpdateVelocity reads the grounding from it;
        /// Character does this.
        /// </summary>
        public CharacterMotor Motor = null!;
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Off at first, so a test can let the character settle and then log a single step.
        /// </summary>
        public bool Record;
        public List<Collider> Ignored { get; } = [];

        public void UpdateRotation(ref Quaternion currentRotation, float deltaTime) => Note("UpdateRotation");

        public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
        {
            Note("UpdateVelocity");
            var ground = Motor.GroundingStatus;
            if (ground.IsStableOnGround)
            {
                // Replaces the old velocity, so the walker stops as soon as Wish is zero.
                // Multiplying the tangent by Wish's length keeps the full speed on slopes.
                currentVelocity = Motor.GetDirectionTangentToSurface(Wish, ground.GroundNormal) * Wish.Length();
            }
            else
            {
                // Adds to the existing velocity, so a character that walks off an edge keeps its
                // momentum while gravity builds up.
                currentVelocity += new Vector3(Wish.X, 0f, Wish.Z) * deltaTime;
                currentVelocity += new Vector3(0f, -30f, 0f) * deltaTime;
            }
        }

        public void BeforeCharacterUpdate(float deltaTime) => Note("BeforeCharacterUpdate");

        public void PostGroundingUpdate(float deltaTime) => Note("PostGroundingUpdate");

        public void AfterCharacterUpdate(float deltaTime) => Note("AfterCharacterUpdate");

        public bool IsColliderValidForCollisions(Collider coll) => !Ignored.Contains(coll);

        public void OnGroundHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport) => Note("OnGroundHit");

        public void OnMovementHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport) => Note("OnMovementHit");

        public void ProcessHitStabilityReport(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, Vector3 atCharacterPosition, Quaternion atCharacterRotation, ref HitStabilityReport hitStabilityReport) => Note("ProcessHitStabilityReport");

        public void OnDiscreteCollisionDetected(Collider hitCollider) => Note("OnDiscreteCollisionDetected");

        private void Note(string call)
        {
            // Drops direct repeats, since one step may report several hits in a row. The logs
            // therefore fix the order of the callbacks, not how often each came.
            if (Record && (Calls.Count == 0 || Calls[^1] != call))
            {
                Calls.Add(call);
            }
        }
    }

    /// <summary>
    /// The position is the centre of the box, so a face lies half the size away from it.
    /// </summary>
    private BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = Scene.CreateObject("box");
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The centre at -0.5 and a height of 1 put the walking surface at y = 0.
    /// </summary>
    private void Ground() => Box(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    private (CharacterMotor Motor, Walker Walker) Character(Vector3 position)
    {
        var go = Scene.CreateObject("character");
        go.Transform.Position = position;
        var motor = go.AddComponent<CharacterMotor>();
        // Radius 0.4, height 1.8 and a centre 0.9 up put the character's position at its feet, so
        // standing on the ground means y = 0.
        motor.SetCapsuleDimensions(0.4f, 1.8f, 0.9f);
        // Motor and walker need each other: the walker reads the grounding, the motor calls the
        // walker.
        var walker = new Walker { Motor = motor };
        motor.CharacterController = walker;
        return (motor, walker);
    }

    [Fact]
    public void CallbacksComeInTheDocumentedOrder()
    {
        Ground();
        // The near face is at z = 0.7, so the capsule is stopped at about z = 0.3 and is still
        // pushing when the logged step runs.
        Box(new Vector3(0f, 1f, 0.9f), new Vector3(4f, 2f, 0.4f));
        var (_, walker) = Character(Vector3.Zero);
        walker.Wish = new Vector3(0f, 0f, 10f);
        // These steps bring the character to the wall first, so that the logged step contains both
        // a ground hit and a movement hit.
        host.Step(10);

        walker.Calls.Clear();
        walker.Record = true;
        host.Step();

        Assert.Equal(
            ["BeforeCharacterUpdate", "OnGroundHit", "PostGroundingUpdate", "UpdateRotation", "UpdateVelocity", "ProcessHitStabilityReport", "OnMovementHit", "AfterCharacterUpdate"],
            walker.Calls);
    }

    [Fact]
    public void StandingStillOnFlatGroundDoesNotMove()
    {
        Ground();
        // Starts 0.05 above the ground, so it first has to settle.
        var (motor, _) = Character(new Vector3(3f, 0.05f, 2f));
        host.Step(5);
        var settled = motor.Transform.Position;

        for (var i = 0; i < 100; i++)
        {
            host.Step();
            // Compares exactly, with no tolerance, so even a tiny drift per step would fail.
            Assert.Equal(settled, motor.Transform.Position);
        }

        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.Equal(Vector3.UnitY, motor.GroundingStatus.GroundNormal);
        Assert.Equal(0f, settled.Y, 2);
    }

    /// <summary>
    /// Each case changes one thing around a motor that has come to rest. A motor that skipped work
    /// at rest without noticing the change would stay where it was.
    /// </summary>
    [Theory]
    [InlineData("ground removed")]
    [InlineData("ground lowered")]
    [InlineData("ground made a trigger")]
    [InlineData("ground left out of the collidable layers")]
    [InlineData("ground ignored by the controller, which wakes the motor")]
    [InlineData("box placed into the capsule")]
    public void ACharacterAtRestNoticesChangesAroundIt(string change)
    {
        var ground = Box(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var (motor, walker) = Character(new Vector3(3f, 0.05f, 2f));
        host.Step(30);
        var settled = motor.TransientPosition;

        // At rest the step still tells the controller about its ground, in the usual order.
        walker.Record = true;
        host.Step();
        Assert.Equal(["BeforeCharacterUpdate", "OnGroundHit", "PostGroundingUpdate", "UpdateRotation", "UpdateVelocity", "AfterCharacterUpdate"], walker.Calls);
        Assert.Equal(settled, motor.TransientPosition);

        switch (change)
        {
            case "ground removed":
                ground.Enabled = false;
                break;
            case "ground lowered":
                ground.Transform.Position += new Vector3(0f, -2f, 0f);
                break;
            case "ground made a trigger":
                ground.IsTrigger = true;
                break;
            case "ground left out of the collidable layers":
                // Both masks are changed, so the ground neither blocks the capsule nor counts as
                // something to stand on.
                motor.CollidableLayers = LayerMask.GetMask("Character");
                motor.StableGroundLayers = LayerMask.GetMask("Character");
                break;
            case "ground ignored by the controller, which wakes the motor":
                walker.Ignored.Add(ground);
                // The controller's answer changed but nothing in the scene did, so the motor is
                // told explicitly.
                motor.WakeUp();
                break;
            case "box placed into the capsule":
                // The box's left face ends up 0.2 to the right of the capsule's axis. With a
                // radius of 0.4, the character has to move at least 0.2 to the left.
                Box(settled + new Vector3(0.5f, 0.9f, 0f), new Vector3(0.6f, 1.8f, 3f));
                break;
        }

        host.Step(30);
        if (change == "box placed into the capsule")
        {
            // Pushed out sideways, still standing.
            Assert.True(motor.TransientPosition.X < settled.X - 0.2f, $"at {motor.TransientPosition}");
            Assert.True(motor.GroundingStatus.IsStableOnGround);
        }
        else
        {
            // In 30 steps (0.6 s) a free fall at 30 units/s² covers about 5 units, and the lowered
            // ground lies 2 units down, so a limit of 1 fits all these cases.
            Assert.True(motor.TransientPosition.Y < settled.Y - 1f, $"{change}: still at {motor.TransientPosition}");
        }
    }

    [Theory]
    [InlineData(-5f, 0f, -1f, 0f)]
    [InlineData(5f, 0f, 1f, 0f)]
    [InlineData(0f, -5f, 0f, -1f)]
    [InlineData(0f, 5f, 0f, 1f)]
    [InlineData(-3.6f, 4.7f, 0f, 1f)]
    public void ACharacterPlacedInsideABoxLeavesByTheNearestSide(float x, float z, float outX, float outZ)
    {
        // A block of locked land's border, 12 wide and 3 high on the ground. Each character stands
        // within 1.4 of a side (its height less its radius), so the shortest way out is that side.
        Ground();
        Box(new Vector3(0f, 1.5f, 0f), new Vector3(12f, 3f, 12f));
        var (motor, _) = Character(new Vector3(x, 0f, z));
        host.Step(30);

        var at = motor.TransientPosition;
        // The side is 6 from the centre and the radius adds 0.4. The other coordinate must not
        // change: from (-3.6, 4.7) the +z side is 1.3 away and the -x side 2.4, so it leaves at z
        // = 6.4 with x still -3.6.
        var expected = new Vector3(outX != 0f ? outX * 6.4f : x, 0f, outZ != 0f ? outZ * 6.4f : z);
        Assert.True(Vector3.Distance(expected, at) < 0.05f, $"from ({x}, {z}) the character went to {at}, not {expected}");
        Assert.True(motor.GroundingStatus.IsStableOnGround);
    }

    [Fact]
    public void PushingIntoAWallHoldsStillAgainstIt()
    {
        Ground();
        Box(new Vector3(0f, 1f, 2f), new Vector3(10f, 2f, 1f));
        var (motor, walker) = Character(Vector3.Zero);
        walker.Wish = new Vector3(0f, 0f, 10f);
        host.Step(30);
        var settled = motor.Transform.Position;

        for (var i = 0; i < 50; i++)
        {
            host.Step();
            Assert.True(Vector3.Distance(settled, motor.Transform.Position) < 1e-4f);
        }

        // The wall's near face is at z = 1.5, and the capsule's axis stops one radius before it.
        Assert.Equal(1.5f - 0.4f, settled.Z, 2);
        Assert.Equal(0f, settled.Y, 2);
    }

    /// <summary>
    /// At 45 degrees both walls are reached together; at 20 and 70 the character meets one wall
    /// first and slides along it into the other.
    /// </summary>
    [Theory]
    [InlineData(45f)]
    [InlineData(20f)]
    [InlineData(70f)]
    public void PushingIntoTheInsideOfACornerHoldsStill(float heading)
    {
        // Walls along z = 2 and x = 2 meet in a corner the character walks into.
        Ground();
        Box(new Vector3(-3f, 1f, 2.5f), new Vector3(11f, 2f, 1f));
        Box(new Vector3(2.5f, 1f, -3f), new Vector3(1f, 2f, 11f));
        var (motor, walker) = Character(new Vector3(-2f, 0f, -2f));
        walker.Wish = Math3D.Rotate(Math3D.Euler(0f, heading, 0f), Vector3.UnitZ) * 10f;
        host.RunFor(1.5f);
        var settled = motor.TransientPosition;

        for (var i = 0; i < 50; i++)
        {
            host.Step();
            Assert.True(Vector3.Distance(settled, motor.TransientPosition) < 1e-3f, $"moved to {motor.TransientPosition} from {settled}");
        }

        // Both inner faces are at 2, so the axis rests 0.4 short of each.
        Assert.Equal(1.6f, settled.X, 2);
        Assert.Equal(1.6f, settled.Z, 2);
    }

    [Fact]
    public void SlidesAlongAWallItMeetsAtAnAngle()
    {
        Ground();
        Box(new Vector3(0f, 1f, 2f), new Vector3(40f, 2f, 1f));
        var (motor, walker) = Character(Vector3.Zero);
        walker.Wish = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 10f;

        host.RunFor(1f);

        var p = motor.Transform.Position;
        Assert.Equal(1.1f, p.Z, 2);
        // Only the part of the speed along the wall remains: 10 · cos 45° is about 7.07 units in
        // one second. The lower bound leaves room for some loss on contact.
        Assert.InRange(p.X, 6f, 7.1f);
        Assert.Equal(0f, p.Y, 2);
    }

    /// <summary>
    /// A step covers 0.2 units, more than the thickness of any of these walls, so checking only for
    /// overlap at the end of a step could miss them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(30f, 0.1f)]
    [InlineData(60f, 0.02f)]
    [InlineData(85f, 0.05f)]
    public void DoesNotPassThroughThinWallsAtWalkingSpeed(float angle, float thickness)
    {
        Ground();
        var heading = Math3D.Rotate(Math3D.Euler(0f, angle, 0f), Vector3.UnitZ);
        // The wall is turned to face the heading, so the character always meets it square on, 3
        // units out.
        Box(heading * 3f + new Vector3(0f, 1f, 0f), new Vector3(20f, 2f, thickness), Math3D.Euler(0f, angle, 0f));
        var (motor, walker) = Character(Vector3.Zero);
        walker.Wish = heading * 10f;

        host.RunFor(2f);

        var along = Vector3.Dot(motor.Transform.Position, heading);
        // The upper limit is the wall's near face less the radius, with 0.01 of slack. The lower
        // one proves that the character did reach the wall.
        Assert.InRange(along, 2.4f, 3f - (thickness * 0.5f) - 0.39f);
    }

    [Fact]
    public void StandsOnARampAndWalksUpIt()
    {
        Ground();
        // A 25 degree ramp rising along +z from z = 2.
        var tilt = Math3D.Euler(-25f, 0f, 0f);
        // The rotated offset runs from the lower edge of the ramp's top face to the box's centre,
        // which places that edge at y = 0, z = 2.
        var ramp = Box(new Vector3(0f, 0f, 2f) + Math3D.Rotate(tilt, new Vector3(0f, -0.5f, 5f)), new Vector3(6f, 1f, 10f), tilt);
        var (motor, walker) = Character(new Vector3(0f, 0f, 0f));
        walker.Wish = new Vector3(0f, 0f, 10f);

        host.RunFor(0.6f);
        walker.Wish = Vector3.Zero;
        host.Step(5);
        var stopped = motor.Transform.Position;
        host.RunFor(1f);

        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.Same(ramp, motor.GroundingStatus.GroundCollider);
        Assert.Equal(25f, Math3D.Angle(motor.GroundingStatus.GroundNormal, Vector3.UnitY), 1);
        Assert.True(stopped.Z > 4f);
        // The height follows from the distance walked past z = 2 and the slope. One decimal is
        // enough, because the round bottom touches the slope beside its lowest point and holds the
        // feet about 0.04 above the surface line.
        Assert.Equal((stopped.Z - 2f) * MathF.Tan(25f * MathF.PI / 180f), stopped.Y, 1);
        Assert.True(Vector3.Distance(stopped, motor.Transform.Position) < 1e-3f);

        // Walking back down it stays on the ground all the way, onto the flat.
        walker.Wish = new Vector3(0f, 0f, -10f);
        // 40 steps cover 8 units, enough to come down the ramp and go on along the flat, including
        // the bend between them where a character could lose the ground.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            Assert.True(motor.GroundingStatus.IsStableOnGround);
        }

        Assert.Equal(0f, motor.TransientPosition.Y, 2);
    }

    [Fact]
    public void WalksOverTheSeamsOfTiledGroundWithoutCatching()
    {
        // Ground made of 12-unit blocks side by side, like the level's chunks.
        for (var x = -1; x <= 2; x++)
        {
            for (var z = -1; z <= 2; z++)
            {
                Box(new Vector3(x * 12f, -0.5f, z * 12f), new Vector3(12f, 1f, 12f));
            }
        }

        // The diagonal path passes the point (6, 6), where four blocks meet, and 100 steps take it
        // about 14 units along each axis.
        var (motor, walker) = Character(new Vector3(0f, 0f, 0f));
        walker.Wish = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 10f;
        host.Step();

        for (var i = 0; i < 100; i++)
        {
            host.Step();
            Assert.True(motor.GroundingStatus.IsStableOnGround);
            // Catching on a seam would show as a loss of speed even if the character got across.
            Assert.Equal(10f, motor.Velocity.Length(), 2);
            Assert.Equal(0f, motor.TransientPosition.Y, 2);
        }

        Assert.True(motor.TransientPosition.X > 12f);
    }

    [Fact]
    public void WalksOffALedgeAndFalls()
    {
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var (motor, walker) = Character(Vector3.Zero);
        walker.Wish = new Vector3(10f, 0f, 0f);

        // The edge is at x = 2, reached in about 0.2 s. The remaining 0.4 s or so of falling gives
        // a downward speed well above 5.
        host.RunFor(0.6f);

        Assert.False(motor.GroundingStatus.FoundAnyGround);
        Assert.True(motor.Velocity.Y < -5f);
        Assert.True(motor.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void IgnoredAndOwnShapesDoNotBlock()
    {
        Ground();
        var wall = Box(new Vector3(0f, 1f, 2f), new Vector3(10f, 2f, 1f));
        var (motor, walker) = Character(Vector3.Zero);
        walker.Ignored.Add(wall);
        walker.Wish = new Vector3(0f, 0f, 10f);

        // Something solid the character carries is part of it, not in its way.
        var carried = Scene.CreateObject("carried", motor.Transform);
        // Sits in front of the capsule and partly inside it, so it would block every step if it
        // counted as an obstacle.
        carried.Transform.LocalPosition = new Vector3(0f, 1f, 0.6f);
        carried.AddComponent<BoxCollider>().Size = new Vector3(0.5f);

        host.RunFor(0.5f);

        // At speed 10 it covers about 5 units, which takes it through the wall between z = 1.5 and
        // 2.5.
        Assert.True(motor.Transform.Position.Z > 4f);
    }

    [Fact]
    public void TransformIsInterpolatedBetweenStepsUnlessPlacedDirectly()
    {
        Ground();
        // Half a fixed step per frame, so every second frame falls midway between two simulated
        // poses.
        host.FrameDelta = 0.01f;
        var (motor, walker) = Character(Vector3.Zero);
        walker.Wish = new Vector3(10f, 0f, 0f);
        host.Step(40);

        // Half-way between two fixed steps of 0.2 units each.
        var simulated = motor.TransientPosition.X;
        // This odd frame runs no new fixed step, so the Transform shows the midpoint of the last
        // two poses, 0.1 behind the simulated one.
        host.Step();
        Assert.Equal(simulated - 0.1f, motor.Transform.Position.X, 2);

        var turn = Math3D.Euler(0f, 90f, 0f);
        motor.SetPositionAndRotation(new Vector3(20f, 0f, 20f), turn);
        Assert.Equal(new Vector3(20f, 0f, 20f), motor.Transform.Position);
        host.Step();
        // Blending from the old place would put the character far away, so staying within one
        // step's travel shows that the jump also reset the starting pose of the interpolation.
        Assert.True(Vector3.Distance(motor.Transform.Position, new Vector3(20f, 0f, 20f)) < 0.2f);
        Assert.Equal(90f, motor.Transform.EulerAngles.Y, 2);
        Assert.Equal(-Vector3.UnitX.X, -motor.CharacterForward.X, 4);
    }

    /// <summary>
    /// Compares the Transform with the simulated pose from inside the game callbacks and keeps the
    /// largest gap seen.
    /// </summary>
    private sealed class PoseWatcher : Component
    {
        public CharacterMotor? Motor;
        public float WorstGap;

        protected internal override void FixedUpdate() => Watch();

        protected internal override void Update() => Watch();

        private void Watch() => WorstGap = MathF.Max(WorstGap, Vector3.Distance(Motor!.Transform.Position, Motor.TransientPosition));
    }

    [Fact]
    public void GameCodeSeesTheSimulatedPoseAndTheRendererTheInterpolatedOne()
    {
        Ground();
        // At 144 frames to 50 fixed steps per second, most frames fall between two steps.
        host.FrameDelta = 1f / 144f;
        var (motor, walker) = Character(Vector3.Zero);
        walker.Wish = new Vector3(10f, 0f, 0f);
        var watcher = Scene.CreateObject("watcher").AddComponent<PoseWatcher>();
        watcher.Motor = motor;
        var interpolated = 0;
        // Counts the drawn frames in which the Transform differs from the simulated pose. The
        // watcher must see no gap in the same run, so the pose has to be swapped between game code
        // and rendering.
        host.Render = _ => interpolated += motor.Transform.Position != motor.TransientPosition ? 1 : 0;

        host.Step(144);

        Assert.Equal(0f, watcher.WorstGap);
        Assert.True(interpolated > 100, $"{interpolated} frames drawn between steps");
    }

    [Fact]
    public void CapsuleIsQueriedAtTheSimulatedPose()
    {
        Ground();
        host.FrameDelta = 0.01f;
        var (motor, walker) = Character(Vector3.Zero);
        walker.Wish = new Vector3(10f, 0f, 0f);
        // On its own layer, so the masked queries can't hit the ground.
        motor.GameObject.SetLayerByName("Character");
        // An odd number of half-step frames leaves the drawn pose 0.1 behind the simulated one.
        host.Step(41);

        var world = Scene.GetSystem<PhysicsWorld>();
        var mask = LayerMask.GetMask("Character");
        // The probe reaches from 0.39 to 0.43 ahead of the simulated axis and so just touches the
        // capsule's 0.4 radius.
        Assert.True(world.CheckSphere(motor.TransientPosition + new Vector3(0.41f, 0.9f, 0f), 0.02f, mask));
        // The same distance behind the drawn pose is about 0.51 behind the simulated one, out of
        // reach. A capsule left at the drawn pose would be hit.
        Assert.False(world.CheckSphere(motor.Transform.Position + new Vector3(-0.41f, 0.9f, 0f), 0.02f, mask));
    }

    [Fact]
    public void AMotorSwitchedOffInACrowdLeavesTheOthersTheirPosesAndComesBackWhereItWasMoved()
    {
        Ground();
        // ToList creates the characters once; a lazy query would create new ones on each
        // enumeration.
        var crowd = Enumerable.Range(0, 3).Select(i => Character(new Vector3(i * 3f, 0f, 0f))).ToList();
        foreach (var (_, walker) in crowd)
        {
            walker.Wish = new Vector3(0f, 0f, 5f);
        }

        host.Step(20);
        var (middle, _) = crowd[1];
        // Only the middle character gets this layer, so a query with the mask finds it and neither
        // neighbour.
        middle.GameObject.SetLayerByName("Character");
        var mask = LayerMask.GetMask("Character");
        middle.Enabled = false;
        var left = middle.Transform.Position;
        // Switching off leaves the Transform at the simulated pose, not at an interpolated one.
        Assert.Equal(middle.TransientPosition, left);

        host.Step(20);
        Assert.Equal(left, middle.Transform.Position);
        foreach (var (motor, _) in new[] { crowd[0], crowd[2] })
        {
            // Still walking, each from its own place: the middle one's leaving moved no pose onto another.
            Assert.True(motor.TransientPosition.Z > left.Z + 1f);
            Assert.Equal(motor.Transform.Position.X, motor.TransientPosition.X, 3);
        }

        // Switched off, its capsule follows its transform; switched on, it walks on from there.
        middle.Transform.Position = new Vector3(3f, 0f, -20f);
        host.Step();
        var world = Scene.GetSystem<PhysicsWorld>();
        Assert.True(world.CheckSphere(new Vector3(3f, 0.9f, -20f), 0.1f, mask));
        middle.Enabled = true;
        host.Step(10);
        Assert.Equal(3f, middle.TransientPosition.X, 3);
        // Ten steps at speed 5 cover about 1 unit from z = -20. A motor that came back at its old
        // pose would be far outside this range.
        Assert.InRange(middle.TransientPosition.Z, -19.5f, -18f);
        Assert.True(world.CheckSphere(middle.TransientPosition + new Vector3(0f, 0.9f, 0f), 0.1f, mask));
    }

    [Fact]
    public void ACrowdAmongObstaclesMovesTheSameWayEveryRun()
    {
        static Vector3[] Run()
        {
            // A new instance brings its own host and scene, so the two runs share no state.
            var test = new CharacterMotorTests();
            test.Ground();
            // The fixed seed repeats the same layout as long as the draws stay in the same order;
            // an extra draw in between would shift all that follow.
            var random = new Random(3);
            for (var i = 0; i < 30; i++)
            {
                test.Box(new Vector3(random.NextSingle() * 30f - 15f, 1f, random.NextSingle() * 30f - 15f), new Vector3(1f + random.NextSingle() * 2f, 2f, 1f), Math3D.Euler(0f, random.NextSingle() * 180f, 0f));
            }

            var motors = new List<CharacterMotor>();
            for (var i = 0; i < 40; i++)
            {
                var (motor, walker) = test.Character(new Vector3(random.NextSingle() * 20f - 10f, 0f, random.NextSingle() * 20f - 10f));
                walker.Wish = Math3D.Rotate(Math3D.Euler(0f, random.NextSingle() * 360f, 0f), Vector3.UnitZ) * 10f;
                motors.Add(motor);
            }

            test.host.RunFor(3f);
            return [.. motors.Select(m => m.TransientPosition)];
        }

        // Requires exactly equal positions for all 40 characters, so any dependence on something
        // that varies between runs, such as an unstable processing order, would show up here.
        Assert.Equal(Run(), Run());
    }
}
