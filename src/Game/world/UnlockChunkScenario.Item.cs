namespace Brindlecote.Idler;

public sealed partial class UnlockChunkScenario
{
    /// <summary>One rule: the chunks to change, the state to give them and when.</summary>
    public sealed class Item
    {
        public GroundState TargetState;
        public Chunk[] AffectedObjects = [];
        public Criteria Criteria = new();
    }
}
