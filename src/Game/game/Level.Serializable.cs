using System.Numerics;

namespace Brindlecote.Idler;

public sealed partial class Level
{
    /// <summary>The saved record of the world: where the player stands, every house and every ground block, in the level's order.</summary>
    public sealed class Serializable
    {
        public Vector3 PlayerPosition;
        public House.Serializable[] Houses = [];
        public GroundBlock.Serializable[] GroundBlocks = [];
    }
}
