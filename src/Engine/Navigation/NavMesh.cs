using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Navigation;

/// <summary>
/// A navigation mesh: convex polygons over the walkable ground (seen from above, counter-clockwise
/// in x–z), each lying in one plane, linked across shared edges where the surfaces meet within a
/// step's height. Made by <see cref="NavMeshBuilder"/>; immutable once built, so a rebake makes a
/// new mesh and swaps it in.
/// <para>
/// Queries (<see cref="CalculatePath"/>, <see cref="SamplePosition"/>) run on one thread at a time
/// (the frame loop's): they share search buffers kept with the mesh so that they allocate nothing.
/// </para>
/// </summary>
public sealed partial class NavMesh
{
    private readonly float[] vx;
    private readonly float[] vz;
    private readonly int[] first;
    private readonly int[] polyVertices;
    private readonly int[] links;
    private readonly Vector3[] planes;
    private readonly float[] boundsMinX;
    private readonly float[] boundsMinZ;
    private readonly float[] boundsMaxX;
    private readonly float[] boundsMaxZ;
    private readonly int[] island;

    private readonly float gridMinX;
    private readonly float gridMinZ;
    private readonly float inverseCell;
    private readonly int gridWidth;
    private readonly int gridDepth;
    private readonly int[] cellFirst;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal NavMesh(NavMeshBuildSettings settings, float[] vx, float[] vz, int[] first, int[] polyVertices, Vector3[] planes, SwitchableCover? switchables = null)
    {
        Settings = settings;
        this.vx = vx;
        this.vz = vz;
        this.first = first;
        this.polyVertices = polyVertices;
        this.planes = planes;
        var count = first.Length - 1;
        links = new int[polyVertices.Length];
        boundsMinX = new float[count];
        boundsMinZ = new float[count];
        boundsMaxX = new float[count];
        boundsMaxZ = new float[count];
        island = new int[count];

        var minX = float.MaxValue;
        var minZ = float.MaxValue;
        var maxX = float.MinValue;
        var maxZ = float.MinValue;
        var area = 0.0;
        for (var p = 0; p < count; p++)
        {
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            for (var k = first[p]; k < first[p + 1]; k++)
            {
                var v = polyVertices[k];
                x0 = MathF.Min(x0, vx[v]);
                z0 = MathF.Min(z0, vz[v]);
                x1 = MathF.Max(x1, vx[v]);
                z1 = MathF.Max(z1, vz[v]);
            }

            boundsMinX[p] = x0;
            boundsMinZ[p] = z0;
            boundsMaxX[p] = x1;
            boundsMaxZ[p] = z1;
            minX = MathF.Min(minX, x0);
            minZ = MathF.Min(minZ, z0);
            maxX = MathF.Max(maxX, x1);
            maxZ = MathF.Max(maxZ, z1);
            area += (x1 - x0) * (z1 - z0);
        }

        LinkPolygons(settings.MaxClimb);
        CoverSwitchables(switchables);
        FindIslands();

        // Cells about the size of a polygon keep look-ups to a handful of candidates.
        if (count == 0)
        {
            minX = minZ = 0;
            maxX = maxZ = 1;
        }

        var cell = System.Math.Clamp((float)System.Math.Sqrt(area / System.Math.Max(1, count)), 1f, 16f);
        gridMinX = minX;
        gridMinZ = minZ;
        inverseCell = 1f / cell;
        gridWidth = System.Math.Max(1, (int)MathF.Ceiling((maxX - minX) * inverseCell) + 1);
        gridDepth = System.Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) * inverseCell) + 1);
        cellFirst = new int[(gridWidth * gridDepth) + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            var fill = pass == 0 ? null : new int[gridWidth * gridDepth];
            for (var p = 0; p < count; p++)
            {
                CellRange(boundsMinX[p], boundsMinZ[p], boundsMaxX[p], boundsMaxZ[p], out var cx0, out var cz0, out var cx1, out var cz1);
                for (var z = cz0; z <= cz1; z++)
                {
                    for (var x = cx0; x <= cx1; x++)
                    {
                        var c = (z * gridWidth) + x;
                        if (fill is null)
                        {
                            cellFirst[c + 1]++;
                        }
                        else
                        {
                            cellPolygons[cellFirst[c] + fill[c]++] = p;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (var c = 0; c < gridWidth * gridDepth; c++)
                {
                    cellFirst[c + 1] += cellFirst[c];
                }

                cellPolygons = new int[cellFirst[^1]];
            }
        }

        searchStamp = new int[count];
        closedStamp = new int[count];
        nodeG = new float[count];
        nodeParent = new int[count];
        nodePosition = new Vector3[count];
        heap = new int[count];
        heapSlot = new int[count];
        heapCost = new float[count];
        corridor = new int[count];
        sampleStamp = new int[count];
    }

    private readonly int[] cellPolygons = [];

    /// <summary>The settings the mesh was baked with.</summary>
    public NavMeshBuildSettings Settings { get; }

    public int PolygonCount => first.Length - 1;

    public int VertexCount => vx.Length;

    /// <summary>Outline pieces the bake had to leave out for numerical trouble (0 for sound input).</summary>
    internal int DroppedSegments { get; init; }

    /// <summary>
    /// Half extents of the box around a queried point within which a path query looks for the mesh
    /// (x and z horizontally, y vertically). A start or target farther off the mesh makes the path invalid.
    /// </summary>
    public Vector3 QueryExtents { get; set; } = new(4f, 2f, 4f);

    internal static NavMesh Empty(NavMeshBuildSettings settings) => new(settings, [], [], [0], [], []);

    /// <summary>Number of corners of a polygon.</summary>
    public int GetPolygonVertexCount(int polygon) => first[polygon + 1] - first[polygon];

    /// <summary>Writes a polygon's corners (on its surface, counter-clockwise from above) into <paramref name="results"/>; returns the count.</summary>
    public int GetPolygon(int polygon, Span<Vector3> results)
    {
        var n = System.Math.Min(results.Length, GetPolygonVertexCount(polygon));
        for (var i = 0; i < n; i++)
        {
            var v = polyVertices[first[polygon] + i];
            results[i] = new Vector3(vx[v], Height(polygon, vx[v], vz[v]), vz[v]);
        }

        return n;
    }

    /// <summary>The polygon across edge <paramref name="edge"/> (from corner edge to corner edge + 1), or −1 on the mesh's border.</summary>
    public int GetPolygonNeighbor(int polygon, int edge) => links[first[polygon] + edge];

    /// <summary>
    /// The mesh for debug drawing: each polygon as a closed loop of corners lifted by <paramref name="lift"/>
    /// above its surface. Allocates; build it once per bake.
    /// </summary>
    public Vector3[][] CreateOutlines(float lift = 0.05f)
    {
        var loops = new Vector3[PolygonCount][];
        for (var p = 0; p < loops.Length; p++)
        {
            var loop = new Vector3[GetPolygonVertexCount(p)];
            GetPolygon(p, loop);
            for (var i = 0; i < loop.Length; i++)
            {
                loop[i].Y += lift;
            }

            loops[p] = loop;
        }

        return loops;
    }

    /// <summary>Total walkable area seen from above, in square world units.</summary>
    public float Area
    {
        get
        {
            var total = 0f;
            for (var p = 0; p < PolygonCount; p++)
            {
                for (var k = first[p]; k < first[p + 1]; k++)
                {
                    var a = polyVertices[k];
                    var b = polyVertices[k + 1 < first[p + 1] ? k + 1 : first[p]];
                    total += (vx[a] * vz[b]) - (vx[b] * vz[a]);
                }
            }

            return total * 0.5f;
        }
    }

    private float Height(int polygon, float x, float z)
    {
        var plane = planes[polygon];
        return (plane.X * x) + (plane.Y * z) + plane.Z;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LinkPolygons(float maxClimb)
    {
        Array.Fill(links, -1);
        var open = new Dictionary<(int, int), int>();
        for (var p = 0; p < PolygonCount; p++)
        {
            for (var k = first[p]; k < first[p + 1]; k++)
            {
                var a = polyVertices[k];
                var b = polyVertices[k + 1 < first[p + 1] ? k + 1 : first[p]];
                if (open.Remove((b, a), out var twin))
                {
                    var q = OwnerOfSlot(twin);
                    if (System.Math.Abs(Height(p, vx[a], vz[a]) - Height(q, vx[a], vz[a])) <= maxClimb &&
                        System.Math.Abs(Height(p, vx[b], vz[b]) - Height(q, vx[b], vz[b])) <= maxClimb)
                    {
                        links[k] = q;
                        links[twin] = p;
                    }
                }
                else
                {
                    open[(a, b)] = k;
                }
            }
        }
    }

    private int OwnerOfSlot(int slot)
    {
        var index = Array.BinarySearch(first, slot);
        if (index < 0)
        {
            index = ~index - 1;
        }

        while (index + 1 < first.Length && first[index + 1] == slot)
        {
            index++;
        }

        return index;
    }

    /// <summary>Numbers the parts of the mesh that reach each other; blocked polygons belong to none (−1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindIslands()
    {
        Array.Fill(island, -1);
        var stack = islandStack;
        var next = 0;
        for (var seed = 0; seed < PolygonCount; seed++)
        {
            if (island[seed] >= 0 || blockedBy[seed] > 0)
            {
                continue;
            }

            island[seed] = next;
            var top = 0;
            stack[top++] = seed;
            while (top > 0)
            {
                var p = stack[--top];
                for (var k = first[p]; k < first[p + 1]; k++)
                {
                    var q = links[k];
                    if (q >= 0 && island[q] < 0 && blockedBy[q] == 0)
                    {
                        island[q] = next;
                        stack[top++] = q;
                    }
                }
            }

            next++;
        }
    }

    private void CellRange(float x0, float z0, float x1, float z1, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        cx0 = System.Math.Clamp((int)MathF.Floor((x0 - gridMinX) * inverseCell), 0, gridWidth - 1);
        cz0 = System.Math.Clamp((int)MathF.Floor((z0 - gridMinZ) * inverseCell), 0, gridDepth - 1);
        cx1 = System.Math.Clamp((int)MathF.Floor((x1 - gridMinX) * inverseCell), 0, gridWidth - 1);
        cz1 = System.Math.Clamp((int)MathF.Floor((z1 - gridMinZ) * inverseCell), 0, gridDepth - 1);
    }
}
