namespace Brindlecote.Idler;

public sealed partial class House
{
    /// <summary>The saved record of one house.</summary>
    public sealed class Serializable
    {
        public ConstructionStatus status;
        public float progress;
        public List<ResourceUnit> currentRequiredResources = [];
    }
}
