namespace Brindlecote.Idler.Autoplay;

/// <summary>How the automatic player chooses what to do next.</summary>
public enum AutoPlayPolicy
{
    /// <summary>A good player: always works towards the cheapest next step that opens the level.</summary>
    Greedy = 0,

    /// <summary>A careless player: picks uniformly among what it can do now, wandering included.</summary>
    Random = 1,
}
