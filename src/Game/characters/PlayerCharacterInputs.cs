using System.Numerics;

namespace Brindlecote.Idler;

/// <summary>One frame of stick input for a character steered by the player.</summary>
public struct PlayerCharacterInputs
{
    /// <summary>Forward axis of the stick, −1 to 1.</summary>
    public float MoveAxisForward;

    /// <summary>Right axis of the stick, −1 to 1.</summary>
    public float MoveAxisRight;

    /// <summary>Rotation of the viewing camera; the all-zero value leaves the stick on world axes.</summary>
    public Quaternion CameraRotation;
}
