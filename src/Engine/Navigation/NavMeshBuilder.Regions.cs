/*
 * Decides which triangles of the finished triangulation can be walked on and turns them into the
 * polygons of the NavMesh. Build calls AssignPlaneClasses before the triangulation exists, since
 * both the sorting of edges and the merging compare PlaneClass. Classify later gives each triangle
 * a surface index and a tag. Assemble reads these two arrays, indexed by triangle, and joins
 * neighbours through TryMerge, while Find tells which polygon a triangle has ended up in. The
 * convexity test relies on triangles being wound counterclockwise in x and z.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Navigation;

public static partial class NavMeshBuilder
{
    /// <summary>
    /// Gives each triangle the surface it is walkable on, or −1, and the set of switchable obstacles
    /// over it (<paramref name="triangleTag"/> indexes <paramref name="tagSets"/>, whose entry 0 is the empty set).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] Classify(
        ConstrainedTriangulation cdt,
        List<WalkableSurface> surfaces,
        BucketGrid surfaceGrid,
        List<BlockedRegion> blockers,
        BucketGrid blockerGrid,
        List<BlockedRegion?> switchables,
        BucketGrid switchGrid,
        List<int[]> tagSets,
        out int[] triangleTag)
    {
        var count = cdt.TriangleCount;
        var result = new int[count];
        triangleTag = new int[count];
        // Tag 0 is entered up front because Build has already put the empty set at index 0 of
        // tagSets; the two must stay in step.
        var tagIndex = new Dictionary<string, int>(StringComparer.Ordinal) { [""] = 0 };
        var over = new List<int>();
        // Holds the seed triangle of the region each triangle belongs to, with -1 for not yet
        // reached.
        var region = new int[count];
        Array.Fill(region, -1);
        var members = new List<int>();
        var stack = new Stack<int>();
        var nearby = new List<int>();
        for (var seed = 0; seed < count; seed++)
        {
            if (region[seed] >= 0)
            {
                continue;
            }

            members.Clear();
            region[seed] = seed;
            stack.Push(seed);
            // The largest triangle of the region supplies the sample point, as its centroid keeps
            // clear of the borders, where rounding could tip a containment test. Starting from -1
            // lets even a triangle of zero area be chosen.
            var best = seed;
            var bestArea = -1.0;
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                members.Add(t);
                var area = Area(cdt, t);
                if (area > bestArea)
                {
                    bestArea = area;
                    best = t;
                }

                for (var e = 0; e < 3; e++)
                {
                    var u = cdt.Neighbor(t, e);
                    // The fill stops at constrained edges, so a region never crosses an outline.
                    // Marking a triangle when it is pushed, not when it is popped, keeps it from
                    // being stacked twice.
                    if (u >= 0 && region[u] < 0 && !cdt.IsConstrained(t, e))
                    {
                        region[u] = seed;
                        stack.Push(u);
                    }
                }
            }

            var x = (cdt.X(cdt.Vertex(best, 0)) + cdt.X(cdt.Vertex(best, 1)) + cdt.X(cdt.Vertex(best, 2))) / 3.0;
            var z = (cdt.Z(cdt.Vertex(best, 0)) + cdt.Z(cdt.Vertex(best, 1)) + cdt.Z(cdt.Vertex(best, 2))) / 3.0;
            var surface = -1;
            var height = double.NegativeInfinity;
            surfaceGrid.Query(x, z, x, z, nearby);
            foreach (var i in nearby)
            {
                if (surfaces[i].Contains(x, z))
                {
                    var h = surfaces[i].Height(x, z);
                    // Where surfaces overlap the highest one wins, so each spot of the mesh has a
                    // single level.
                    if (h > height)
                    {
                        height = h;
                        surface = i;
                    }
                }
            }

            if (surface >= 0)
            {
                blockerGrid.Query(x, z, x, z, nearby);
                foreach (var i in nearby)
                {
                    // One blocker over the sample point is enough to make the whole region
                    // unwalkable.
                    if (blockers[i].Contains(x, z))
                    {
                        surface = -1;
                        break;
                    }
                }
            }

            var tag = 0;
            if (surface >= 0 && switchables.Count > 0)
            {
                over.Clear();
                switchGrid.Query(x, z, x, z, nearby);
                foreach (var i in nearby)
                {
                    // Build adds only the non-null entries to switchGrid, so an index found
                    // through it always has a region. The indexes match those of
                    // input.Switchables, because CollectSwitchables keeps a null for each obstacle
                    // that does not block.
                    if (switchables[i]!.Contains(x, z))
                    {
                        over.Add(i);
                    }
                }

                // Sorting makes the key independent of the order in which the grid returns
                // indexes: obstacles 2 and 0 give the key 0,2 either way, and so share one tag.
                over.Sort();
                var key = string.Join(',', over);
                if (!tagIndex.TryGetValue(key, out tag))
                {
                    tag = tagSets.Count;
                    tagIndex.Add(key, tag);
                    tagSets.Add([.. over]);
                }
            }

            foreach (var t in members)
            {
                result[t] = surface;
                triangleTag[t] = tag;
            }
        }

        return result;
    }

    /// <summary>
    /// Signed area, positive for a counterclockwise triangle in x and z: (0, 0), (2, 0), (0, 2)
    /// gives 2.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Area(ConstrainedTriangulation cdt, int t)
    {
        int a = cdt.Vertex(t, 0), b = cdt.Vertex(t, 1), c = cdt.Vertex(t, 2);
        return 0.5 * (((cdt.X(b) - cdt.X(a)) * (cdt.Z(c) - cdt.Z(a))) - ((cdt.Z(b) - cdt.Z(a)) * (cdt.X(c) - cdt.X(a))));
    }

    /// <summary>Merges walkable triangles of one plane into convex polygons (longest shared edges first) and builds the mesh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static NavMesh Assemble(ConstrainedTriangulation cdt, int[] triangleSurface, int[] triangleTag, List<int[]> tagSets, int switchableCount, List<WalkableSurface> surfaces, NavMeshBuildSettings settings, int maxVertices)
    {
        var count = cdt.TriangleCount;
        // A polygon is stored under the index of its root triangle. The entry is null for
        // unwalkable triangles and for those merged into another polygon.
        var polygons = new List<int>?[count];
        var owner = new int[count];
        for (var t = 0; t < count; t++)
        {
            owner[t] = t;
            if (triangleSurface[t] >= 0)
            {
                polygons[t] = [cdt.Vertex(t, 0), cdt.Vertex(t, 1), cdt.Vertex(t, 2)];
            }
        }

        var edges = new List<(double Length, int T, int U, int X, int Y)>();
        for (var t = 0; t < count; t++)
        {
            if (triangleSurface[t] < 0)
            {
                continue;
            }

            for (var e = 0; e < 3; e++)
            {
                // Taking only u > t lists each shared edge once, and also passes over the negative
                // index of a missing neighbour. Constrained edges are not excluded, so an outline
                // that changes neither plane nor tag does not split a polygon.
                var u = cdt.Neighbor(t, e);
                // A polygon lies wholly inside or outside each switchable obstacle, so that switching it takes whole polygons.
                if (u > t && triangleSurface[u] >= 0 && triangleTag[u] == triangleTag[t] && surfaces[triangleSurface[u]].PlaneClass == surfaces[triangleSurface[t]].PlaneClass)
                {
                    var x = cdt.Vertex(t, e);
                    var y = cdt.Vertex(t, (e + 1) % 3);
                    var dx = cdt.X(y) - cdt.X(x);
                    var dz = cdt.Z(y) - cdt.Z(x);
                    // The squared length is stored, which sorts in the same order without a square
                    // root.
                    edges.Add(((dx * dx) + (dz * dz), t, u, x, y));
                }
            }
        }

        edges.Sort((a, b) => b.Length.CompareTo(a.Length));
        var merged = new List<int>();
        foreach (var (_, t, u, x, y) in edges)
        {
            var p = Find(owner, t);
            var q = Find(owner, u);
            // Both triangles already belong to one polygon, joined across other edges.
            if (p == q)
            {
                continue;
            }

            var pv = polygons[p]!;
            var qv = polygons[q]!;
            // The two ends of the shared edge are counted in both polygons, hence the 2: two
            // triangles make 3 + 3 - 2 = 4 corners. With a limit of 8, 6 and 4 corners may join
            // but 6 and 5 may not.
            if (pv.Count + qv.Count - 2 > maxVertices || !TryMerge(cdt, pv, qv, x, y, merged))
            {
                continue;
            }

            // Copied because merged is reused for the next edge. The root p also lends its surface
            // and tag to the result, which is sound because only triangles of equal plane class
            // and tag are joined.
            polygons[p] = [.. merged];
            polygons[q] = null;
            owner[q] = p;
        }

        // Renumbers the triangulation's vertices so that only those in use are written, and
        // polygons that share a corner share its index.
        var vertexMap = new Dictionary<int, int>();
        var vx = new List<float>();
        var vz = new List<float>();
        // Offsets into polyVertices, one more than there are polygons: polygon i runs from
        // first[i] up to first[i + 1]. A triangle followed by a quad gives 0, 3, 7.
        var first = new List<int> { 0 };
        var polyVertices = new List<int>();
        var planes = new List<Vector3>();
        var tags = new List<int>();
        for (var t = 0; t < count; t++)
        {
            var poly = polygons[t];
            if (poly is null || triangleSurface[t] < 0 || Find(owner, t) != t)
            {
                continue;
            }

            foreach (var v in poly)
            {
                if (!vertexMap.TryGetValue(v, out var index))
                {
                    index = vx.Count;
                    vertexMap.Add(v, index);
                    vx.Add((float)cdt.X(v));
                    vz.Add((float)cdt.Z(v));
                }

                polyVertices.Add(index);
            }

            first.Add(polyVertices.Count);
            var s = surfaces[triangleSurface[t]];
            // Planes and tags each get one entry per polygon, in the same order as first.
            planes.Add(new Vector3((float)s.A, (float)s.B, (float)s.C));
            tags.Add(triangleTag[t]);
        }

        var switched = new NavMesh.SwitchableCover([.. tags], [.. tagSets], switchableCount);
        return new NavMesh(settings, [.. vx], [.. vz], [.. first], [.. polyVertices], [.. planes], switched) { DroppedSegments = cdt.DroppedSegments };
    }

    /// <summary>
    /// Follows owner links to the root triangle and shortens the path on the way, so it writes to
    /// owner: with 5 → 3 → 1, looking up 5 links it straight to 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Find(int[] owner, int t)
    {
        while (owner[t] != t)
        {
            owner[t] = owner[owner[t]];
            t = owner[t];
        }

        return t;
    }

    /// <summary>Joins polygon p (holding edge x→y) and q (holding y→x) when the result stays convex.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TryMerge(ConstrainedTriangulation cdt, List<int> p, List<int> q, int x, int y, List<int> result)
    {
        var i = p.IndexOf(x);
        var j = q.IndexOf(y);
        // Earlier merges may have changed both polygons, so the shared edge is looked up again, in
        // opposite directions.
        if (i < 0 || j < 0 || p[(i + 1) % p.Count] != y || q[(j + 1) % q.Count] != x)
        {
            return false;
        }

        result.Clear();
        // Walks p from y round to x, then adds what q holds after x. From x, y, a and y, x, b
        // comes y, a, x, b, with the winding kept.
        for (var k = 1; k <= p.Count; k++)
        {
            result.Add(p[(i + k) % p.Count]);
        }

        for (var k = 2; k < q.Count; k++)
        {
            var v = q[(j + k) % q.Count];
            // The polygons touch at a further corner, which would then appear twice. After a false
            // return the contents of result are not to be used.
            if (p.Contains(v))
            {
                return false;
            }

            result.Add(v);
        }

        var n = result.Count;
        for (var k = 0; k < n; k++)
        {
            var a = result[(k + n - 1) % n];
            var b = result[k];
            var c = result[(k + 1) % n];
            var cross = ((cdt.X(b) - cdt.X(a)) * (cdt.Z(c) - cdt.Z(a))) - ((cdt.Z(b) - cdt.Z(a)) * (cdt.X(c) - cdt.X(a)));
            // A negative cross product is a right turn, so the corner is reflex. The small
            // tolerance lets straight corners through; they stay as vertices and count towards the
            // limit.
            if (cross < -1e-9)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Numbers the distinct planes from 0 up by comparing each surface with the ones before it, so
    /// planes P, Q, P get 0, 1, 0. The tolerances let surfaces with slightly different coefficients
    /// count as one plane.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AssignPlaneClasses(List<WalkableSurface> surfaces)
    {
        var next = 0;
        for (var i = 0; i < surfaces.Count; i++)
        {
            surfaces[i].PlaneClass = -1;
            for (var j = 0; j < i; j++)
            {
                var a = surfaces[i];
                var b = surfaces[j];
                if (System.Math.Abs(a.A - b.A) < 1e-5 && System.Math.Abs(a.B - b.B) < 1e-5 && System.Math.Abs(a.C - b.C) < 1e-4)
                {
                    a.PlaneClass = b.PlaneClass;
                    break;
                }
            }

            // Still -1 means no earlier surface matched, so this one opens a new class.
            if (surfaces[i].PlaneClass < 0)
            {
                surfaces[i].PlaneClass = next++;
            }
        }
    }
}
