namespace Brindlecote.Idler;

public sealed partial class GroundBlock
{
    /// <summary>The saved record of one block.</summary>
    public sealed class Serializable
    {
        public int currentUnlockCost;
        public GroundState state;
    }
}
