/*
 * Names the change a scenario item waits for; the two ground conditions are compared with the
 * watched chunk's current state.
 */
namespace Brindlecote.Idler;

public sealed partial class UnlockChunkScenario
{
    public enum ConditionType
    {
        ChangedGroundBlockToLockedState = 0,
        ChangedGroundBlockToDisplayedState = 1,
        ChangedBuildingToCompletedState = 2,
    }
}
