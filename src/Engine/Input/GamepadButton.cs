namespace Brindlecote.Engine.Input;

/// <summary>Gamepad buttons the game reads, by position (the face buttons' labels differ between makers).</summary>
public enum GamepadButton
{
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,

    /// <summary>The lower face button (A on most pads): confirm.</summary>
    FaceDown,

    /// <summary>The right face button (B on most pads): back.</summary>
    FaceRight,
}
