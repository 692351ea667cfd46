/*
 * Feeds one frame of player input from raylib to the engine. WindowHost.Run calls Sample once per
 * loop pass, before the fullscreen check and Scene.BeginFrame, so both work from the same fresh
 * state. Sample walks fixed tables that pair engine keys and buttons with raylib's, asks raylib
 * for the state of each, and passes the answer on whether it is down or up. The one piece of
 * shared state is a static set of queued key presses, refilled on each call.
 */
using Brindlecote.Engine.Input;
using Raylib_cs;
using EngineGamepadButton = Brindlecote.Engine.Input.GamepadButton;
using EngineMouseButton = Brindlecote.Engine.Input.MouseButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Brindlecote.Engine.Raylib.Hosting;

/// <summary>
/// Copies raylib's keyboard, mouse and first gamepad into the scene's <see cref="InputSystem"/> at
/// the start of a frame. Stick axes read +1 pushed right and pushed up.
/// </summary>
internal static class RaylibInput
{
    /// <summary>
    /// Only keys with a row here reach the engine; a queued press of another key is dropped.
    /// WindowHost's fullscreen shortcuts rely on the F11, Enter and both Alt rows.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.W, KeyboardKey.W),
        (Key.A, KeyboardKey.A),
        (Key.S, KeyboardKey.S),
        (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab),
        (Key.F1, KeyboardKey.F1),
        (Key.F2, KeyboardKey.F2),
        (Key.F3, KeyboardKey.F3),
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.M, KeyboardKey.M),
        (Key.P, KeyboardKey.P),
        (Key.F11, KeyboardKey.F11),
        (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt),
    ];

    /// <summary>
    /// Raylib names pad buttons by their place on the pad, so the direction pad is its left face
    /// and Start its middle right.
    /// </summary>
    private static readonly (EngineGamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (EngineGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EngineGamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (EngineGamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (EngineGamepadButton.FaceDown, Raylib_cs.GamepadButton.RightFaceDown),
        (EngineGamepadButton.FaceRight, Raylib_cs.GamepadButton.RightFaceRight),
    ];

    private static readonly (EngineMouseButton Button, RlMouseButton Raylib)[] Buttons =
    [
        (EngineMouseButton.Left, RlMouseButton.Left),
        (EngineMouseButton.Right, RlMouseButton.Right),
        (EngineMouseButton.Middle, RlMouseButton.Middle),
    ];

    /// <summary>
    /// Holds raylib key codes as the plain integers GetKeyPressed returns; one set is reused so
    /// that sampling need not create one each frame.
    /// </summary>
    private static readonly HashSet<int> Queued = [];

    public static void Sample(InputSystem input)
    {
        input.BeginSample();

        // A key pressed and released between two frames is gone from the key state by now, but
        // still in raylib's queue of presses: it counts as down for this one frame.
        Queued.Clear();
        // Each call takes one press off the queue and 0 means it is empty, so several quick taps
        // are collected together.
        for (var queued = Raylib_cs.Raylib.GetKeyPressed(); queued != 0; queued = Raylib_cs.Raylib.GetKeyPressed())
        {
            Queued.Add(queued);
        }

        foreach (var (key, raylib) in Keys)
        {
            // Tap F11 between two frames: IsKeyDown says false, the set holds its code, so the key
            // is sent as down. Next frame the set has been cleared and it is sent as up.
            input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(raylib) || Queued.Contains((int)raylib));
        }

        var position = Raylib_cs.Raylib.GetMousePosition();
        input.SetMousePosition(position);
        foreach (var (button, raylib) in Buttons)
        {
            input.SetMouse(position, button, Raylib_cs.Raylib.IsMouseButtonDown(raylib));
        }

        input.SetMouseWheel(Raylib_cs.Raylib.GetMouseWheelMove());
        if (Raylib_cs.Raylib.IsGamepadAvailable(0))
        {
            // Raylib reads a stick pushed up as −1; the engine's axes read it as +1 (forward).
            input.SetGamepad(
                true,
                Raylib_cs.Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX),
                -Raylib_cs.Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY),
                Raylib_cs.Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX),
                -Raylib_cs.Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
            foreach (var (button, raylib) in PadButtons)
            {
                input.SetGamepadButton(button, Raylib_cs.Raylib.IsGamepadButtonDown(0, raylib));
            }
        }
        else
        {
            // With no pad, centred sticks and released buttons are sent, so one unplugged while
            // held does not leave its last input standing.
            input.SetGamepad(false, 0f, 0f, 0f, 0f);
            foreach (var (button, _) in PadButtons)
            {
                input.SetGamepadButton(button, false);
            }
        }
    }
}
