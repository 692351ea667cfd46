namespace Brindlecote.Idler;

public sealed partial class UnlockChunkScenario
{
    /// <summary>The watched chunk and what must have happened to it.</summary>
    public sealed class Criteria
    {
        public Chunk? Chunk;
        public ConditionType Condition;
    }
}
