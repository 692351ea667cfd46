/*
 * Feeds key, mouse and gamepad states into the input system and checks the direction, the source
 * and the taps that the joystick makes of them. Frame keeps the needed order: open a sample, write
 * the device states, then step the host so that the stick reads them. The constructor takes the
 * input system from the same scene the stick lives in, so that the samples reach it.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Idler;

namespace Brindlecote.Game.Tests.characters;

public sealed class PlayerJoystickTests
{
    private readonly HeadlessHost host = new();
    private readonly InputSystem input;
    private readonly PlayerJoystick stick;

    public PlayerJoystickTests()
    {
        input = host.Scene.GetSystem<InputSystem>();
        stick = host.Scene.CreateObject("stick").AddComponent<PlayerJoystick>();
    }

    private void Frame(Action? sample = null)
    {
        input.BeginSample();
        sample?.Invoke();
        host.Step();
    }

    [Theory]
    [InlineData(Key.D, Key.None, 1f, 0f)]
    [InlineData(Key.Left, Key.None, -1f, 0f)]
    [InlineData(Key.W, Key.Right, 0.70710677f, 0.70710677f)]
    [InlineData(Key.Down, Key.A, -0.70710677f, -0.70710677f)]
    [InlineData(Key.W, Key.S, 0f, 0f)]
    public void KeysGiveAUnitDirection(Key first, Key second, float x, float y)
    {
        // Opposite keys cancel to zero; two at right angles give 0.707 each, so a diagonal is no
        // faster than a single key.
        Frame(() =>
        {
            input.SetKey(first, true);
            input.SetKey(second, true);
        });

        Assert.Equal(x, stick.Horizontal, 5);
        Assert.Equal(y, stick.Vertical, 5);
    }

    [Fact]
    public void DragMovesTheStickUpTheScreenAsForwardAndReleaseStopsIt()
    {
        var radius = stick.RadiusPixels;
        // The press only marks where the drag starts; no distance has been covered yet.
        Frame(() => input.SetMouse(new Vector2(400f, 300f), MouseButton.Left, true));
        Assert.False(stick.IsDragging);

        // Half a radius up and to the right, then far beyond the rim.
        Frame(() => input.SetMouse(new Vector2(400f + (radius * 0.3f), 300f - (radius * 0.4f)), MouseButton.Left, true));
        Assert.True(stick.IsDragging);
        Assert.Equal(JoystickSource.Drag, stick.Source);
        Assert.Equal(0.3f, stick.Horizontal, 4);
        // Screen y grows downwards, so a pointer 0.4 radii above the press gives +0.4.
        Assert.Equal(0.4f, stick.Vertical, 4);

        Frame(() => input.SetMouse(new Vector2(400f, 300f + (radius * 5f)), MouseButton.Left, true));
        Assert.Equal(-1f, stick.Vertical, 4);
        // The pointer is 5 radii below the press, but the knob stops at the rim.
        Assert.Equal(new Vector2(400f, 300f + radius), stick.Knob);

        Frame(() => input.SetMouse(new Vector2(400f, 300f + (radius * 5f)), MouseButton.Left, false));
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.TryTakeTap(out _));
    }

    [Fact]
    public void AShortPressInPlaceIsATapTakenOnce()
    {
        Frame(() => input.SetMouse(new Vector2(100f, 120f), MouseButton.Left, true));
        Frame(() => input.SetMouse(new Vector2(102f, 121f), MouseButton.Left, false));

        Assert.True(stick.TryTakeTap(out var at));
        // The tap reports the point of release, about 2 pixels from the press.
        Assert.Equal(new Vector2(102f, 121f), at);
        Assert.False(stick.TryTakeTap(out _));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void GamepadStickIgnoresItsDeadZoneAndBeatsTheKeys()
    {
        Frame(() =>
        {
            input.SetKey(Key.D, true);
            input.SetGamepad(true, 0.1f, 0.05f, 0f, 0f);
        });
        Assert.Equal(JoystickSource.Keyboard, stick.Source);

        // No call releases D in between, yet Horizontal has to be 0: the gamepad replaces the keys
        // and is not added to them.
        Frame(() => input.SetGamepad(true, 0f, 1f, 0f, 0f));
        Assert.Equal(JoystickSource.Gamepad, stick.Source);
        Assert.Equal(0f, stick.Horizontal, 5);
        Assert.Equal(1f, stick.Vertical, 5);
    }
}
