using System.Runtime.CompilerServices;
using Brindlecote.Engine.Diagnostics;

namespace Brindlecote.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from plain level data.
/// <para>
/// The walkable surfaces and the obstacle footprints, each widened by the agent radius, are
/// inserted as segments into one constrained Delaunay triangulation (crossings become vertices).
/// Every region of triangles enclosed by segments lies wholly inside or outside each shape, so one
/// point per region decides whether it is walkable and on which surface. Walkable triangles are
/// then merged into convex polygons. WalkableSurface edges that border nothing walkable within a step's
/// height are widened by the agent radius like obstacles, which keeps the agent off ledges.
/// </para>
/// <para>
/// Round shapes are widened by a circumscribed octagon (or 16-/32-gon for large radii), so the mesh
/// never comes closer to an obstacle than the agent radius. Baking is pure data work and safe to run
/// on any thread. Its loops are compiled fully optimised from the first call, since a bake runs
/// too rarely for the tiered JIT to get to them.
/// </para>
/// </summary>
public static partial class NavMeshBuilder
{
    private const double Nudge = 1e-4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavMesh Build(NavMeshBuildInput input, NavMeshBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        settings ??= NavMeshBuildSettings.Default;
        var maxVertices = System.Math.Clamp(settings.MaxPolygonVertices, 3, 12);

        var surfaces = new List<WalkableSurface>();
        foreach (var outline in input.Areas)
        {
            var surface = WalkableSurface.Create(outline);
            if (surface is not null)
            {
                surfaces.Add(surface);
            }
        }

        if (surfaces.Count == 0)
        {
            return NavMesh.Empty(settings);
        }

        AssignPlaneClasses(surfaces);
        var minX = double.MaxValue;
        var minZ = double.MaxValue;
        var maxX = double.MinValue;
        var maxZ = double.MinValue;
        foreach (var s in surfaces)
        {
            minX = System.Math.Min(minX, s.MinX);
            minZ = System.Math.Min(minZ, s.MinZ);
            maxX = System.Math.Max(maxX, s.MaxX);
            maxZ = System.Math.Max(maxZ, s.MaxZ);
        }

        var pad = settings.AgentRadius + 1.0;
        var surfaceGrid = new BucketGrid(minX - pad, minZ - pad, maxX + pad, maxZ + pad, surfaces.Count);
        for (var i = 0; i < surfaces.Count; i++)
        {
            surfaceGrid.Add(i, surfaces[i].MinX, surfaces[i].MinZ, surfaces[i].MaxX, surfaces[i].MaxZ);
        }

        var constraints = new List<double[]>();
        var ledges = new List<LedgeSegment>();
        CollectSurfaceEdges(surfaces, surfaceGrid, settings.MaxClimb, constraints, ledges);

        var blockers = CollectBlockers(input, ledges, surfaces, surfaceGrid, settings);
        var blockerGrid = new BucketGrid(minX - pad, minZ - pad, maxX + pad, maxZ + pad, blockers.Count);
        for (var i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            blockerGrid.Add(i, b.MinX, b.MinZ, b.MaxX, b.MaxZ);
            if (b.MaxX >= minX && b.MinX <= maxX && b.MaxZ >= minZ && b.MinZ <= maxZ)
            {
                constraints.Add(b.Loop);
            }
        }

        // Switchable obstacles only cut the mesh: what lies inside them is tagged, not removed.
        var switchables = CollectSwitchables(input, surfaces, surfaceGrid, settings);
        var switchGrid = new BucketGrid(minX - pad, minZ - pad, maxX + pad, maxZ + pad, switchables.Count);
        for (var i = 0; i < switchables.Count; i++)
        {
            if (switchables[i] is { } b)
            {
                switchGrid.Add(i, b.MinX, b.MinZ, b.MaxX, b.MaxZ);
                if (b.MaxX >= minX && b.MinX <= maxX && b.MaxZ >= minZ && b.MinZ <= maxZ)
                {
                    constraints.Add(b.Loop);
                }
            }
        }

        var cdt = Triangulate(constraints, minX - pad, minZ - pad, maxX + pad, maxZ + pad);
        if (cdt.DroppedSegments > 0)
        {
            Log.Warning($"Navigation bake: {cdt.DroppedSegments} outline pieces could not be inserted; the mesh may leak there.");
        }

        var tagSets = new List<int[]> { Array.Empty<int>() };
        var triangleSurface = Classify(cdt, surfaces, surfaceGrid, blockers, blockerGrid, switchables, switchGrid, tagSets, out var triangleTag);
        return Assemble(cdt, triangleSurface, triangleTag, tagSets, switchables.Count, surfaces, settings, maxVertices);
    }

    /// <summary>The switchable obstacles widened by the agent radius, by index; null where one never reaches into the agent's height.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<BlockedRegion?> CollectSwitchables(NavMeshBuildInput input, List<WalkableSurface> surfaces, BucketGrid surfaceGrid, NavMeshBuildSettings settings)
    {
        var regions = new List<BlockedRegion?>(input.Switchables.Count);
        var nearby = new List<int>();
        foreach (var obstacle in input.Switchables)
        {
            regions.Add(Blocks(obstacle, surfaces, surfaceGrid, settings, nearby) ? Widen(obstacle, settings) : null);
        }

        return regions;
    }

    private static BlockedRegion Widen(NavMeshBuildInput.Obstacle obstacle, NavMeshBuildSettings settings)
    {
        var xs = new double[obstacle.Footprint.Length];
        var zs = new double[obstacle.Footprint.Length];
        for (var i = 0; i < xs.Length; i++)
        {
            xs[i] = obstacle.Footprint[i].X;
            zs[i] = obstacle.Footprint[i].Y;
        }

        return BlockedRegion.Widen(xs, zs, obstacle.Radius + settings.AgentRadius);
    }

    /// <summary>The regions the agent's centre may not enter: ledges and blocking obstacles, widened by the agent radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<BlockedRegion> CollectBlockers(NavMeshBuildInput input, List<LedgeSegment> ledges, List<WalkableSurface> surfaces, BucketGrid surfaceGrid, NavMeshBuildSettings settings)
    {
        var blockers = new List<BlockedRegion>();
        foreach (var (ax, az, bx, bz) in MergeCollinear(ledges))
        {
            blockers.Add(BlockedRegion.Widen([ax, bx], [az, bz], settings.AgentRadius));
        }

        var nearby = new List<int>();
        foreach (var obstacle in input.Obstacles)
        {
            if (!Blocks(obstacle, surfaces, surfaceGrid, settings, nearby))
            {
                continue;
            }

            blockers.Add(Widen(obstacle, settings));
        }

        return blockers;
    }

    /// <summary>Inserts every outline (flat x, z pairs; loops when longer than one segment) into a new triangulation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ConstrainedTriangulation Triangulate(List<double[]> outlines, double minX, double minZ, double maxX, double maxZ)
    {
        // The box must hold every point, also of widened shapes reaching past the ground.
        foreach (var outline in outlines)
        {
            for (var i = 0; i < outline.Length; i += 2)
            {
                minX = System.Math.Min(minX, outline[i]);
                maxX = System.Math.Max(maxX, outline[i]);
                minZ = System.Math.Min(minZ, outline[i + 1]);
                maxZ = System.Math.Max(maxZ, outline[i + 1]);
            }
        }

        // Neighbours in space inserted one after another keep each point look-up's walk short.
        var cell = System.Math.Max(maxX - minX, maxZ - minZ) / 32.0;
        var ordered = outlines.OrderBy(o =>
        {
            var cx = (int)((o[0] - minX) / cell);
            var cz = (int)((o[1] - minZ) / cell);
            return (cz * 64) + ((cz & 1) == 0 ? cx : 63 - cx);
        });

        var cdt = new ConstrainedTriangulation(minX, minZ, maxX, maxZ);
        var ids = new List<int>();
        foreach (var outline in ordered)
        {
            ids.Clear();
            for (var i = 0; i < outline.Length; i += 2)
            {
                ids.Add(cdt.InsertPoint(outline[i], outline[i + 1]));
            }

            var segments = outline.Length > 4 ? ids.Count : ids.Count - 1;
            for (var i = 0; i < segments; i++)
            {
                cdt.InsertSegment(ids[i], ids[(i + 1) % ids.Count]);
            }
        }

        return cdt;
    }
}
