/*
 * Measures how the controller turns stick or worker input into velocity and facing on simple box
 * geometry. Character builds a motor and a controller, by default on a wide floor, and runs one
 * frame before returning. A test typically sets inputs once, lets the host run, and reads the
 * result from the motor or the transform; the inputs stay in force until they are set again. The
 * host is a field, so colliders made by Box share one scene with the character.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Physics;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.characters;

public sealed class IdlerCharacterControllerTests
{
    /// <summary>
    /// Frame time of the host and also a term in the expected values of the falling and turning
    /// tests, which count one frame as one simulation step.
    /// </summary>
    private const float Step = 0.02f;
    private readonly HeadlessHost host = new(frameDelta: Step);

    private Scene Scene => host.Scene;

    private BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = Scene.CreateObject("box");
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private IdlerCharacterController Character(Vector3 position, bool onGround = true, OrientationMethod orientation = OrientationMethod.TowardsCamera)
    {
        if (onGround)
        {
            // The top face lies at y = 0, so a character placed at the origin stands on it; 400
            // units are far more than a run at speed 10 covers here.
            Box(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        }

        var go = Scene.CreateObject("character");
        go.Transform.Position = position;
        var motor = go.AddComponent<CharacterMotor>();
        motor.SetCapsuleDimensions(0.4f, 1.8f, 0.9f);
        var controller = go.AddComponent<IdlerCharacterController>();
        controller.Motor = motor;
        controller.OrientationMethod = orientation;
        host.Step();
        return controller;
    }

    private static PlayerCharacterInputs Stick(float right, float forward, Quaternion camera = default) =>
        new() { MoveAxisRight = right, MoveAxisForward = forward, CameraRotation = camera };

    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1f, 0f, 90f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 180f, -1f, 0f, 0f)]
    public void FullStickReachesWalkingSpeedAlongTheCameraRelativeAxis(float right, float forward, float cameraYaw, float x, float y, float z)
    {
        // Yaw 0 stands for the player's all-zero camera rotation, which leaves the stick on world axes.
        var camera = cameraYaw == 0f ? default : Math3D.Euler(50f, cameraYaw, 0f);
        var controller = Character(Vector3.Zero);
        controller.SetInputs(Stick(right, forward, camera));

        host.RunFor(1f);

        var velocity = controller.Motor!.Velocity;
        // In the turned cases the camera is also pitched by 50°, so a full speed of 10 along the
        // ground shows that pitch neither slows nor lifts the walk.
        Assert.True(Vector3.Distance(velocity, new Vector3(x, y, z) * 10f) < 0.01f, $"velocity {velocity}");
        var travelled = Vector3.Dot(controller.Transform.Position, new Vector3(x, y, z));
        // One second at speed 10 would give 10 units; the lower bound leaves room for speeding up
        // from rest.
        Assert.InRange(travelled, 8.5f, 10.1f);
    }

    [Theory]
    [InlineData(0.6f, 0.8f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    public void DiagonalStickIsClampedToFullSpeed(float right, float forward)
    {
        var controller = Character(Vector3.Zero);
        controller.SetInputs(Stick(right, forward));

        host.RunFor(1f);

        // (0.6, 0.8) has length 1 already, while (1, 1) has 1.41 and would give a speed of 14.1
        // without the clamp.
        Assert.Equal(10f, controller.Motor!.Velocity.Length(), 2);
    }

    [Fact]
    public void HalfStickWalksAtHalfSpeedAndReleasingStops()
    {
        var controller = Character(Vector3.Zero);
        controller.SetInputs(Stick(0f, 0.5f));
        host.RunFor(1f);
        Assert.Equal(5f, controller.Motor!.Velocity.Z, 2);

        controller.SetInputs(Stick(0f, 0f));
        host.RunFor(1f);
        Assert.True(controller.Motor.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void FallsUnderGravityWithDrag()
    {
        var controller = Character(new Vector3(0f, 100f, 0f), onGround: false);
        var motor = controller.Motor!;
        // The frame run by Character has already started the fall, so the count begins with that
        // speed and not with zero.
        var expected = motor.Velocity.Y;
        host.Step(50);

        // Each step: gravity, then the drag factor.
        for (var i = 0; i < 50; i++)
        {
            // From rest the first step gives (0 − 0.6) / 1.002 ≈ −0.599. Gravity has to come
            // before drag, since the other order gives −0.6.
            expected = (expected - (30f * Step)) / (1f + (0.1f * Step));
        }

        Assert.Equal(expected, motor.Velocity.Y, 3);
        Assert.Equal(0f, motor.Velocity.X);
        Assert.False(motor.GroundingStatus.FoundAnyGround);
    }

    [Fact]
    public void TowardsMovementKeepsTheLastFacingAndASetRotation()
    {
        var controller = Character(Vector3.Zero, orientation: OrientationMethod.TowardsMovement);
        controller.SetInputs(Stick(1f, 0f));
        host.RunFor(1f);
        Assert.Equal(90f, controller.Transform.EulerAngles.Y, 1);

        controller.SetInputs(Stick(0f, 0f));
        host.RunFor(1f);
        Assert.Equal(90f, controller.Transform.EulerAngles.Y, 1);

        controller.SetRotation(Math3D.Euler(0f, 200f, 0f));
        host.RunFor(1f);
        Assert.Equal(200f, controller.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void TowardsCameraWithTheZeroCameraTurnsBackToFaceForward()
    {
        var controller = Character(Vector3.Zero);
        controller.SetInputs(Stick(1f, 0f));
        controller.SetRotation(Math3D.Euler(0f, 90f, 0f));

        host.RunFor(1f);

        // The stick still points along +x, yet the facing returns to +z: in this mode movement
        // does not decide it.
        Assert.True(Math3D.Angle(controller.Motor!.CharacterForward, Vector3.UnitZ) < 0.5f);
    }

    [Fact]
    public void WorkerLookTurnsAtTheOrientationSharpnessAndZeroKeepsTheFacing()
    {
        var controller = Character(Vector3.Zero);
        controller.SetInputs(new AICharacterInputs { LookVector = Vector3.UnitX });
        host.Step();

        // One fixed step turns 1 − e^(−10 · 0.02) of the right angle.
        var expected = 90f * (1f - MathF.Exp(-10f * Step));
        // e^(−0.2) is about 0.819, which makes the expected turn 90 · 0.181 ≈ 16.3°.
        Assert.Equal(expected, Math3D.Angle(controller.Motor!.CharacterForward, Vector3.UnitZ), 1);

        controller.SetInputs(new AICharacterInputs());
        host.RunFor(1f);
        // A zero look vector stops the turn at 16.3°; the earlier quarter turn must not be
        // finished.
        Assert.Equal(expected, Math3D.Angle(controller.Motor.CharacterForward, Vector3.UnitZ), 1);
    }

    [Fact]
    public void WalksUpARampAlongItsSurface()
    {
        var tilt = Math3D.Euler(-20f, 0f, 0f);
        var controller = Character(Vector3.Zero);
        // The rotated offset puts the upper near edge of the box at (0, 0, 2), so the ramp starts
        // level with the floor and leaves no ledge to climb.
        Box(new Vector3(0f, 0f, 2f) + Math3D.Rotate(tilt, new Vector3(0f, -0.5f, 10f)), new Vector3(6f, 1f, 20f), tilt);
        controller.SetInputs(Stick(0f, 1f));

        host.RunFor(1.2f);

        var velocity = controller.Motor!.Velocity;
        Assert.True(controller.Motor.GroundingStatus.IsStableOnGround);
        Assert.Equal(10f, velocity.Length(), 1);
        Assert.Equal(20f, Math3D.Angle(velocity, new Vector3(0f, 0f, 1f)), 0);
        // The angle has no sign, so this tells uphill from downhill.
        Assert.True(velocity.Y > 0f);
    }

    [Fact]
    public void IgnoredCollidersAreTheOnlyInvalidOnes()
    {
        var controller = Character(Vector3.Zero);
        var wall = Box(new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 1f));
        var other = Box(new Vector3(0f, 1f, -3f), new Vector3(10f, 2f, 1f));
        Assert.True(controller.IsColliderValidForCollisions(wall));

        controller.IgnoredColliders.Add(wall);
        Assert.False(controller.IsColliderValidForCollisions(wall));
        Assert.True(controller.IsColliderValidForCollisions(other));

        controller.SetInputs(Stick(0f, 1f));
        host.RunFor(1f);
        // The wall spans z 2.5 to 3.5; getting past 5 shows that the motor obeys the filter.
        Assert.True(controller.Transform.Position.Z > 5f);
    }

    [Fact]
    public void ACopyOfATemplateStandsExactlyWhereItWasPlacedOnItsFirstFrame()
    {
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
        var template = new GameObject("worker template");
        template.Transform.Position = new Vector3(-30f, 0f, 40f);
        template.AddComponent<CharacterMotor>().SetCapsuleDimensions(0.4f, 1.8f, 0.9f);
        template.AddComponent<IdlerCharacterController>();
        var at = new Vector3(7f, 0f, -3f);
        var turn = Math3D.Euler(0f, 135f, 0f);

        var worker = Scene.Instantiate(template, at, turn);
        var controller = worker.GetComponent<IdlerCharacterController>()!;
        // TowardsCamera would turn the worker back to +z, as an earlier test shows, and spoil the
        // check of 135°.
        controller.OrientationMethod = OrientationMethod.TowardsMovement;
        host.FrameDelta = 0.005f;
        host.Step();

        Assert.Equal(at, worker.Transform.Position);
        Assert.Equal(135f, worker.Transform.EulerAngles.Y, 3);
        // Nothing assigned Motor here, unlike in Character; the controller has to find it without
        // help, and the motor has to point back.
        Assert.Same(controller, controller.Motor!.CharacterController);
        Assert.NotSame(template.GetComponent<CharacterMotor>(), controller.Motor);
    }
}
