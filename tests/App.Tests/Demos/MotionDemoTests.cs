/*
 * Drives the motion demo through simulated keys and mouse and checks where the character ends up.
 * The constructor builds a fresh scene for each test and steps it once; a test then places the
 * motor, holds input through Hold and reads the motor's position. Input has to be set again in
 * each frame's sample before the step that reads it, which is what Hold takes care of.
 */
using System.Numerics;
using Brindlecote.App.Demos;
using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Motor;
using Brindlecote.Idler;

namespace Brindlecote.App.Tests.Demos;

public sealed class MotionDemoTests
{
    private readonly HeadlessHost host = new(new Scene("motion"));
    private readonly InputSystem input;
    private readonly CharacterMotor motor;

    public MotionDemoTests()
    {
        // With the opening walk off, movement comes from the test's own input.
        new MotionDemo { OpeningWalk = false }.Build(host.Scene);
        input = host.Scene.GetSystem<InputSystem>();
        motor = host.Scene.FindComponent<CharacterMotor>()!;
        host.Step();
    }

    /// <summary>
    /// Presses for the given simulated time, one sample per frame. Keys are let go at the end in a
    /// new sample, which the next step reads; mouse buttons are not, so a test must release them
    /// itself.
    /// </summary>
    private void Hold(float seconds, Action press)
    {
        for (var t = 0f; t < seconds; t += host.FrameDelta)
        {
            input.BeginSample();
            press();
            host.Step();
        }

        input.BeginSample();
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, false);
        input.SetKey(Key.Right, false);
    }

    /// <summary>
    /// From x = -2 the walk must cover 9.5 to 15.5 units in 1.2 s and end at the terrace height of
    /// 2.
    /// </summary>
    [Fact]
    public void KeysWalkTheCharacterUpTheRampOntoTheTerrace()
    {
        motor.SetPosition(new Vector3(-2f, 0f, 7.5f));
        Hold(1.2f, () => input.SetKey(Key.Right, true));

        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.Equal(2f, motor.TransientPosition.Y, 1);
        Assert.InRange(motor.TransientPosition.X, 7.5f, 13.5f);
    }

    [Fact]
    public void AWallStopsTheCharacterAndItStandsStillAgainstIt()
    {
        motor.SetPosition(new Vector3(-5f, 0f, -8f));
        Hold(1f, () => input.SetKey(Key.W, true));
        var first = motor.TransientPosition;
        Hold(0.5f, () => input.SetKey(Key.W, true));

        // Starting at z = -8, the character must stop at z = -4.8, compared to one decimal.
        Assert.Equal(-4.4f - 0.4f, first.Z, 1);
        // Half a second more of pushing may move it less than 0.001 units, which rules out jitter
        // and sliding along the wall.
        Assert.True(Vector3.Distance(first, motor.TransientPosition) < 1e-3f);
    }

    [Fact]
    public void DraggingTheMouseSteersAndShowsTheStick()
    {
        var start = motor.TransientPosition;
        // Inactive objects are included because the search comes before the drag that shows the
        // images.
        var rings = host.Scene.FindComponents<Engine.UI.Image>(includeInactive: true);
        // The press comes first, at a fixed point; the drag then holds the pointer 100 pixels to
        // its right, which must steer along +X only.
        Hold(0.05f, () => input.SetMouse(new Vector2(640f, 360f), MouseButton.Left, true));
        Hold(1f, () => input.SetMouse(new Vector2(740f, 360f), MouseButton.Left, true));

        Assert.True(host.Scene.FindComponent<PlayerJoystick>()!.IsDragging);
        Assert.All(rings, image => Assert.True(image.GameObject.ActiveInHierarchy));
        Assert.True(motor.TransientPosition.X - start.X > 7f);
        Assert.Equal(start.Z, motor.TransientPosition.Z, 1);

        Hold(0.05f, () => input.SetMouse(new Vector2(740f, 360f), MouseButton.Left, false));
        Assert.All(rings, image => Assert.False(image.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void ClickingTheGroundWalksTheCharacterRoundTheWallAlongADrawnPath()
    {
        motor.SetPosition(new Vector3(-6f, 0f, -8f));
        // Steps once after the jump, so that the click point is projected from the scene as it
        // stands after the move.
        host.Step();
        var target = new Vector3(-6f, 0f, -1f);
        var camera = host.Scene.FindComponent<Engine.Rendering.Camera>()!;
        var screen = camera.WorldToScreenPoint(target);

        Hold(0.05f, () => input.SetMouse(new Vector2(screen.X, screen.Y), MouseButton.Left, true));
        // Hold has already opened a new sample, so this release is read by the first frame of
        // RunFor.
        input.SetMouse(new Vector2(screen.X, screen.Y), MouseButton.Left, false);
        var drawn = 0;
        // Keeps the highest count of any frame, so the path need not still be drawn when the run
        // ends.
        host.Render = scene => drawn = Math.Max(drawn, scene.GetSystem<Engine.Rendering.DebugLines>().Lines.Count);
        host.RunFor(3f);

        Assert.True(drawn >= 6, $"{drawn} lines drawn");
        var end = motor.TransientPosition;
        // Height is left out of the distance; the low speed below shows the character has arrived
        // and is not just passing.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(target.X, target.Z)) < 0.5f, $"ended at {end}");
        Assert.True(motor.Velocity.Length() < 0.5f);
    }
}
