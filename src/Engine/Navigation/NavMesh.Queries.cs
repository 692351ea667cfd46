/*
 * Answers path and position queries on the mesh polygons. CalculatePath moves both points onto the
 * mesh with FindNearest, replaces an unreachable end by the nearest point on the start's island,
 * finds a chain of polygons with FindCorridor and tightens it into corners with StringPull.
 * SamplePosition and IsOnMesh use FindNearest alone. A polygon's edges fill slots first[p] to
 * first[p + 1] - 1 of polyVertices and links, where links names the polygon across the edge and a
 * negative value means none. The queries write to shared buffers, so two must not run at once on
 * one instance.
 */
using System.Numerics;

namespace Brindlecote.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// How far outside an edge, in world units, a point still counts as inside.
    /// </summary>
    private const float InsideTolerance = 1e-4f;

    // Search buffers, one slot per polygon; a stamp per query saves clearing them.
    private readonly int[] searchStamp;
    /// <summary>
    /// A polygon's search entries count only while its stamp equals the current one; searchStamp
    /// means reached, closedStamp means taken off the heap and expanded.
    /// </summary>
    private readonly int[] closedStamp;
    private readonly float[] nodeG;
    private readonly int[] nodeParent;
    private readonly Vector3[] nodePosition;
    /// <summary>
    /// heap and heapCost run in step, and heapSlot maps a polygon back to its place, with -1 for
    /// not queued. A polygon is queued at most once at a time, so one slot each is enough.
    /// </summary>
    private readonly int[] heap;
    private readonly int[] heapSlot;
    private readonly float[] heapCost;
    private readonly int[] corridor;
    private readonly int[] sampleStamp;
    private Vector3[] portalLeft = new Vector3[64];
    private Vector3[] portalRight = new Vector3[64];
    private int heapCount;
    private int stamp;
    private int sampleMark;

    /// <summary>
    /// The shortest way over the mesh from <paramref name="source"/> to <paramref name="target"/>, as
    /// the corners where it turns (start and end included), written into <paramref name="path"/>.
    /// Both points are first moved to the nearest mesh point within <see cref="QueryExtents"/>; if
    /// either has none, the status is <see cref="NavMeshPathStatus.Invalid"/> and the path has no corners.
    /// If the target's part of the mesh cannot be reached, the path is
    /// <see cref="NavMeshPathStatus.Partial"/> and ends at the reachable mesh point nearest the target.
    /// Allocates nothing unless the path's buffer has to grow.
    /// </summary>
    /// <returns>False when the path is invalid.</returns>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Begin();
        RefreshIslands();
        if (!FindNearest(source, QueryExtents, out var startPolygon, out var start) ||
            !FindNearest(target, QueryExtents, out var endPolygon, out var end))
        {
            path.Finish(NavMeshPathStatus.Invalid);
            return false;
        }

        var status = NavMeshPathStatus.Complete;
        if (island[startPolygon] != island[endPolygon])
        {
            // FindCorridor needs both ends on one island, so the end moves onto the start's; the
            // distance is taken from the raw target, not from its snapped point.
            endPolygon = NearestInIsland(island[startPolygon], target, out end);
            status = NavMeshPathStatus.Partial;
        }

        var length = FindCorridor(startPolygon, start, endPolygon, end);
        StringPull(length, start, end, path);
        path.Finish(status);
        return true;
    }

    /// <summary>The mesh point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>, if any.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        if (FindNearest(point, new Vector3(maxDistance), out var polygon, out var position))
        {
            var distance = Vector3.Distance(point, position);
            // The search covers a box, whose corners lie farther off than maxDistance: with 1, an
            // offset of (0.9, 0, 0.9) is about 1.27 away and is refused.
            if (distance <= maxDistance)
            {
                hit = new NavMeshHit(position, distance, polygon);
                return true;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>Whether the point lies over the mesh within a step's height of its surface.</summary>
    public bool IsOnMesh(Vector3 point) =>
        FindNearest(point, new Vector3(InsideTolerance, Settings.MaxClimb, InsideTolerance), out _, out _);

    private bool FindNearest(Vector3 p, Vector3 extents, out int polygon, out Vector3 nearest)
    {
        polygon = -1;
        nearest = default;
        if (PolygonCount == 0)
        {
            return false;
        }

        // Usually the point lies over a polygon of its own cell.
        var cx = (int)MathF.Floor((p.X - gridMinX) * inverseCell);
        var cz = (int)MathF.Floor((p.Z - gridMinZ) * inverseCell);
        var bestVertical = float.MaxValue;
        if (cx >= 0 && cz >= 0 && cx < gridWidth && cz < gridDepth)
        {
            var c = (cz * gridWidth) + cx;
            // cellFirst gives the cell's slice of cellPolygons. Where floors lie above each other,
            // the one nearest in height wins: at height 2.1 a floor at 2 beats one at 0.
            for (var i = cellFirst[c]; i < cellFirst[c + 1]; i++)
            {
                var poly = cellPolygons[i];
                if (blockedBy[poly] == 0 && Contains(poly, p.X, p.Z))
                {
                    var h = Height(poly, p.X, p.Z);
                    var vertical = MathF.Abs(h - p.Y);
                    if (vertical <= extents.Y && vertical < bestVertical)
                    {
                        bestVertical = vertical;
                        polygon = poly;
                        nearest = new Vector3(p.X, h, p.Z);
                    }
                }
            }

            // A polygon straight above or below within reach ends the search; the wider pass is
            // for points beside the mesh or too far from it in height.
            if (polygon >= 0)
            {
                return true;
            }
        }

        var mark = ++sampleMark;
        var bestDistance = float.MaxValue;
        CellRange(p.X - extents.X, p.Z - extents.Z, p.X + extents.X, p.Z + extents.Z, out var x0, out var z0, out var x1, out var z1);
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var c = (z * gridWidth) + x;
                for (var i = cellFirst[c]; i < cellFirst[c + 1]; i++)
                {
                    var poly = cellPolygons[i];
                    // A polygon can be listed in several cells; the mark lets it be tested once.
                    if (sampleStamp[poly] == mark)
                    {
                        continue;
                    }

                    sampleStamp[poly] = mark;
                    if (blockedBy[poly] > 0 ||
                        boundsMinX[poly] > p.X + extents.X || boundsMaxX[poly] < p.X - extents.X ||
                        boundsMinZ[poly] > p.Z + extents.Z || boundsMaxZ[poly] < p.Z - extents.Z)
                    {
                        continue;
                    }

                    ClosestPoint(poly, p.X, p.Z, out var qx, out var qz);
                    // Bounds can overlap the box while the polygon itself does not, so the closest
                    // point is tested too.
                    if (MathF.Abs(qx - p.X) > extents.X || MathF.Abs(qz - p.Z) > extents.Z)
                    {
                        continue;
                    }

                    var h = Height(poly, qx, qz);
                    if (MathF.Abs(h - p.Y) > extents.Y)
                    {
                        continue;
                    }

                    var q = new Vector3(qx, h, qz);
                    var distance = Vector3.DistanceSquared(p, q);
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        polygon = poly;
                        nearest = q;
                    }
                }
            }
        }

        return polygon >= 0;
    }

    /// <summary>The polygon of an island nearest to a point, and the point on it.</summary>
    private int NearestInIsland(int id, Vector3 p, out Vector3 nearest)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        nearest = default;
        for (var poly = 0; poly < PolygonCount; poly++)
        {
            if (island[poly] != id)
            {
                continue;
            }

            // Horizontal distance to the polygon's bounds, 0 inside them: with bounds 2 to 4 and
            // p.X at 0, dx is 2. No point of the polygon can be closer, so one that cannot beat
            // the best is skipped before the costlier test.
            var dx = MathF.Max(0f, MathF.Max(boundsMinX[poly] - p.X, p.X - boundsMaxX[poly]));
            var dz = MathF.Max(0f, MathF.Max(boundsMinZ[poly] - p.Z, p.Z - boundsMaxZ[poly]));
            if ((dx * dx) + (dz * dz) >= bestDistance)
            {
                continue;
            }

            ClosestPoint(poly, p.X, p.Z, out var qx, out var qz);
            var q = new Vector3(qx, Height(poly, qx, qz), qz);
            var distance = Vector3.DistanceSquared(p, q);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = poly;
                nearest = q;
            }
        }

        return best;
    }

    /// <summary>
    /// A* over polygons; a node's position is where the search entered the polygon (see
    /// <see cref="EntryPoint"/>), which keeps costs close to walking distances. Fills <see cref="corridor"/> from
    /// start to end and returns its length. The end must lie on the start's island.
    /// </summary>
    private int FindCorridor(int startPolygon, Vector3 start, int endPolygon, Vector3 end)
    {
        if (startPolygon == endPolygon)
        {
            corridor[0] = startPolygon;
            return 1;
        }

        // A new stamp makes the old entries stale. Before it could overflow, both arrays are
        // cleared and counting restarts at 1, since 0 has to mean unmarked.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(searchStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }

        heapCount = 0;
        searchStamp[startPolygon] = stamp;
        nodeG[startPolygon] = 0f;
        nodeParent[startPolygon] = -1;
        nodePosition[startPolygon] = start;
        Push(startPolygon, Vector3.Distance(start, end));

        while (heapCount > 0)
        {
            var current = Pop();
            if (current == endPolygon)
            {
                break;
            }

            closedStamp[current] = stamp;
            var position = nodePosition[current];
            var g = nodeG[current];
            var parent = nodeParent[current];
            var last = first[current + 1] - 1;
            for (var k = first[current]; k <= last; k++)
            {
                var next = links[k];
                if (next < 0 || next == parent || blockedBy[next] > 0)
                {
                    continue;
                }

                var a = polyVertices[k];
                var b = polyVertices[k < last ? k + 1 : first[current]];
                EntryPoint(position, end, vx[a], vz[a], vx[b], vz[b], out var ex, out var ez);
                var entry = new Vector3(ex, Height(current, ex, ez), ez);
                var cost = g + Vector3.Distance(position, entry);
                var remaining = Vector3.Distance(entry, end);
                if (next == endPolygon)
                {
                    // The stretch inside the end polygon is added at once, so ways that enter it
                    // by different edges are compared by their full length.
                    cost += remaining;
                    remaining = 0f;
                }

                if (searchStamp[next] == stamp)
                {
                    if (cost >= nodeG[next])
                    {
                        continue;
                    }
                }
                else
                {
                    searchStamp[next] = stamp;
                    // A search that stopped early leaves polygons in the heap, so an old slot
                    // number may remain here and would be taken for a queued entry.
                    heapSlot[next] = -1;
                }

                nodeG[next] = cost;
                nodeParent[next] = current;
                nodePosition[next] = entry;
                // Costs depend on where a polygon is entered, so a cheaper way can turn up after
                // it was expanded; clearing the mark opens it again.
                if (closedStamp[next] == stamp)
                {
                    closedStamp[next] = 0;
                    heapSlot[next] = -1;
                }

                if (heapSlot[next] >= 0)
                {
                    heapCost[heapSlot[next]] = cost + remaining;
                    SiftUp(heapSlot[next]);
                }
                else
                {
                    Push(next, cost + remaining);
                }
            }
        }

        var length = 0;
        // The end was not reached, so the corridor is the start polygon alone.
        if (searchStamp[endPolygon] != stamp)
        {
            corridor[0] = startPolygon;
            return 1;
        }

        // Parents lead from the end back to the start, whose parent is -1, so the list is built
        // backwards and then reversed.
        for (var p = endPolygon; p >= 0 && length < corridor.Length; p = nodeParent[p])
        {
            corridor[length++] = p;
        }

        Array.Reverse(corridor, 0, length);
        return length;
    }

    /// <summary>
    /// Where a search entering edge a–b from <paramref name="from"/> crosses it: on the straight line
    /// towards the end if that line meets the edge, else at the edge's end nearer that line. Costs then
    /// follow the taut way closely, so the search strays little from it.
    /// </summary>
    private static void EntryPoint(Vector3 from, Vector3 end, float ax, float az, float bx, float bz, out float x, out float z)
    {
        var dx = end.X - from.X;
        var dz = end.Z - from.Z;
        // sa and sb tell on which side of the line from–end each end of the edge lies, scaled by
        // its distance. From (0,0) to (4,0) with the edge (2,-1)–(2,3) they are -4 and 12, so t is
        // 0.25 and the entry is (2,0).
        var sa = (dx * (az - from.Z)) - (dz * (ax - from.X));
        var sb = (dx * (bz - from.Z)) - (dz * (bx - from.X));
        if ((sa <= 0f && sb >= 0f) || (sa >= 0f && sb <= 0f))
        {
            var span = sa - sb;
            // An edge lying along the line gives 0 for both, and its midpoint is taken.
            var t = MathF.Abs(span) > 1e-12f ? sa / span : 0.5f;
            x = ax + ((bx - ax) * t);
            z = az + ((bz - az) * t);
        }
        else if (MathF.Abs(sa) < MathF.Abs(sb))
        {
            x = ax;
            z = az;
        }
        else
        {
            x = bx;
            z = bz;
        }
    }

    /// <summary>Pulls a string through the corridor's portals (the funnel algorithm), adding only the corners where the way turns.</summary>
    private void StringPull(int length, Vector3 start, Vector3 end, NavMeshPath path)
    {
        // A corridor of n polygons has n - 1 shared edges, plus the start and the end as portals
        // of zero width: n + 1 in all.
        if (portalLeft.Length < length + 1)
        {
            var size = System.Math.Max(length + 1, portalLeft.Length * 2);
            portalLeft = new Vector3[size];
            portalRight = new Vector3[size];
        }

        portalLeft[0] = portalRight[0] = start;
        for (var i = 1; i < length; i++)
        {
            Portal(corridor[i - 1], corridor[i], out portalLeft[i], out portalRight[i]);
        }

        portalLeft[length] = portalRight[length] = end;

        path.Add(start);
        // The funnel is the wedge from apex through left and right; each index remembers the
        // portal its side came from.
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i <= length; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];

            // A right end that would widen the funnel is ignored. One that narrows it is taken
            // unless it passes the left side; a side still at the apex has no direction yet and
            // takes the new end.
            if (Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side swept over the left one: the way turns at the left corner.
                    path.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left;
                    rightIndex = apexIndex;
                    // The scan restarts just after the portal that gave the corner, as later
                    // portals were judged from the old apex.
                    i = apexIndex;
                    continue;
                }
            }

            // Mirror image of the right side: here the way turns at the right corner when the left
            // end sweeps over it.
            if (Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = right;
                    leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        path.AddEnd(end);
    }

    /// <summary>The edge from one polygon into the next, as its left and right ends seen walking across it.</summary>
    private void Portal(int from, int to, out Vector3 left, out Vector3 right)
    {
        var start = first[from];
        var count = first[from + 1] - start;
        var k = 0;
        while (k < count && links[start + k] != to)
        {
            k++;
        }

        // Collinear pieces of one boundary can split a shared edge in two; take the whole run.
        var runStart = k;
        // Walks back over edges that also lead to the next polygon, wrapping round the slots. With
        // links 7, 2, 5, 7 and to = 7, k is 0, the run starts at slot 3 and ends at slot 0. The
        // step limit stops a full circle.
        for (var step = 0; step < count && links[start + ((runStart + count - 1) % count)] == to; step++)
        {
            runStart = (runStart + count - 1) % count;
        }

        var runEnd = k;
        for (var step = 0; step < count && links[start + ((runEnd + 1) % count)] == to; step++)
        {
            runEnd = (runEnd + 1) % count;
        }

        // Corners run counter-clockwise, so the first vertex of the run is on the right when
        // leaving the polygon.
        var r = polyVertices[start + runStart];
        var l = polyVertices[start + ((runEnd + 1) % count)];
        right = new Vector3(vx[r], Height(from, vx[r], vz[r]), vz[r]);
        left = new Vector3(vx[l], Height(from, vx[l], vz[l]), vz[l]);
    }

    /// <summary>
    /// The polygon must be convex with counter-clockwise corners. The cross product is the distance
    /// from the edge times its length, so the tolerance is scaled by the length too; a zero-length
    /// edge then rejects nothing.
    /// </summary>
    private bool Contains(int polygon, float x, float z)
    {
        var last = first[polygon + 1] - 1;
        for (var k = first[polygon]; k <= last; k++)
        {
            var a = polyVertices[k];
            var b = polyVertices[k < last ? k + 1 : first[polygon]];
            var ex = vx[b] - vx[a];
            var ez = vz[b] - vz[a];
            if ((ex * (z - vz[a])) - (ez * (x - vx[a])) < -InsideTolerance * MathF.Sqrt((ex * ex) + (ez * ez)))
            {
                return false;
            }
        }

        return true;
    }

    private void ClosestPoint(int polygon, float x, float z, out float qx, out float qz)
    {
        if (Contains(polygon, x, z))
        {
            qx = x;
            qz = z;
            return;
        }

        qx = x;
        qz = z;
        var best = float.MaxValue;
        var last = first[polygon + 1] - 1;
        for (var k = first[polygon]; k <= last; k++)
        {
            var a = polyVertices[k];
            var b = polyVertices[k < last ? k + 1 : first[polygon]];
            var ex = vx[b] - vx[a];
            var ez = vz[b] - vz[a];
            var lengthSquared = (ex * ex) + (ez * ez);
            // Projects the point onto the edge and clamps it to the ends: for (0,0)–(4,0) and
            // (6,1), 24 / 16 = 1.5 becomes 1, the corner (4,0). A zero-length edge uses its first
            // vertex.
            var t = lengthSquared > 0f ? System.Math.Clamp((((x - vx[a]) * ex) + ((z - vz[a]) * ez)) / lengthSquared, 0f, 1f) : 0f;
            var px = vx[a] + (ex * t);
            var pz = vz[a] + (ez * t);
            var d = ((px - x) * (px - x)) + ((pz - z) * (pz - z));
            if (d < best)
            {
                best = d;
                qx = px;
                qz = pz;
            }
        }
    }

    /// <summary>Positive when b lies left of o→a seen from above.</summary>
    private static float Cross(Vector3 o, Vector3 a, Vector3 b) => ((a.X - o.X) * (b.Z - o.Z)) - ((a.Z - o.Z) * (b.X - o.X));

    /// <summary>
    /// Ignores height; the squared limit 1e-10 means closer than 0.00001 units.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => ((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)) < 1e-10f;

    /// <summary>
    /// The polygon must not be queued already, or heapSlot would lose track of its older entry.
    /// </summary>
    private void Push(int polygon, float cost)
    {
        var slot = heapCount++;
        heap[slot] = polygon;
        heapCost[slot] = cost;
        heapSlot[polygon] = slot;
        SiftUp(slot);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the root and sinks to its place, which keeps
    /// the used slots contiguous.
    /// </summary>
    private int Pop()
    {
        var top = heap[0];
        heapSlot[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapCost[0] = heapCost[heapCount];
            heapSlot[heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    /// <summary>
    /// Moves a hole upwards rather than swapping: dearer parents drop down a slot and the entry is
    /// written once at the end. The parent of slots 5 and 6 is slot 2.
    /// </summary>
    private void SiftUp(int slot)
    {
        var polygon = heap[slot];
        var cost = heapCost[slot];
        while (slot > 0)
        {
            var parent = (slot - 1) >> 1;
            if (heapCost[parent] <= cost)
            {
                break;
            }

            heap[slot] = heap[parent];
            heapCost[slot] = heapCost[parent];
            heapSlot[heap[slot]] = slot;
            slot = parent;
        }

        heap[slot] = polygon;
        heapCost[slot] = cost;
        heapSlot[polygon] = slot;
    }

    /// <summary>
    /// The counterpart for an entry that may be too dear for its slot. The cheaper child moves up,
    /// so the new parent is no dearer than the other child.
    /// </summary>
    private void SiftDown(int slot)
    {
        var polygon = heap[slot];
        var cost = heapCost[slot];
        while (true)
        {
            var child = (slot * 2) + 1;
            if (child >= heapCount)
            {
                break;
            }

            if (child + 1 < heapCount && heapCost[child + 1] < heapCost[child])
            {
                child++;
            }

            if (heapCost[child] >= cost)
            {
                break;
            }

            heap[slot] = heap[child];
            heapCost[slot] = heapCost[child];
            heapSlot[heap[slot]] = slot;
            slot = child;
        }

        heap[slot] = polygon;
        heapCost[slot] = cost;
        heapSlot[polygon] = slot;
    }
}
