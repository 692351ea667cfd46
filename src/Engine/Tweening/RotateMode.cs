namespace Brindlecote.Engine.Tweening;

/// <summary>How a rotation tween to Euler angles travels.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn to the orientation the angles describe (never more than half a turn).</summary>
    Shortest,

    /// <summary>
    /// Each Euler angle moves from its start value (in [0, 360)) to the given value, so a target of
    /// −360 on z from rest is one whole turn about z in the negative direction.
    /// </summary>
    FullAngle,
}
