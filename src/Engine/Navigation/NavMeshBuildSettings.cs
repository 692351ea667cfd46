namespace Brindlecote.Engine.Navigation;

/// <summary>The agent a navigation mesh is baked for. Lengths in world units, angles in degrees.</summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Radius of the agent: the mesh keeps this far from obstacles and from the edges of walkable ground.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Height of the agent: shapes whose bottom is at least this far above the ground do not block it.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Highest step the agent takes: shapes lower than this do not block, and surfaces this close in height connect.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>Steepest ground the agent walks on; steeper ground shapes count as obstacles.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Most corners a mesh polygon may have (3 to 12); larger polygons mean fewer nodes to search.</summary>
    public int MaxPolygonVertices { get; init; } = 8;

    public static NavMeshBuildSettings Default { get; } = new();
}
