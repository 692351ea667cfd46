/*
 * Keeps a triangulation in flat arrays, starting from two triangles that fill an enlarged box.
 * InsertPoint locates the triangle under the point, splits it or the edge the point lies on, and
 * flips unconstrained edges until the circle test holds. InsertSegment works through a stack of
 * vertex pairs: each piece is walked across the triangles, cut at vertices and constrained edges
 * it meets, and otherwise forced in by flipping the edges it crosses. Neighbour links and
 * constraint flags are stored on both sides of an edge and must change together. The work lists
 * are reused fields, so calls on one instance must not overlap.
 */
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Navigation;

/// <summary>
/// A constrained Delaunay triangulation of points and segments in the x–z plane, inside a box
/// given up front. Segments may cross each other and pass through points: crossings become
/// vertices and the pieces stay constrained. Triangles are counter-clockwise seen from above;
/// edge i of a triangle runs from its vertex i to vertex i + 1 and its neighbour across that edge
/// is stored at the same slot.
/// </summary>
internal sealed class ConstrainedTriangulation
{
    /// <summary>Points closer than this (world units) are one vertex; a point this close to a segment lies on it.</summary>
    public const double Epsilon = 1e-6;

    /// <summary>
    /// One entry per vertex; vertexTriangle holds one triangle touching the vertex, from which
    /// CollectFan reaches the rest. Splits and flips must refresh it, since a triangle can lose a
    /// corner.
    /// </summary>
    private double[] xs = new double[256];
    private double[] zs = new double[256];
    private int[] vertexTriangle = new int[256];
    private int vertexCount;

    /// <summary>
    /// Three slots per triangle, at triangle * 3 + edge; a neighbour of -1 means the outer border.
    /// Triangles are rewritten in place and never removed, so their numbers stay valid while their
    /// corners change.
    /// </summary>
    private int[] triVertices = new int[768];
    private int[] triNeighbors = new int[768];
    private bool[] triConstrained = new bool[768];
    private int triangleCount;

    private int lastTriangle;
    private uint walkSeed = 1;

    /// <summary>
    /// Refilled by CollectFan, and so by FindEdge too; a loop over it must not call either.
    /// </summary>
    private readonly List<int> fan = [];
    private readonly List<(int A, int B)> crossings = [];
    private readonly List<(int A, int B)> created = [];
    private readonly Stack<(int A, int B)> pending = new();
    private readonly Stack<(int T, int E)> legalize = new();

    public ConstrainedTriangulation(double minX, double minZ, double maxX, double maxZ)
    {
        // The margin keeps input away from the border: a 100 by 50 box gets 100 * 0.1 + 10 = 20
        // units on each side.
        var margin = System.Math.Max(maxX - minX, maxZ - minZ) * 0.1 + 10.0;
        var a = AddVertex(minX - margin, minZ - margin);
        var b = AddVertex(maxX + margin, minZ - margin);
        var c = AddVertex(maxX + margin, maxZ + margin);
        var d = AddVertex(minX - margin, maxZ + margin);
        var t0 = NewTriangle();
        var t1 = NewTriangle();
        SetTriangle(t0, a, b, c, -1, -1, t1, false, false, false);
        SetTriangle(t1, a, c, d, t0, -1, -1, false, false, false);
        vertexTriangle[a] = t0;
        vertexTriangle[b] = t0;
        vertexTriangle[c] = t0;
        vertexTriangle[d] = t1;
    }

    public int VertexCount => vertexCount;

    /// <summary>Segments (or pieces) that could not be inserted because of numerical trouble; 0 for sound input.</summary>
    public int DroppedSegments { get; private set; }

    public int TriangleCount => triangleCount;

    /// <summary>The four box corners are vertices 0–3; triangles touching them lie outside every input.</summary>
    public const int BoxVertexCount = 4;

    public double X(int vertex) => xs[vertex];

    public double Z(int vertex) => zs[vertex];

    public int Vertex(int triangle, int corner) => triVertices[(triangle * 3) + corner];

    public int Neighbor(int triangle, int edge) => triNeighbors[(triangle * 3) + edge];

    public bool IsConstrained(int triangle, int edge) => triConstrained[(triangle * 3) + edge];

    /// <summary>Inserts a point (or finds the vertex already there) and returns its vertex number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int InsertPoint(double x, double z)
    {
        // Only the corners of the triangle under the point are tested for an existing vertex, so
        // the number returned may be an old one.
        var t = Locate(x, z);
        for (var i = 0; i < 3; i++)
        {
            var v = triVertices[(t * 3) + i];
            var dx = xs[v] - x;
            var dz = zs[v] - z;
            if ((dx * dx) + (dz * dz) < Epsilon * Epsilon)
            {
                return v;
            }
        }

        var onEdge = -1;
        for (var i = 0; i < 3; i++)
        {
            var a = triVertices[(t * 3) + i];
            var b = triVertices[(t * 3) + ((i + 1) % 3)];
            if (DistanceToLine(a, b, x, z) < Epsilon)
            {
                onEdge = i;
                break;
            }
        }

        var p = AddVertex(x, z);
        // A point on an inner edge must split both triangles beside it; splitting just one would
        // leave a flat triangle along that edge.
        if (onEdge >= 0 && triNeighbors[(t * 3) + onEdge] >= 0)
        {
            SplitEdge(t, onEdge, p);
        }
        else
        {
            SplitTriangle(t, p);
        }

        RunLegalize();
        return p;
    }

    /// <summary>Makes the segment between two vertices part of the triangulation, splitting it where it meets other segments or vertices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void InsertSegment(int from, int to)
    {
        pending.Clear();
        pending.Push((from, to));
        // Pieces can breed further pieces, so their number is capped; whatever is left then counts
        // as one dropped segment.
        var guard = 0;
        while (pending.Count > 0 && guard++ < 100_000)
        {
            var (a, b) = pending.Pop();
            if (a != b)
            {
                InsertSegmentPiece(a, b);
            }
        }

        if (pending.Count > 0)
        {
            DroppedSegments++;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InsertSegmentPiece(int a, int b)
    {
        // The three scans below read this one fan; nothing they call refills it.
        CollectFan(a);

        // Already an edge, or the segment runs along an edge to a vertex on it.
        foreach (var t in fan)
        {
            // With a at corner i, edge i runs a→v1 and edge (i + 2) % 3 runs v2→a, hence the two
            // slots marked below.
            var i = IndexOf(t, a);
            var v1 = triVertices[(t * 3) + ((i + 1) % 3)];
            var v2 = triVertices[(t * 3) + ((i + 2) % 3)];
            if (v1 == b)
            {
                MarkConstrained(t, i);
                return;
            }

            if (v2 == b)
            {
                MarkConstrained(t, (i + 2) % 3);
                return;
            }
        }

        foreach (var t in fan)
        {
            var i = IndexOf(t, a);
            for (var k = 1; k <= 2; k++)
            {
                var v = triVertices[(t * 3) + ((i + k) % 3)];
                // The edge a–v covers the first part of the segment, so only v–b remains to be
                // done.
                if (v >= BoxVertexCount && IsOnSegment(a, b, v))
                {
                    MarkConstrained(t, k == 1 ? i : (i + 2) % 3);
                    pending.Push((v, b));
                    return;
                }
            }
        }

        // The triangle around a through which the segment leaves.
        var current = -1;
        var edge = -1;
        foreach (var t in fan)
        {
            var i = IndexOf(t, a);
            var v1 = triVertices[(t * 3) + ((i + 1) % 3)];
            var v2 = triVertices[(t * 3) + ((i + 2) % 3)];
            // b must lie left of a→v1 and right of a→v2. With a (0,0), v1 (1,0), v2 (0,1) and b
            // (2,2) the values are 2 and -2, so the segment leaves through edge v1→v2.
            if (Orient(a, v1, b) > 0 && Orient(a, v2, b) < 0)
            {
                current = t;
                edge = (i + 1) % 3;
                break;
            }
        }

        if (current < 0)
        {
            DroppedSegments++;
            return;
        }

        // The walk only records crossed edges and flips none, so the segment can still be cut
        // short at a constrained edge or vertex with the mesh unchanged.
        crossings.Clear();
        var end = b;
        while (true)
        {
            // Throughout the walk x lies right of a→b and y left of it.
            var x = triVertices[(current * 3) + edge];
            var y = triVertices[(current * 3) + ((edge + 1) % 3)];
            if (triConstrained[(current * 3) + edge])
            {
                // Two segments cross: the crossing becomes a vertex of both.
                Intersect(a, b, x, y, out var ix, out var iz);
                var p = InsertPoint(ix, iz);
                // The stack is last in, first out, so a–p is handled before p–b. Where InsertPoint
                // splits the constrained edge at p, both halves keep their flag.
                pending.Push((p, b));
                pending.Push((a, p));
                return;
            }

            crossings.Add((x, y));
            var u = triNeighbors[(current * 3) + edge];
            if (u < 0)
            {
                DroppedSegments++;
                return;
            }

            var j = EdgeIndex(u, y, x);
            var w = triVertices[(u * 3) + ((j + 2) % 3)];
            if (w == b)
            {
                break;
            }

            if (IsOnSegment(a, b, w))
            {
                end = w;
                break;
            }

            current = u;
            // With w on the left the segment leaves between x and w, edge j + 1; otherwise between
            // w and y, edge j + 2. Either way the right end stays first.
            edge = Orient(a, b, w) > 0 ? (j + 1) % 3 : (j + 2) % 3;
        }

        FlipInSegment(a, end);
        if (end != b)
        {
            pending.Push((end, b));
        }
    }

    /// <summary>Flips the edges crossing a–end until a–end is an edge, then restores the Delaunay property around it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FlipInSegment(int a, int end)
    {
        created.Clear();
        var queue = new Queue<(int A, int B)>(crossings);
        var guard = 0;
        while (queue.Count > 0)
        {
            // With 10 crossings the limit is 10,000 + 400 turns. Flips made before giving up stay
            // in place.
            if (guard++ > 10_000 + (crossings.Count * crossings.Count * 4))
            {
                DroppedSegments++;
                return; // numerically stuck; leave the segment out rather than loop
            }

            var (x, y) = queue.Dequeue();
            if (!FindEdge(x, y, out var t, out var e))
            {
                continue;
            }

            var u = triNeighbors[(t * 3) + e];
            var j = EdgeIndex(u, y, x);
            var p = triVertices[(t * 3) + ((e + 2) % 3)];
            var q = triVertices[(u * 3) + ((j + 2) % 3)];
            // An edge can be flipped only if x and y lie on opposite sides of p–q, that is, if the
            // two triangles form a convex quad. Otherwise it goes to the back of the queue, since
            // flipping other edges can change the quad. The negated test also catches NaN.
            if (!(Orient(p, q, x) * Orient(p, q, y) < 0))
            {
                queue.Enqueue((x, y));
                continue;
            }

            Flip(t, e, u, j);
            // A diagonal that still crosses a–end must be flipped again later. One that touches a
            // or end, or lies to one side, is finished and only needs the circle test below.
            if (p != a && p != end && q != a && q != end && Orient(a, end, p) * Orient(a, end, q) < 0)
            {
                queue.Enqueue((p, q));
            }
            else
            {
                created.Add((p, q));
            }
        }

        if (FindEdge(a, end, out var st, out var se))
        {
            MarkConstrained(st, se);
        }

        // Flipping for the segment ignored the circle test, so the new edges are checked in rounds
        // until none flips, at most 64 times. The segment itself and constrained edges are
        // skipped, or a flip would remove them.
        var swapped = true;
        var rounds = 0;
        while (swapped && rounds++ < 64)
        {
            swapped = false;
            for (var k = 0; k < created.Count; k++)
            {
                var (x, y) = created[k];
                if ((x == a && y == end) || (x == end && y == a) || !FindEdge(x, y, out var t, out var e) || triConstrained[(t * 3) + e])
                {
                    continue;
                }

                var u = triNeighbors[(t * 3) + e];
                if (u < 0)
                {
                    continue;
                }

                var j = EdgeIndex(u, y, x);
                var p = triVertices[(t * 3) + ((e + 2) % 3)];
                var q = triVertices[(u * 3) + ((j + 2) % 3)];
                if (InCircle(x, y, p, q) > 0)
                {
                    Flip(t, e, u, j);
                    created[k] = (p, q);
                    swapped = true;
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Locate(double x, double z)
    {
        // Walks from the last triangle found, crossing any edge that has the point on its outer
        // side, so successive points close together take few steps.
        var t = lastTriangle < triangleCount ? lastTriangle : 0;
        var steps = 0;
        while (true)
        {
            var moved = false;
            walkSeed = (walkSeed * 1103515245u) + 12345u;
            // Varying the edge tested first helps the walk out of cycles. The seed starts at 1 in
            // each instance, so equal call sequences walk the same way; the high bits are used
            // because the low bits of such a generator repeat quickly.
            var start = (int)((walkSeed >> 16) % 3);
            for (var k = 0; k < 3; k++)
            {
                var i = (start + k) % 3;
                var a = triVertices[(t * 3) + i];
                var b = triVertices[(t * 3) + ((i + 1) % 3)];
                var n = triNeighbors[(t * 3) + i];
                // Border edges are not crossed, so the walk for a point outside the box stops in a
                // triangle at the border.
                if (n >= 0 && OrientPoint(a, b, x, z) < 0)
                {
                    t = n;
                    moved = true;
                    break;
                }
            }

            if (!moved)
            {
                lastTriangle = t;
                return t;
            }

            // If the walk still circles, every triangle is scored instead.
            if (++steps > triangleCount + 64)
            {
                return LocateByScan(x, z);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int LocateByScan(double x, double z)
    {
        var best = 0;
        var bestScore = double.NegativeInfinity;
        for (var t = 0; t < triangleCount; t++)
        {
            var score = double.PositiveInfinity;
            for (var i = 0; i < 3; i++)
            {
                // A triangle holding the point has no negative value, so its lowest is at least 0.
                // If round-off leaves no such triangle, the least negative one wins.
                score = System.Math.Min(score, OrientPoint(triVertices[(t * 3) + i], triVertices[(t * 3) + ((i + 1) % 3)], x, z));
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = t;
            }
        }

        lastTriangle = best;
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SplitTriangle(int t, int p)
    {
        var a = triVertices[t * 3];
        var b = triVertices[(t * 3) + 1];
        var c = triVertices[(t * 3) + 2];
        var n0 = triNeighbors[t * 3];
        var n1 = triNeighbors[(t * 3) + 1];
        var n2 = triNeighbors[(t * 3) + 2];
        var c0 = triConstrained[t * 3];
        var c1 = triConstrained[(t * 3) + 1];
        var c2 = triConstrained[(t * 3) + 2];
        var t1 = NewTriangle();
        var t2 = NewTriangle();
        // Each new triangle keeps one old edge in slot 0 and has p at corner 2. The neighbour n0
        // already points to t, so only n1 and n2 need redirecting.
        SetTriangle(t, a, b, p, n0, t1, t2, c0, false, false);
        SetTriangle(t1, b, c, p, n1, t2, t, c1, false, false);
        SetTriangle(t2, c, a, p, n2, t, t1, c2, false, false);
        ReplaceNeighbor(n1, t, t1);
        ReplaceNeighbor(n2, t, t2);
        vertexTriangle[a] = t;
        vertexTriangle[b] = t;
        vertexTriangle[c] = t1;
        vertexTriangle[p] = t;
        // The old outer edges now face p and may fail the circle test, so they are queued for
        // RunLegalize.
        legalize.Push((t, 0));
        legalize.Push((t1, 0));
        legalize.Push((t2, 0));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SplitEdge(int t, int e, int p)
    {
        // Needs a neighbour across edge e, which InsertPoint checks first.
        var a = triVertices[(t * 3) + e];
        var b = triVertices[(t * 3) + ((e + 1) % 3)];
        var c = triVertices[(t * 3) + ((e + 2) % 3)];
        var split = triConstrained[(t * 3) + e];
        var u = triNeighbors[(t * 3) + e];
        var j = EdgeIndex(u, b, a);
        var d = triVertices[(u * 3) + ((j + 2) % 3)];

        var tBC = triNeighbors[(t * 3) + ((e + 1) % 3)];
        var tCA = triNeighbors[(t * 3) + ((e + 2) % 3)];
        var cBC = triConstrained[(t * 3) + ((e + 1) % 3)];
        var cCA = triConstrained[(t * 3) + ((e + 2) % 3)];
        var uAD = triNeighbors[(u * 3) + ((j + 1) % 3)];
        var uDB = triNeighbors[(u * 3) + ((j + 2) % 3)];
        var cAD = triConstrained[(u * 3) + ((j + 1) % 3)];
        var cDB = triConstrained[(u * 3) + ((j + 2) % 3)];

        var t2 = NewTriangle();
        var u2 = NewTriangle();
        // Triangles (a, b, c) and (b, a, d) become four around p. Both halves of a–b inherit its
        // flag, each on both sides; the edges p–c and p–d start free.
        SetTriangle(t, c, a, p, tCA, u2, t2, cCA, split, false);
        SetTriangle(t2, b, c, p, tBC, t, u, cBC, false, split);
        SetTriangle(u, d, b, p, uDB, t2, u2, cDB, split, false);
        SetTriangle(u2, a, d, p, uAD, u, t, cAD, false, split);
        ReplaceNeighbor(tBC, t, t2);
        ReplaceNeighbor(uAD, u, u2);
        vertexTriangle[a] = t;
        vertexTriangle[c] = t;
        vertexTriangle[b] = t2;
        vertexTriangle[d] = u;
        vertexTriangle[p] = t;
        legalize.Push((t, 0));
        legalize.Push((t2, 0));
        legalize.Push((u, 0));
        legalize.Push((u2, 0));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunLegalize()
    {
        while (legalize.Count > 0)
        {
            var (t, e) = legalize.Pop();
            // Keeping constrained edges out of the circle test is what lets inserted segments
            // survive later points.
            if (triConstrained[(t * 3) + e])
            {
                continue;
            }

            var u = triNeighbors[(t * 3) + e];
            if (u < 0)
            {
                continue;
            }

            var a = triVertices[(t * 3) + e];
            var b = triVertices[(t * 3) + ((e + 1) % 3)];
            var p = triVertices[(t * 3) + ((e + 2) % 3)];
            var j = EdgeIndex(u, b, a);
            var d = triVertices[(u * 3) + ((j + 2) % 3)];
            // Strictly positive, so four corners on one circle are left alone rather than flipped
            // back and forth.
            if (InCircle(a, b, p, d) > 0)
            {
                Flip(t, e, u, j);
                // After the flip the edges opposite p are a→d, slot 1 of t, and d→b, slot 0 of u;
                // these now need the same test.
                legalize.Push((t, 1));
                legalize.Push((u, 0));
            }
        }
    }

    /// <summary>Replaces the diagonal a–b of triangles t = (a, b, p) and u = (b, a, d) by p–d: t becomes (p, a, d), u becomes (d, b, p).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Flip(int t, int e, int u, int j)
    {
        var a = triVertices[(t * 3) + e];
        var b = triVertices[(t * 3) + ((e + 1) % 3)];
        var p = triVertices[(t * 3) + ((e + 2) % 3)];
        var d = triVertices[(u * 3) + ((j + 2) % 3)];
        var tBP = triNeighbors[(t * 3) + ((e + 1) % 3)];
        var tPA = triNeighbors[(t * 3) + ((e + 2) % 3)];
        var cBP = triConstrained[(t * 3) + ((e + 1) % 3)];
        var cPA = triConstrained[(t * 3) + ((e + 2) % 3)];
        var uAD = triNeighbors[(u * 3) + ((j + 1) % 3)];
        var uDB = triNeighbors[(u * 3) + ((j + 2) % 3)];
        var cAD = triConstrained[(u * 3) + ((j + 1) % 3)];
        var cDB = triConstrained[(u * 3) + ((j + 2) % 3)];
        // The new diagonal takes slot 2 in both triangles and is unconstrained, so callers must
        // not flip a constrained edge.
        SetTriangle(t, p, a, d, tPA, uAD, u, cPA, cAD, false);
        SetTriangle(u, d, b, p, uDB, tBP, t, cDB, cBP, false);
        // Edge a–d moved from u to t and edge b–p from t to u; the other two outer edges kept
        // their triangle.
        ReplaceNeighbor(uAD, u, t);
        ReplaceNeighbor(tBP, t, u);
        vertexTriangle[a] = t;
        vertexTriangle[p] = t;
        vertexTriangle[d] = t;
        vertexTriangle[b] = u;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkConstrained(int t, int e)
    {
        // The flag is set on both sides, since readers look at one side only.
        triConstrained[(t * 3) + e] = true;
        var u = triNeighbors[(t * 3) + e];
        if (u >= 0)
        {
            var j = EdgeIndex(u, triVertices[(t * 3) + ((e + 1) % 3)], triVertices[(t * 3) + e]);
            triConstrained[(u * 3) + j] = true;
        }
    }

    /// <summary>Finds the triangle holding the directed edge x→y, or the one holding y→x (then flipped to report x→y's twin side).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FindEdge(int x, int y, out int triangle, out int edge)
    {
        CollectFan(x);
        foreach (var t in fan)
        {
            var i = IndexOf(t, x);
            // Only the direction x→y is matched, and an edge without a neighbour counts as not
            // found, so a found edge has a triangle on both sides.
            if (triVertices[(t * 3) + ((i + 1) % 3)] == y && triNeighbors[(t * 3) + i] >= 0)
            {
                triangle = t;
                edge = i;
                return true;
            }
        }

        triangle = -1;
        edge = -1;
        return false;
    }

    /// <summary>Fills <see cref="fan"/> with the triangles around a vertex.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectFan(int v)
    {
        fan.Clear();
        var start = vertexTriangle[v];
        var t = start;
        do
        {
            fan.Add(t);
            var i = IndexOf(t, v);
            // Crossing edge v2→v turns counter-clockwise around v. An inner vertex leads back to
            // the start; one on the border hits -1, and the rest is then gathered clockwise from
            // the start through edge i.
            t = triNeighbors[(t * 3) + ((i + 2) % 3)];
        }
        while (t >= 0 && t != start);

        if (t < 0)
        {
            t = start;
            while (true)
            {
                var i = IndexOf(t, v);
                t = triNeighbors[(t * 3) + i];
                if (t < 0 || t == start)
                {
                    break;
                }

                fan.Add(t);
            }
        }
    }

    /// <summary>
    /// Returns 2 unchecked when neither of the first two corners matches, so v must be a corner of
    /// t.
    /// </summary>
    private int IndexOf(int t, int v) =>
        triVertices[t * 3] == v ? 0 : triVertices[(t * 3) + 1] == v ? 1 : 2;

    /// <summary>The slot of the directed edge from→to in triangle t.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int EdgeIndex(int t, int from, int to)
    {
        for (var i = 0; i < 3; i++)
        {
            if (triVertices[(t * 3) + i] == from && triVertices[(t * 3) + ((i + 1) % 3)] == to)
            {
                return i;
            }
        }

        // Reached when two triangles disagree about a shared edge; a made-up slot would spread the
        // damage.
        throw new InvalidOperationException("Broken triangle adjacency.");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReplaceNeighbor(int t, int from, int to)
    {
        if (t < 0)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            if (triNeighbors[(t * 3) + i] == from)
            {
                triNeighbors[(t * 3) + i] = to;
                return;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsOnSegment(int a, int b, int v)
    {
        var dx = xs[b] - xs[a];
        var dz = zs[b] - zs[a];
        var lengthSquared = (dx * dx) + (dz * dz);
        // s is the position along a–b, 0 at a and 1 at b, with both ends excluded. If the ends
        // coincide it is NaN and the result is false.
        var s = (((xs[v] - xs[a]) * dx) + ((zs[v] - zs[a]) * dz)) / lengthSquared;
        return s > 0 && s < 1 && DistanceToLine(a, b, xs[v], zs[v]) < Epsilon;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double DistanceToLine(int a, int b, double x, double z)
    {
        var dx = xs[b] - xs[a];
        var dz = zs[b] - zs[a];
        var length = System.Math.Sqrt((dx * dx) + (dz * dz));
        // Measures to the endless line through a and b: for (0,0)–(4,0) and point (1,3) it is 12 /
        // 4 = 3. A zero-length edge gives infinity, so nothing counts as lying on it.
        return length <= 0 ? double.PositiveInfinity : System.Math.Abs(OrientPoint(a, b, x, z)) / length;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Intersect(int a, int b, int c, int d, out double x, out double z)
    {
        var rx = xs[b] - xs[a];
        var rz = zs[b] - zs[a];
        var sx = xs[d] - xs[c];
        var sz = zs[d] - zs[c];
        var denominator = (rx * sz) - (rz * sx);
        // t is the position along a–b. For (0,0)–(4,0) and (1,-1)–(1,1) it is 2 / 8 = 0.25, the
        // point (1,0). Nearly parallel lines have no usable quotient and take the middle; the
        // clamp keeps the point within a–b.
        var t = System.Math.Abs(denominator) < 1e-18 ? 0.5 : (((xs[c] - xs[a]) * sz) - ((zs[c] - zs[a]) * sx)) / denominator;
        t = System.Math.Clamp(t, 0.0, 1.0);
        x = xs[a] + (rx * t);
        z = zs[a] + (rz * t);
    }

    /// <summary>Twice the signed area of a, b, c: positive when c lies left of a→b.</summary>
    private double Orient(int a, int b, int c) => OrientPoint(a, b, xs[c], zs[c]);

    private double OrientPoint(int a, int b, double x, double z) =>
        ((xs[b] - xs[a]) * (z - zs[a])) - ((zs[b] - zs[a]) * (x - xs[a]));

    /// <summary>Positive when d lies inside the circle through the counter-clockwise a, b, c.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double InCircle(int a, int b, int c, int d)
    {
        var adx = xs[a] - xs[d];
        var adz = zs[a] - zs[d];
        var bdx = xs[b] - xs[d];
        var bdz = zs[b] - zs[d];
        var cdx = xs[c] - xs[d];
        var cdz = zs[c] - zs[d];
        var ad = (adx * adx) + (adz * adz);
        var bd = (bdx * bdx) + (bdz * bdz);
        var cd = (cdx * cdx) + (cdz * cdz);
        // Only the sign is used, and it reverses for clockwise corners. For (0,0), (1,0), (0,1)
        // the centre (0.5,0.5) gives 0.5, and (1,1), on the circle, gives 0.
        return (adx * ((bdz * cd) - (bd * cdz))) - (adz * ((bdx * cd) - (bd * cdx))) + (ad * ((bdx * cdz) - (bdz * cdx)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int AddVertex(double x, double z)
    {
        if (vertexCount == xs.Length)
        {
            Array.Resize(ref xs, xs.Length * 2);
            Array.Resize(ref zs, zs.Length * 2);
            Array.Resize(ref vertexTriangle, vertexTriangle.Length * 2);
        }

        xs[vertexCount] = x;
        zs[vertexCount] = z;
        // The caller must store a real triangle here before CollectFan starts from this vertex.
        vertexTriangle[vertexCount] = -1;
        return vertexCount++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NewTriangle()
    {
        // 768 slots hold 256 triangles; the next needs 771, so the arrays double. The new slots
        // mean nothing until SetTriangle fills them.
        if ((triangleCount + 1) * 3 > triVertices.Length)
        {
            Array.Resize(ref triVertices, triVertices.Length * 2);
            Array.Resize(ref triNeighbors, triNeighbors.Length * 2);
            Array.Resize(ref triConstrained, triConstrained.Length * 2);
        }

        return triangleCount++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SetTriangle(int t, int a, int b, int c, int n0, int n1, int n2, bool c0, bool c1, bool c2)
    {
        // Writes this side only; links back from the neighbours are up to the caller, through
        // ReplaceNeighbor where they change.
        var o = t * 3;
        triVertices[o] = a;
        triVertices[o + 1] = b;
        triVertices[o + 2] = c;
        triNeighbors[o] = n0;
        triNeighbors[o + 1] = n1;
        triNeighbors[o + 2] = n2;
        triConstrained[o] = c0;
        triConstrained[o + 1] = c1;
        triConstrained[o + 2] = c2;
    }
}
