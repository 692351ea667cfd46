using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Rendering;
using Brindlecote.Engine.UI;

namespace Brindlecote.Idler;

/// <summary>
/// The player's movement stick, read from whichever device is in use: a floating on-screen stick
/// (press anywhere, drag, release), a gamepad's left stick, or WASD and the arrow keys, in that
/// order of precedence. It reports two axes like a hardware stick, each from −1 to 1 and together
/// never longer than 1: <see cref="Horizontal"/> to the right and <see cref="Vertical"/> away from
/// the player (up the screen). A short press that never became a drag is reported as a tap.
/// Presses that land on an interface element are left to the interface.
/// The reading is taken once per frame, on first use, so readers need not run after it.
/// </summary>
public sealed class PlayerJoystick : Component
{
    /// <summary>How long a press may last and still count as a tap, in seconds of real time.</summary>
    public const float TapSeconds = 0.35f;

    private int readFrame = -1;
    private Vector2 direction;
    private JoystickSource source;
    private bool pressed;
    private bool dragging;
    private double pressedAt;
    private Vector2 origin;
    private Vector2 knob;
    private Vector2? tap;

    /// <summary>Share of the view's height that a full drag spans.</summary>
    public float RadiusFraction { get; set; } = 0.09f;

    /// <summary>How far the pointer must move from where it was pressed before the stick engages, in pixels.</summary>
    public float DragThresholdPixels { get; set; } = 8f;

    /// <summary>Gamepad stick travel ignored around the centre, as a fraction of full travel.</summary>
    public float GamepadDeadZone { get; set; } = 0.15f;

    /// <summary>False stops all reading (the stick reports zero and no taps).</summary>
    public bool CanRead { get; set; } = true;

    /// <summary>Right axis, −1 to 1.</summary>
    public float Horizontal => Read().X;

    /// <summary>Forward axis (up the screen), −1 to 1.</summary>
    public float Vertical => Read().Y;

    /// <summary>Both axes; never longer than 1.</summary>
    public Vector2 Direction => Read();

    public JoystickSource Source
    {
        get
        {
            Read();
            return source;
        }
    }

    /// <summary>Whether the on-screen stick is being dragged (draw it only then).</summary>
    public bool IsDragging
    {
        get
        {
            Read();
            return dragging;
        }
    }

    /// <summary>Where the drag started, in screen pixels from the top-left corner.</summary>
    public Vector2 Origin => origin;

    /// <summary>Where the stick's knob is drawn: the pointer, held within <see cref="RadiusPixels"/> of the origin.</summary>
    public Vector2 Knob => knob;

    /// <summary>Radius of the on-screen stick in pixels.</summary>
    public float RadiusPixels => MathF.Max(24f, RadiusFraction * (GameObject.Scene?.FindSystem<RenderRegistry>()?.ViewportHeight ?? 720));

    /// <summary>Takes the tap of this frame, if there was one: where it was released, in screen pixels.</summary>
    public bool TryTakeTap(out Vector2 screenPosition)
    {
        Read();
        screenPosition = tap ?? default;
        var had = tap.HasValue;
        tap = null;
        return had;
    }

    protected override void Update() => Read();

    protected override void OnDisable()
    {
        pressed = false;
        dragging = false;
        direction = Vector2.Zero;
        source = JoystickSource.None;
        tap = null;
    }

    private Vector2 Read()
    {
        var scene = GameObject.Scene;
        if (scene is null || readFrame == scene.Time.FrameCount)
        {
            return direction;
        }

        readFrame = scene.Time.FrameCount;
        tap = null;
        var input = scene.FindSystem<InputSystem>();
        if (input is null || !CanRead)
        {
            pressed = dragging = false;
            direction = Vector2.Zero;
            source = JoystickSource.None;
            return direction;
        }

        ReadPointer(input, scene.FindSystem<UISystem>(), scene.Time.RealtimeSinceStartup);
        if (dragging)
        {
            source = JoystickSource.Drag;
            var offset = knob - origin;
            direction = Math3D.ClampMagnitude(new Vector2(offset.X, -offset.Y) / RadiusPixels, 1f);
            return direction;
        }

        var pad = input.GamepadAvailable ? GamepadStick(input) : Vector2.Zero;
        if (pad != Vector2.Zero)
        {
            source = JoystickSource.Gamepad;
            direction = pad;
            return direction;
        }

        var keys = new Vector2(
            Axis(input, Key.D, Key.Right) - Axis(input, Key.A, Key.Left),
            Axis(input, Key.W, Key.Up) - Axis(input, Key.S, Key.Down));
        source = keys == Vector2.Zero ? JoystickSource.None : JoystickSource.Keyboard;
        direction = Math3D.Normalize(keys);
        return direction;
    }

    private void ReadPointer(InputSystem input, UISystem? ui, double now)
    {
        var pointer = input.MousePosition;

        // A press on a button or panel belongs to the interface, not to the stick.
        if (input.IsMousePressed(MouseButton.Left) && ui?.IsOverElement(pointer) != true)
        {
            pressed = true;
            dragging = false;
            pressedAt = now;
            origin = pointer;
            knob = pointer;
        }

        if (pressed && input.IsMouseDown(MouseButton.Left))
        {
            if (!dragging && Vector2.Distance(pointer, origin) > DragThresholdPixels)
            {
                dragging = true;
            }

            knob = origin + Math3D.ClampMagnitude(pointer - origin, RadiusPixels);
            return;
        }

        if (pressed && !dragging && now - pressedAt <= TapSeconds)
        {
            tap = pointer;
        }

        pressed = false;
        dragging = false;
    }

    private Vector2 GamepadStick(InputSystem input)
    {
        // The input system reports a stick pushed up as +1.
        var raw = Math3D.ClampMagnitude(new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY)), 1f);
        var length = raw.Length();
        if (length <= GamepadDeadZone)
        {
            return Vector2.Zero;
        }

        // Rescale so the stick starts from zero just past the dead zone.
        return raw / length * ((length - GamepadDeadZone) / (1f - GamepadDeadZone));
    }

    private static float Axis(InputSystem input, Key a, Key b) => input.IsKeyDown(a) || input.IsKeyDown(b) ? 1f : 0f;
}
