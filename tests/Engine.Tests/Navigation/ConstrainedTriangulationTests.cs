/*
 * Checks a constrained triangulation by properties that must hold for whatever layout goes in, not
 * by a stored list of triangles. The theory inserts the points, keeps the returned vertex ids,
 * inserts the segments between those ids, and hands the finished triangulation to the helpers,
 * which only read it. They check winding and neighbour links, then covered area, then the Delaunay
 * rule, then the presence of each segment. The link check comes first because the later ones lean
 * on the winding and neighbours it has verified.
 */
using Brindlecote.Engine.Navigation;

namespace Brindlecote.Engine.Tests.Navigation;

public sealed class ConstrainedTriangulationTests
{
    /// <summary>Points, then segments between them (by index into the points), then the vertices expected besides the box's four.</summary>
    public static TheoryData<string, double[], int[], int> Cases => new()
    {
        { "one point", [5, 5], [], 1 },
        { "a square outline", [0, 0, 10, 0, 10, 10, 0, 10], [0, 1, 1, 2, 2, 3, 3, 0], 4 },
        { "two crossing segments meet at a new vertex", [0, 0, 10, 10, 0, 10, 10, 0], [0, 1, 2, 3], 5 },
        { "a segment through a point keeps the point", [0, 5, 10, 5, 5, 5], [0, 1], 3 },
        { "a point inserted twice is one vertex", [3, 3, 3, 3, 7, 7], [0, 2], 2 },
        { "collinear points along a segment", [0, 0, 2, 0, 4, 0, 6, 0, 8, 0], [0, 4], 5 },
        { "a long thin sliver", [0, 0, 100, 0.01, 50, 0.005], [0, 1], 3 },
        { "a star of segments through one centre", [0, 0, 10, 10, 10, 0, 0, 10, 5, 0, 5, 10], [0, 1, 2, 3, 4, 5], 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TriangulatesInsideTheBoxKeepingEverySegment(string name, double[] points, int[] segments, int expectedVertices)
    {
        // The box leaves a margin of one around the points, which span 0 to 100 in x and 0 to 10
        // in z. No segment then lies on the border, where an edge has one triangle instead of two.
        var cdt = new ConstrainedTriangulation(-1, -1, 101, 11);
        var ids = new int[points.Length / 2];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = cdt.InsertPoint(points[2 * i], points[(2 * i) + 1]);
        }

        for (var i = 0; i < segments.Length; i += 2)
        {
            // Segments name points by index, but vertex numbering starts with the box's own
            // corners and repeated points share a vertex, so each end is looked up in ids.
            cdt.InsertSegment(ids[segments[i]], ids[segments[i + 1]]);
        }

        Assert.True(cdt.DroppedSegments == 0, name);
        // The count catches both missed merges and missed crossings: the star has six points and
        // three segments that meet at (5, 5), so it gives 7, not one extra vertex per crossing
        // pair.
        Assert.Equal(expectedVertices, cdt.VertexCount - ConstrainedTriangulation.BoxVertexCount);
        AssertCounterClockwiseAndLinked(cdt);
        AssertCoversTheBox(cdt);
        AssertDelaunayAwayFromSegments(cdt);
        for (var i = 0; i < segments.Length; i += 2)
        {
            AssertSegmentIsConstrained(cdt, points, segments[i], segments[i + 1]);
        }
    }

    /// <summary>
    /// Twice the signed area of a, b, c, positive when they turn counter-clockwise with x to the
    /// right and z up: (0, 0), (1, 0), (0, 1) gives 1.
    /// </summary>
    private static double Cross(ConstrainedTriangulation cdt, int a, int b, int c) =>
        ((cdt.X(b) - cdt.X(a)) * (cdt.Z(c) - cdt.Z(a))) - ((cdt.Z(b) - cdt.Z(a)) * (cdt.X(c) - cdt.X(a)));

    private static void AssertCounterClockwiseAndLinked(ConstrainedTriangulation cdt)
    {
        for (var t = 0; t < cdt.TriangleCount; t++)
        {
            Assert.True(Cross(cdt, cdt.Vertex(t, 0), cdt.Vertex(t, 1), cdt.Vertex(t, 2)) > 0, $"triangle {t} is counter-clockwise");
            for (var e = 0; e < 3; e++)
            {
                var n = cdt.Neighbor(t, e);
                if (n < 0)
                {
                    continue;
                }

                // The neighbour shares the edge, running the other way, and points back.
                var a = cdt.Vertex(t, e);
                var b = cdt.Vertex(t, (e + 1) % 3);
                // Single throws unless exactly one edge of n leads back to t, so a one-way link or
                // a doubled one fails here.
                var back = Enumerable.Range(0, 3).Single(k => cdt.Neighbor(n, k) == t);
                Assert.Equal(b, cdt.Vertex(n, back));
                Assert.Equal(a, cdt.Vertex(n, (back + 1) % 3));
                Assert.Equal(cdt.IsConstrained(t, e), cdt.IsConstrained(n, back));
            }
        }
    }

    private static void AssertCoversTheBox(ConstrainedTriangulation cdt)
    {
        var area = 0.0;
        for (var t = 0; t < cdt.TriangleCount; t++)
        {
            area += Cross(cdt, cdt.Vertex(t, 0), cdt.Vertex(t, 1), cdt.Vertex(t, 2)) / 2;
        }

        var box = Enumerable.Range(0, ConstrainedTriangulation.BoxVertexCount).ToArray();
        var width = box.Max(cdt.X) - box.Min(cdt.X);
        var depth = box.Max(cdt.Z) - box.Min(cdt.Z);
        // With triangles already known to wind the right way, an overlap would raise the sum and a
        // hole would lower it. The box here is 102 × 12, so the area must be 1224.
        Assert.Equal(width * depth, area, 6);
    }

    // No vertex lies inside the circumcircle of a triangle across an edge that is not a segment.
    private static void AssertDelaunayAwayFromSegments(ConstrainedTriangulation cdt)
    {
        for (var t = 0; t < cdt.TriangleCount; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                var n = cdt.Neighbor(t, e);
                if (n < 0 || cdt.IsConstrained(t, e))
                {
                    continue;
                }

                // The one corner of the neighbour that is not on the shared edge; it is the only
                // vertex the local test needs.
                var opposite = Enumerable.Range(0, 3).Select(k => cdt.Vertex(n, k)).Single(v => v != cdt.Vertex(t, e) && v != cdt.Vertex(t, (e + 1) % 3));
                // The tolerance lets four points on one circle pass with either diagonal, as in a
                // square, where the determinant is zero up to rounding.
                Assert.False(InCircle(cdt, cdt.Vertex(t, 0), cdt.Vertex(t, 1), cdt.Vertex(t, 2), opposite) > 1e-6, $"edge {e} of triangle {t} is not locally Delaunay");
            }
        }
    }

    /// <summary>
    /// The in-circle determinant, taken relative to d. It is positive when d lies inside the circle
    /// through a, b, c, provided these wind counter-clockwise.
    /// </summary>
    private static double InCircle(ConstrainedTriangulation cdt, int a, int b, int c, int d)
    {
        double Dx(int v) => cdt.X(v) - cdt.X(d);
        double Dz(int v) => cdt.Z(v) - cdt.Z(d);
        double Lift(int v) => (Dx(v) * Dx(v)) + (Dz(v) * Dz(v));
        return (Dx(a) * ((Dz(b) * Lift(c)) - (Lift(b) * Dz(c))))
            - (Dz(a) * ((Dx(b) * Lift(c)) - (Lift(b) * Dx(c))))
            + (Lift(a) * ((Dx(b) * Dz(c)) - (Dz(b) * Dx(c))));
    }

    // Every constrained edge lying on the segment's line, between its ends, adds up to its length.
    private static void AssertSegmentIsConstrained(ConstrainedTriangulation cdt, double[] points, int from, int to)
    {
        var (ax, az, bx, bz) = (points[2 * from], points[(2 * from) + 1], points[2 * to], points[(2 * to) + 1]);
        var length = System.Math.Sqrt(((bx - ax) * (bx - ax)) + ((bz - az) * (bz - az)));
        if (length < ConstrainedTriangulation.Epsilon)
        {
            return;
        }

        bool OnSegment(int v)
        {
            // Divided by the length, this is the distance from the segment's line, while along is
            // the distance travelled from its start.
            var cross = ((bx - ax) * (cdt.Z(v) - az)) - ((bz - az) * (cdt.X(v) - ax));
            var along = (((cdt.X(v) - ax) * (bx - ax)) + ((cdt.Z(v) - az) * (bz - az))) / length;
            return System.Math.Abs(cross) / length < 1e-6 && along > -1e-6 && along < length + 1e-6;
        }

        var covered = 0.0;
        for (var t = 0; t < cdt.TriangleCount; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = cdt.Vertex(t, e);
                var b = cdt.Vertex(t, (e + 1) % 3);
                // An inner edge is seen from both its triangles, once in each direction, so a < b
                // counts it once.
                if (cdt.IsConstrained(t, e) && a < b && OnSegment(a) && OnSegment(b))
                {
                    covered += System.Math.Sqrt(System.Math.Pow(cdt.X(b) - cdt.X(a), 2) + System.Math.Pow(cdt.Z(b) - cdt.Z(a), 2));
                }
            }
        }

        Assert.Equal(length, covered, 6);
    }
}
