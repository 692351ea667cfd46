namespace Brindlecote.Idler;

/// <summary>The three looks of a ground block. The integer values are what a saved game holds.</summary>
public enum GroundState
{
    Hidden = 0,
    Locked = 1,
    Displayed = 2,
}
