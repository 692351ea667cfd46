namespace Brindlecote.Idler;

/// <summary>
/// An authored rule table: when a watched chunk's ground reaches a state, set the ground of other
/// chunks to a target state. Levels may hold one and feed it their chunks' changes.
/// </summary>
public sealed partial class UnlockChunkScenario
{
    public Item[] Scenario = [];

    /// <summary>Applies every item that watches <paramref name="chunk"/> and whose ground condition holds now.</summary>
    public void RaiseChangedGroundBlockStateCriteria(Chunk chunk)
    {
        foreach (var item in Scenario)
        {
            if (item?.Criteria?.Chunk != chunk)
            {
                continue;
            }

            var terra = chunk.TerraBlock;
            if (item.Criteria.Condition == ConditionType.ChangedGroundBlockToDisplayedState && terra?.State == GroundState.Displayed)
            {
                Apply(item);
            }

            if (item.Criteria.Condition == ConditionType.ChangedGroundBlockToLockedState && terra?.State == GroundState.Locked)
            {
                Apply(item);
            }
        }
    }

    /// <summary>Building conditions have no evaluation yet: the items are walked and nothing changes.</summary>
    public void RaiseChangedBuildingStateCriteria(Chunk chunk)
    {
        foreach (var item in Scenario)
        {
            _ = item?.Criteria?.Chunk == chunk;
        }
    }

    private static void Apply(Item item)
    {
        foreach (var affected in item.AffectedObjects ?? [])
        {
            affected?.UpdateGroundBlockState(item.TargetState);
        }
    }
}
