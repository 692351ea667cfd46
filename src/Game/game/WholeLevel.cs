namespace Brindlecote.Idler;

/// <summary>
/// The late game at once: every ground block open and every house complete, as a player who has
/// finished the level leaves it. For measuring and testing the whole level without playing it through.
/// </summary>
public static class WholeLevel
{
    public static void Open(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        foreach (var block in level.GroundBlocks)
        {
            if (block.State != GroundState.Displayed)
            {
                block.PayToUnlock(Math.Max(1, block.CurrentUnlockCost));
            }
        }

        foreach (var house in level.Houses)
        {
            foreach (var need in house.Serialize().currentRequiredResources.ToList())
            {
                house.Take(need);
            }
        }
    }
}
