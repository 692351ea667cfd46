namespace Brindlecote.Engine.Navigation;

/// <summary>How a path query ended.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target (or the mesh point nearest to it, when the target lies just off the mesh).</summary>
    Complete,

    /// <summary>The target cannot be reached; the path ends at the reachable mesh point nearest to it.</summary>
    Partial,

    /// <summary>The start or the target lies off the mesh beyond the query extents; the path has no corners.</summary>
    Invalid,
}
