namespace Brindlecote.Idler;

/// <summary>The kinds of resource. The integer values are what a saved game holds.</summary>
public enum ResourceType
{
    Brick = 0,
    Stone = 1,
    Wood = 2,
    Planks = 3,
    Coins = 4,
}
