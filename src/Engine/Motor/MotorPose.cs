using System.Numerics;

namespace Brindlecote.Engine.Motor;

/// <summary>
/// The pose data a motor's per-frame passes read and write, kept by its system in one array in
/// the motors' order, so that showing the simulated or the interpolated pose of a crowd visits
/// only each character's transform and not its motor.
/// </summary>
internal struct MotorPose()
{
    /// <summary>The motor's transform; set while the motor belongs to a system.</summary>
    public Transform? Transform;

    /// <summary>The simulated position (the feet).</summary>
    public Vector3 Position;

    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>The pose at the start of the last step, the other end of the interpolation.</summary>
    public Vector3 TickPosition;

    public Quaternion TickRotation = Quaternion.Identity;

    /// <summary>The transform's version after the motor last wrote it: another value means someone else moved it.</summary>
    public int WrittenVersion = -1;

    /// <summary>Whether the pose was ever taken from the transform.</summary>
    public bool Placed;

    public bool Interpolate = true;
}
