namespace Brindlecote.Idler;

/// <summary>Where a player-steered character looks.</summary>
public enum OrientationMethod
{
    /// <summary>Along the camera's forward direction, flattened.</summary>
    TowardsCamera = 0,

    /// <summary>Where it walks; the facing stays when the stick is released.</summary>
    TowardsMovement = 1,
}
