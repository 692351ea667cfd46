namespace Brindlecote.Idler;

/// <summary>Which device the stick reading came from this frame.</summary>
public enum JoystickSource
{
    None = 0,
    Keyboard = 1,
    Gamepad = 2,
    Drag = 3,
}
