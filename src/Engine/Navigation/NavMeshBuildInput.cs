using System.Numerics;

namespace Brindlecote.Engine.Navigation;

/// <summary>
/// Level content for baking, as plain data: walkable areas (simple polygons, flat or sloped) and
/// obstacle footprints seen from above. Two-component points are (x, z) in world units.
/// </summary>
public sealed class NavMeshBuildInput
{
    internal readonly List<Vector3[]> Areas = [];
    internal readonly List<Obstacle> Obstacles = [];
    internal readonly List<Obstacle> Switchables = [];

    public int AreaCount => Areas.Count;

    public int ObstacleCount => Obstacles.Count;

    /// <summary>Number of obstacles added with <see cref="AddSwitchableObstacle"/>; their indices run from 0.</summary>
    public int SwitchableCount => Switchables.Count;

    /// <summary>
    /// A walkable simple polygon (any winding, no holes; cut holes with obstacles). Its points should lie in
    /// one plane: the plane through them gives the height of the ground inside.
    /// </summary>
    public void AddWalkableArea(ReadOnlySpan<Vector3> outline)
    {
        if (outline.Length >= 3)
        {
            Areas.Add(outline.ToArray());
        }
    }

    /// <summary>A flat walkable rectangle between two (x, z) corners at the given height.</summary>
    public void AddWalkableRectangle(Vector2 min, Vector2 max, float height)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        AddWalkableArea([new(lo.X, height, lo.Y), new(hi.X, height, lo.Y), new(hi.X, height, hi.Y), new(lo.X, height, hi.Y)]);
    }

    /// <summary>
    /// A solid obstacle: the convex hull of <paramref name="footprint"/> widened by <paramref name="radius"/>
    /// (a point with a radius is a round post, two points with a radius a lying capsule). It blocks the
    /// agent where its vertical span [<paramref name="bottom"/>, <paramref name="top"/>] reaches into the agent's height above the ground.
    /// Concave shapes are best given as several convex ones.
    /// </summary>
    public void AddObstacle(ReadOnlySpan<Vector2> footprint, float radius = 0f, float bottom = float.NegativeInfinity, float top = float.PositiveInfinity)
    {
        if (footprint.Length > 0)
        {
            Obstacles.Add(new Obstacle(footprint.ToArray(), MathF.Max(0f, radius), bottom, top));
        }
    }

    /// <summary>A round obstacle (a tree trunk, a post, a rock) of the given radius around an (x, z) centre.</summary>
    public void AddCircleObstacle(Vector2 center, float radius, float bottom = float.NegativeInfinity, float top = float.PositiveInfinity) =>
        AddObstacle([center], radius, bottom, top);

    /// <summary>An axis-aligned box obstacle between two (x, z) corners.</summary>
    public void AddBoxObstacle(Vector2 min, Vector2 max, float bottom = float.NegativeInfinity, float top = float.PositiveInfinity) =>
        AddObstacle([min, new(max.X, min.Y), max, new(min.X, max.Y)], 0f, bottom, top);

    /// <summary>
    /// An obstacle that can be switched off and on after the bake without a new one (a gate, land that is
    /// not open yet): the mesh is cut along its widened outline, and the polygons inside stay out of
    /// every query while <see cref="NavMesh.SetSwitchableBlocking"/> says it blocks (it does at first).
    /// </summary>
    /// <returns>The obstacle's index for <see cref="NavMesh.SetSwitchableBlocking"/>.</returns>
    public int AddSwitchableObstacle(ReadOnlySpan<Vector2> footprint, float radius = 0f, float bottom = float.NegativeInfinity, float top = float.PositiveInfinity)
    {
        if (footprint.Length == 0)
        {
            throw new ArgumentException("A switchable obstacle needs at least one point.", nameof(footprint));
        }

        Switchables.Add(new Obstacle(footprint.ToArray(), MathF.Max(0f, radius), bottom, top));
        return Switchables.Count - 1;
    }

    public void Clear()
    {
        Areas.Clear();
        Obstacles.Clear();
        Switchables.Clear();
    }

    internal readonly record struct Obstacle(Vector2[] Footprint, float Radius, float Bottom, float Top);
}
