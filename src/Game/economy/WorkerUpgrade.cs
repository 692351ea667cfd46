namespace Brindlecote.Idler;

/// <summary>
/// What a worker upgrade's levels buy: the first hires the worker, each one above it lets the
/// worker carry <see cref="CapacityStep"/> more per trip, so every level sold changes something.
/// </summary>
public static class WorkerUpgrade
{
    /// <summary>What a newly hired worker carries of its kind.</summary>
    public const int BaseCapacity = 10;

    /// <summary>What each level above the first adds.</summary>
    public const int CapacityStep = 5;

    /// <summary>What the worker of an upgrade at <paramref name="level"/> carries; 0 while none is hired.</summary>
    public static int Capacity(int level) => level <= 0 ? 0 : BaseCapacity + (CapacityStep * (level - 1));
}
