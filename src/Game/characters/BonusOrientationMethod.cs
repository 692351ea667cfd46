namespace Brindlecote.Idler;

/// <summary>What a character's up axis is steered towards.</summary>
public enum BonusOrientationMethod
{
    /// <summary>World up.</summary>
    None = 0,

    /// <summary>Against gravity.</summary>
    TowardsGravity = 1,

    /// <summary>The ground's normal while standing, against gravity otherwise.</summary>
    TowardsGroundSlopeAndGravity = 2,
}
