namespace Brindlecote.Idler.Autoplay;

/// <summary>What the automatic player is walking to do.</summary>
public enum AutoPlayTaskKind
{
    None = 0,
    Gather = 1,
    Convert = 2,
    Collect = 3,
    Deliver = 4,
    Buy = 5,
    Hire = 6,
    Wander = 7,
}
