using System.Numerics;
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
/// then merged into convex polygons. Surface edges that border nothing walkable within a step's
/// height are widened by the agent radius like obstacles, which keeps the agent off ledges.
/// </para>
/// <para>
/// Round shapes are widened by a circumscribed octagon (or 16-/32-gon for large radii), so the mesh
/// never comes closer to an obstacle than the agent radius. Baking is pure data work and safe to run
/// on any thread. Its loops are compiled fully optimised from the first call, since a bake runs
/// too rarely for the tiered JIT to get to them.
/// </para>
/// </summary>
public static class NavMeshBuilder
{
    private const double Nudge = 1e-4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavMesh Build(NavMeshBuildInput input, NavMeshBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        settings ??= NavMeshBuildSettings.Default;
        var maxVertices = System.Math.Clamp(settings.MaxPolygonVertices, 3, 12);

        var surfaces = new List<Surface>();
        foreach (var outline in input.Areas)
        {
            var surface = Surface.Create(outline);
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
        var ledges = new List<(double Ax, double Az, double Bx, double Bz)>();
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

        var cdt = Triangulate(constraints, minX - pad, minZ - pad, maxX + pad, maxZ + pad);
        if (cdt.DroppedSegments > 0)
        {
            Log.Warning($"Navigation bake: {cdt.DroppedSegments} outline pieces could not be inserted; the mesh may leak there.");
        }

        var triangleSurface = Classify(cdt, surfaces, surfaceGrid, blockers, blockerGrid);
        return Assemble(cdt, triangleSurface, surfaces, settings, maxVertices);
    }

    /// <summary>The regions the agent's centre may not enter: ledges and blocking obstacles, widened by the agent radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Blocker> CollectBlockers(NavMeshBuildInput input, List<(double Ax, double Az, double Bx, double Bz)> ledges, List<Surface> surfaces, BucketGrid surfaceGrid, NavMeshBuildSettings settings)
    {
        var blockers = new List<Blocker>();
        foreach (var (ax, az, bx, bz) in MergeCollinear(ledges))
        {
            blockers.Add(Blocker.Widen([ax, bx], [az, bz], settings.AgentRadius));
        }

        var nearby = new List<int>();
        foreach (var obstacle in input.Obstacles)
        {
            if (!Blocks(obstacle, surfaces, surfaceGrid, settings, nearby))
            {
                continue;
            }

            var xs = new double[obstacle.Footprint.Length];
            var zs = new double[obstacle.Footprint.Length];
            for (var i = 0; i < xs.Length; i++)
            {
                xs[i] = obstacle.Footprint[i].X;
                zs[i] = obstacle.Footprint[i].Y;
            }

            blockers.Add(Blocker.Widen(xs, zs, obstacle.Radius + settings.AgentRadius));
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

    /// <summary>
    /// Splits every surface edge where other surfaces' edges meet it and sorts the pieces: pieces
    /// under a higher surface or between surfaces of one plane are dropped, pieces between connected
    /// surfaces of different planes become segments, and pieces with nothing walkable beyond them are ledges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CollectSurfaceEdges(List<Surface> surfaces, BucketGrid grid, float maxClimb, List<double[]> constraints, List<(double, double, double, double)> ledges)
    {
        var cuts = new List<double>();
        var nearby = new List<int>();
        for (var si = 0; si < surfaces.Count; si++)
        {
            var s = surfaces[si];
            var n = s.X.Length;
            for (var e = 0; e < n; e++)
            {
                double ax = s.X[e], az = s.Z[e], bx = s.X[(e + 1) % n], bz = s.Z[(e + 1) % n];
                var dx = bx - ax;
                var dz = bz - az;
                var length = System.Math.Sqrt((dx * dx) + (dz * dz));
                if (length < 1e-9)
                {
                    continue;
                }

                cuts.Clear();
                cuts.Add(0);
                cuts.Add(1);
                grid.Query(System.Math.Min(ax, bx), System.Math.Min(az, bz), System.Math.Max(ax, bx), System.Math.Max(az, bz), nearby);
                foreach (var oi in nearby)
                {
                    if (oi != si)
                    {
                        surfaces[oi].CollectCuts(ax, az, bx, bz, cuts);
                    }
                }

                cuts.Sort();
                var nx = dz / length;
                var nz = -dx / length;
                for (var k = 0; k + 1 < cuts.Count; k++)
                {
                    var t0 = cuts[k];
                    var t1 = cuts[k + 1];
                    if ((t1 - t0) * length < 1e-6)
                    {
                        continue;
                    }

                    var mx = ax + (dx * (t0 + t1) * 0.5);
                    var mz = az + (dz * (t0 + t1) * 0.5);
                    var height = s.Height(mx, mz);
                    var hidden = false;
                    var connected = false;
                    var samePlane = false;
                    grid.Query(mx, mz, mx, mz, nearby);
                    foreach (var oi in nearby)
                    {
                        if (oi == si)
                        {
                            continue;
                        }

                        var o = surfaces[oi];
                        var other = o.Height(mx, mz);
                        if (other > height + maxClimb && o.Contains(mx - (nx * Nudge), mz - (nz * Nudge)))
                        {
                            hidden = true;
                            break;
                        }

                        if (System.Math.Abs(other - height) <= maxClimb && o.Contains(mx + (nx * Nudge), mz + (nz * Nudge)))
                        {
                            connected = true;
                            samePlane |= o.PlaneClass == s.PlaneClass;
                        }
                    }

                    if (hidden || samePlane)
                    {
                        continue;
                    }

                    double px = ax + (dx * t0), pz = az + (dz * t0), qx = ax + (dx * t1), qz = az + (dz * t1);
                    constraints.Add([px, pz, qx, qz]);
                    if (!connected)
                    {
                        ledges.Add((px, pz, qx, qz));
                    }
                }
            }
        }
    }

    /// <summary>Joins ledge pieces that continue each other in a straight line, so a long edge is widened once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<(double Ax, double Az, double Bx, double Bz)> MergeCollinear(List<(double Ax, double Az, double Bx, double Bz)> pieces)
    {
        var byStart = new Dictionary<(long, long), int>();
        for (var i = 0; i < pieces.Count; i++)
        {
            byStart.TryAdd(Key(pieces[i].Ax, pieces[i].Az), i);
        }

        var used = new bool[pieces.Count];
        var hasPredecessor = new bool[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            if (byStart.TryGetValue(Key(pieces[i].Bx, pieces[i].Bz), out var next) && next != i && Collinear(pieces[i], pieces[next]))
            {
                hasPredecessor[next] = true;
            }
        }

        var merged = new List<(double, double, double, double)>();
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < pieces.Count; i++)
            {
                // First pass starts chains at their heads; the second picks up closed straight loops (none in practice).
                if (used[i] || (pass == 0 && hasPredecessor[i]))
                {
                    continue;
                }

                used[i] = true;
                var current = pieces[i];
                while (byStart.TryGetValue(Key(current.Bx, current.Bz), out var next) && !used[next] && Collinear(current, pieces[next]))
                {
                    used[next] = true;
                    current = (current.Ax, current.Az, pieces[next].Bx, pieces[next].Bz);
                }

                merged.Add(current);
            }
        }

        return merged;

        static (long, long) Key(double x, double z) => ((long)System.Math.Round(x * 1e4), (long)System.Math.Round(z * 1e4));

        static bool Collinear((double Ax, double Az, double Bx, double Bz) a, (double Ax, double Az, double Bx, double Bz) b)
        {
            var ux = a.Bx - a.Ax;
            var uz = a.Bz - a.Az;
            var vx = b.Bx - b.Ax;
            var vz = b.Bz - b.Az;
            var cross = (ux * vz) - (uz * vx);
            var dot = (ux * vx) + (uz * vz);
            return dot > 0 && System.Math.Abs(cross) <= 1e-9 * System.Math.Sqrt(((ux * ux) + (uz * uz)) * ((vx * vx) + (vz * vz)));
        }
    }

    /// <summary>Whether an obstacle reaches into the band between a step's height and the agent's height above the ground under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Blocks(NavMeshBuildInput.Obstacle obstacle, List<Surface> surfaces, BucketGrid grid, NavMeshBuildSettings settings, List<int> nearby)
    {
        if (float.IsNegativeInfinity(obstacle.Bottom) && float.IsPositiveInfinity(obstacle.Top))
        {
            return true;
        }

        double x0 = double.MaxValue, z0 = double.MaxValue, x1 = double.MinValue, z1 = double.MinValue;
        foreach (var p in obstacle.Footprint)
        {
            x0 = System.Math.Min(x0, p.X);
            z0 = System.Math.Min(z0, p.Y);
            x1 = System.Math.Max(x1, p.X);
            z1 = System.Math.Max(z1, p.Y);
        }

        var reach = obstacle.Radius + settings.AgentRadius;
        x0 -= reach;
        z0 -= reach;
        x1 += reach;
        z1 += reach;
        var cx = (x0 + x1) * 0.5;
        var cz = (z0 + z1) * 0.5;

        // The ground the obstacle stands on: the highest surface it reaches over that is not above its top,
        // measured at the surface point nearest the obstacle's centre (the centre may lie off the ground).
        var ground = double.NaN;
        grid.Query(x0, z0, x1, z1, nearby);
        foreach (var i in nearby)
        {
            var s = surfaces[i];
            if (!s.Overlaps(x0, z0, x1, z1))
            {
                continue;
            }

            var h = s.Height(System.Math.Clamp(cx, s.MinX, s.MaxX), System.Math.Clamp(cz, s.MinZ, s.MaxZ));
            if (h <= obstacle.Top + settings.MaxClimb && (double.IsNaN(ground) || h > ground))
            {
                ground = h;
            }
        }

        if (double.IsNaN(ground))
        {
            return false;
        }

        return obstacle.Bottom < ground + settings.AgentHeight && obstacle.Top > ground + settings.MaxClimb;
    }

    /// <summary>Gives each triangle the surface it is walkable on, or −1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] Classify(ConstrainedTriangulation cdt, List<Surface> surfaces, BucketGrid surfaceGrid, List<Blocker> blockers, BucketGrid blockerGrid)
    {
        var count = cdt.TriangleCount;
        var result = new int[count];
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
                    if (blockers[i].Contains(x, z))
                    {
                        surface = -1;
                        break;
                    }
                }
            }

            foreach (var t in members)
            {
                result[t] = surface;
            }
        }

        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Area(ConstrainedTriangulation cdt, int t)
    {
        int a = cdt.Vertex(t, 0), b = cdt.Vertex(t, 1), c = cdt.Vertex(t, 2);
        return 0.5 * (((cdt.X(b) - cdt.X(a)) * (cdt.Z(c) - cdt.Z(a))) - ((cdt.Z(b) - cdt.Z(a)) * (cdt.X(c) - cdt.X(a))));
    }

    /// <summary>Merges walkable triangles of one plane into convex polygons (longest shared edges first) and builds the mesh.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static NavMesh Assemble(ConstrainedTriangulation cdt, int[] triangleSurface, List<Surface> surfaces, NavMeshBuildSettings settings, int maxVertices)
    {
        var count = cdt.TriangleCount;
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
                var u = cdt.Neighbor(t, e);
                if (u > t && triangleSurface[u] >= 0 && surfaces[triangleSurface[u]].PlaneClass == surfaces[triangleSurface[t]].PlaneClass)
                {
                    var x = cdt.Vertex(t, e);
                    var y = cdt.Vertex(t, (e + 1) % 3);
                    var dx = cdt.X(y) - cdt.X(x);
                    var dz = cdt.Z(y) - cdt.Z(x);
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
            if (p == q)
            {
                continue;
            }

            var pv = polygons[p]!;
            var qv = polygons[q]!;
            if (pv.Count + qv.Count - 2 > maxVertices || !TryMerge(cdt, pv, qv, x, y, merged))
            {
                continue;
            }

            polygons[p] = [.. merged];
            polygons[q] = null;
            owner[q] = p;
        }

        var vertexMap = new Dictionary<int, int>();
        var vx = new List<float>();
        var vz = new List<float>();
        var first = new List<int> { 0 };
        var polyVertices = new List<int>();
        var planes = new List<Vector3>();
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
            planes.Add(new Vector3((float)s.A, (float)s.B, (float)s.C));
        }

        return new NavMesh(settings, [.. vx], [.. vz], [.. first], [.. polyVertices], [.. planes]) { DroppedSegments = cdt.DroppedSegments };
    }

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
        if (i < 0 || j < 0 || p[(i + 1) % p.Count] != y || q[(j + 1) % q.Count] != x)
        {
            return false;
        }

        result.Clear();
        for (var k = 1; k <= p.Count; k++)
        {
            result.Add(p[(i + k) % p.Count]);
        }

        for (var k = 2; k < q.Count; k++)
        {
            var v = q[(j + k) % q.Count];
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
            if (cross < -1e-9)
            {
                return false;
            }
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AssignPlaneClasses(List<Surface> surfaces)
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

            if (surfaces[i].PlaneClass < 0)
            {
                surfaces[i].PlaneClass = next++;
            }
        }
    }

    /// <summary>A walkable polygon, counter-clockwise seen from above, with the plane y = A·x + B·z + C.</summary>
    private sealed class Surface
    {
        public double[] X = [];
        public double[] Z = [];
        public double A;
        public double B;
        public double C;
        public double MinX;
        public double MinZ;
        public double MaxX;
        public double MaxZ;
        public int PlaneClass;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static Surface? Create(Vector3[] outline)
        {
            // Newell's normal gives the plane of a (nearly) planar outline of any winding.
            double nx = 0, ny = 0, nz = 0, cx = 0, cy = 0, cz = 0;
            for (var i = 0; i < outline.Length; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Length];
                nx += (a.Y - b.Y) * (a.Z + b.Z);
                ny += (a.Z - b.Z) * (a.X + b.X);
                nz += (a.X - b.X) * (a.Y + b.Y);
                cx += a.X;
                cy += a.Y;
                cz += a.Z;
            }

            if (System.Math.Abs(ny) < 1e-9)
            {
                return null; // vertical or degenerate: nothing to stand on
            }

            cx /= outline.Length;
            cy /= outline.Length;
            cz /= outline.Length;
            var s = new Surface
            {
                X = new double[outline.Length],
                Z = new double[outline.Length],
                A = -nx / ny,
                B = -nz / ny,
            };
            s.C = cy - (s.A * cx) - (s.B * cz);

            // Newell's y component is positive for outlines clockwise in (x, z); we keep them counter-clockwise.
            var reverse = ny > 0;
            for (var i = 0; i < outline.Length; i++)
            {
                var p = outline[reverse ? outline.Length - 1 - i : i];
                s.X[i] = p.X;
                s.Z[i] = p.Z;
            }

            s.MinX = s.X.Min();
            s.MaxX = s.X.Max();
            s.MinZ = s.Z.Min();
            s.MaxZ = s.Z.Max();
            return s;
        }

        public double Height(double x, double z) => (A * x) + (B * z) + C;

        public bool Overlaps(double minX, double minZ, double maxX, double maxZ) =>
            MaxX >= minX && MinX <= maxX && MaxZ >= minZ && MinZ <= maxZ;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Contains(double x, double z)
        {
            if (x < MinX || x > MaxX || z < MinZ || z > MaxZ)
            {
                return false;
            }

            var inside = false;
            for (int i = 0, j = X.Length - 1; i < X.Length; j = i++)
            {
                if ((Z[i] > z) != (Z[j] > z) && x < ((X[j] - X[i]) * (z - Z[i]) / (Z[j] - Z[i])) + X[i])
                {
                    inside = !inside;
                }
            }

            return inside;
        }

        /// <summary>Adds the parameters along a→b where this outline's edges cross it or its corners lie on it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void CollectCuts(double ax, double az, double bx, double bz, List<double> cuts)
        {
            if (!Overlaps(System.Math.Min(ax, bx) - 1e-6, System.Math.Min(az, bz) - 1e-6, System.Math.Max(ax, bx) + 1e-6, System.Math.Max(az, bz) + 1e-6))
            {
                return;
            }

            var rx = bx - ax;
            var rz = bz - az;
            var lengthSquared = (rx * rx) + (rz * rz);
            var length = System.Math.Sqrt(lengthSquared);
            for (var i = 0; i < X.Length; i++)
            {
                double cx = X[i], cz = Z[i], dx = X[(i + 1) % X.Length], dz = Z[(i + 1) % X.Length];

                // A corner lying on the segment.
                var side = ((rx * (cz - az)) - (rz * (cx - ax))) / length;
                if (System.Math.Abs(side) < 1e-6)
                {
                    var t = (((cx - ax) * rx) + ((cz - az) * rz)) / lengthSquared;
                    if (t > 0 && t < 1)
                    {
                        cuts.Add(t);
                    }

                    continue;
                }

                var sx = dx - cx;
                var sz = dz - cz;
                var denominator = (rx * sz) - (rz * sx);
                if (System.Math.Abs(denominator) < 1e-12)
                {
                    continue;
                }

                var ta = (((cx - ax) * sz) - ((cz - az) * sx)) / denominator;
                var tb = (((cx - ax) * rz) - ((cz - az) * rx)) / denominator;
                if (ta > 0 && ta < 1 && tb > 0 && tb < 1)
                {
                    cuts.Add(ta);
                }
            }
        }
    }

    /// <summary>A convex region the agent's centre may not enter, counter-clockwise, as a flat (x, z) loop.</summary>
    private sealed class Blocker
    {
        public double[] Loop = [];
        public double MinX;
        public double MinZ;
        public double MaxX;
        public double MaxZ;

        /// <summary>The convex hull of the points widened by a circumscribed polygon of the given radius.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static Blocker Widen(double[] xs, double[] zs, double radius)
        {
            var sides = radius <= 1.2 ? 8 : radius <= 5 ? 16 : 32;
            var reach = radius / System.Math.Cos(System.Math.PI / sides);
            var points = new List<(double X, double Z)>(xs.Length * sides);
            for (var i = 0; i < xs.Length; i++)
            {
                if (radius <= 0)
                {
                    points.Add((xs[i], zs[i]));
                    continue;
                }

                for (var k = 0; k < sides; k++)
                {
                    // Half a step off the axes, so the sides facing the axes are flat: a box stays a box with cut corners.
                    var angle = (k + 0.5) * 2 * System.Math.PI / sides;
                    points.Add((xs[i] + (reach * System.Math.Cos(angle)), zs[i] + (reach * System.Math.Sin(angle))));
                }
            }

            var hull = ConvexHull(points);
            var b = new Blocker { Loop = new double[hull.Count * 2] };
            b.MinX = b.MinZ = double.MaxValue;
            b.MaxX = b.MaxZ = double.MinValue;
            for (var i = 0; i < hull.Count; i++)
            {
                b.Loop[i * 2] = hull[i].X;
                b.Loop[(i * 2) + 1] = hull[i].Z;
                b.MinX = System.Math.Min(b.MinX, hull[i].X);
                b.MaxX = System.Math.Max(b.MaxX, hull[i].X);
                b.MinZ = System.Math.Min(b.MinZ, hull[i].Z);
                b.MaxZ = System.Math.Max(b.MaxZ, hull[i].Z);
            }

            return b;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Contains(double x, double z)
        {
            if (x <= MinX || x >= MaxX || z <= MinZ || z >= MaxZ || Loop.Length < 6)
            {
                return false;
            }

            var n = Loop.Length / 2;
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                var cross = ((Loop[j * 2] - Loop[i * 2]) * (z - Loop[(i * 2) + 1])) - ((Loop[(j * 2) + 1] - Loop[(i * 2) + 1]) * (x - Loop[i * 2]));
                if (cross <= 0)
                {
                    return false;
                }
            }

            return true;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static List<(double X, double Z)> ConvexHull(List<(double X, double Z)> points)
        {
            points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Z.CompareTo(b.Z));
            var hull = new List<(double X, double Z)>(points.Count + 1);
            for (var pass = 0; pass < 2; pass++)
            {
                var start = hull.Count;
                for (var k = 0; k < points.Count; k++)
                {
                    var p = points[pass == 0 ? k : points.Count - 1 - k];
                    while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 1e-12)
                    {
                        hull.RemoveAt(hull.Count - 1);
                    }

                    hull.Add(p);
                }

                hull.RemoveAt(hull.Count - 1);
            }

            return hull;

            static double Cross((double X, double Z) o, (double X, double Z) a, (double X, double Z) b) =>
                ((a.X - o.X) * (b.Z - o.Z)) - ((a.Z - o.Z) * (b.X - o.X));
        }
    }

    /// <summary>Items listed in the square cells their boxes touch, for point and box look-ups during baking.</summary>
    private sealed class BucketGrid
    {
        private readonly double minX;
        private readonly double minZ;
        private readonly double inverseCell;
        private readonly int width;
        private readonly int depth;
        private readonly List<int>[] cells;
        private readonly int[] marks;
        private int mark;

        public BucketGrid(double minX, double minZ, double maxX, double maxZ, int itemCount)
        {
            this.minX = minX;
            this.minZ = minZ;
            var extent = System.Math.Max(maxX - minX, maxZ - minZ);
            var side = System.Math.Clamp((int)System.Math.Sqrt(System.Math.Max(1, itemCount)) * 2, 1, 256);
            inverseCell = side / System.Math.Max(extent, 1e-3);
            width = System.Math.Max(1, (int)System.Math.Ceiling((maxX - minX) * inverseCell) + 1);
            depth = System.Math.Max(1, (int)System.Math.Ceiling((maxZ - minZ) * inverseCell) + 1);
            cells = new List<int>[width * depth];
            marks = new int[System.Math.Max(1, itemCount)];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(int item, double x0, double z0, double x1, double z1)
        {
            Range(x0, z0, x1, z1, out var cx0, out var cz0, out var cx1, out var cz1);
            for (var z = cz0; z <= cz1; z++)
            {
                for (var x = cx0; x <= cx1; x++)
                {
                    (cells[(z * width) + x] ??= []).Add(item);
                }
            }
        }

        /// <summary>Every item whose cells meet the box, each once.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Query(double x0, double z0, double x1, double z1, List<int> results)
        {
            results.Clear();
            mark++;
            Range(x0, z0, x1, z1, out var cx0, out var cz0, out var cx1, out var cz1);
            for (var z = cz0; z <= cz1; z++)
            {
                for (var x = cx0; x <= cx1; x++)
                {
                    var cell = cells[(z * width) + x];
                    if (cell is null)
                    {
                        continue;
                    }

                    foreach (var item in cell)
                    {
                        if (marks[item] != mark)
                        {
                            marks[item] = mark;
                            results.Add(item);
                        }
                    }
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Range(double x0, double z0, double x1, double z1, out int cx0, out int cz0, out int cx1, out int cz1)
        {
            cx0 = System.Math.Clamp((int)System.Math.Floor((x0 - minX) * inverseCell), 0, width - 1);
            cz0 = System.Math.Clamp((int)System.Math.Floor((z0 - minZ) * inverseCell), 0, depth - 1);
            cx1 = System.Math.Clamp((int)System.Math.Floor((x1 - minX) * inverseCell), 0, width - 1);
            cz1 = System.Math.Clamp((int)System.Math.Floor((z1 - minZ) * inverseCell), 0, depth - 1);
        }
    }
}
