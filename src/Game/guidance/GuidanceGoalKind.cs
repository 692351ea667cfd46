namespace Brindlecote.Idler;

/// <summary>What the next useful step is, in the order the guidance considers them.</summary>
public enum GuidanceGoalKind
{
    /// <summary>Nothing useful can be done right now (or the guidance is off).</summary>
    None,

    /// <summary>Take the carried material to a house that still needs it.</summary>
    Deliver,

    /// <summary>Turn carried raw goods into what is needed at an exchanger.</summary>
    Convert,

    /// <summary>Sell carried goods for coins at a trading post.</summary>
    Sell,

    /// <summary>Empty a warehouse that holds what is needed.</summary>
    Collect,

    /// <summary>Gather raw goods at a tree or rock.</summary>
    Gather,

    /// <summary>Pay for a locked block the player can afford.</summary>
    BuyLand,

    /// <summary>Hire a worker at a warehouse's upgrades panel.</summary>
    Hire,
}
