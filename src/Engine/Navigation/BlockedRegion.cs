/*
 * Turns a set of points into a convex obstacle outline grown by a radius, then answers whether a
 * position lies inside it. Widen surrounds each point with a polygon, passes the corners to
 * ConvexHull, and stores the resulting loop with its bounding box. Contains relies on that box and
 * on the loop's counter-clockwise order, so both must change together.
 */
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Navigation;

/// <summary>A convex region the agent's centre may not enter, counter-clockwise, as a flat (x, z) loop.</summary>
internal sealed class BlockedRegion
{
    public double[] Loop = [];
    public double MinX;
    public double MinZ;
    public double MaxX;
    public double MaxZ;

    /// <summary>The convex hull of the points widened by a circumscribed polygon of the given radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static BlockedRegion Widen(double[] xs, double[] zs, double radius)
    {
        var sides = radius <= 1.2 ? 8 : radius <= 5 ? 16 : 32;
        // Dividing by the cosine puts the polygon's sides, not its corners, at the radius, so the
        // full circle fits inside. For radius 1 and 8 sides, corners lie about 1.082 out.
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
        var b = new BlockedRegion { Loop = new double[hull.Count * 2] };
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
        // The box gives a cheap rejection; a loop of fewer than three corners encloses no area.
        if (x <= MinX || x >= MaxX || z <= MinZ || z >= MaxZ || Loop.Length < 6)
        {
            return false;
        }

        var n = Loop.Length / 2;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var cross = ((Loop[j * 2] - Loop[i * 2]) * (z - Loop[(i * 2) + 1])) - ((Loop[(j * 2) + 1] - Loop[(i * 2) + 1]) * (x - Loop[i * 2]));
            // Inside means strictly left of every edge, so a point on the outline is not
            // contained.
            if (cross <= 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sorts the given list in place, then builds the lower chain left to right and the upper chain
    /// back.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<(double X, double Z)> ConvexHull(List<(double X, double Z)> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Z.CompareTo(b.Z));
        var hull = new List<(double X, double Z)>(points.Count + 1);
        for (var pass = 0; pass < 2; pass++)
        {
            // Keeps the second pass from popping corners of the finished lower chain.
            var start = hull.Count;
            for (var k = 0; k < points.Count; k++)
            {
                var p = points[pass == 0 ? k : points.Count - 1 - k];
                // Drops right turns as well as collinear and duplicate points.
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 1e-12)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            // Each chain's last point is the first of the other, so it is removed to avoid
            // repeating it.
            hull.RemoveAt(hull.Count - 1);
        }

        return hull;

        static double Cross((double X, double Z) o, (double X, double Z) a, (double X, double Z) b) =>
            ((a.X - o.X) * (b.Z - o.Z)) - ((a.Z - o.Z) * (b.X - o.X));
    }
}
