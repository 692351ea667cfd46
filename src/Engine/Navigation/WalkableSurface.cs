/*
 * Turns a 3D outline into a polygon in the XZ plane plus a plane equation, so that height,
 * containment and edge crossings can be worked out in two dimensions. Create is the entry point:
 * it fits the plane, fixes the winding and fills the bounds. The other methods read those fields
 * without changing them, and Contains and CollectCuts test the bounds before walking the edges.
 * Code that writes the corner arrays must keep the bounds and plane in step.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Navigation;

/// <summary>A walkable polygon, counter-clockwise seen from above, with the plane y = A·x + B·z + C.</summary>
internal sealed class WalkableSurface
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
    /// <summary>
    /// Create leaves this at 0, and no method here reads it.
    /// </summary>
    public int PlaneClass;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static WalkableSurface? Create(Vector3[] outline)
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

        // The size of ny is twice the outline's area seen from above (2 for a unit square). An
        // empty outline leaves it 0, so it also returns here, before the divisions and Min calls
        // below.
        if (System.Math.Abs(ny) < 1e-9)
        {
            return null; // vertical or degenerate: nothing to stand on
        }

        cx /= outline.Length;
        cy /= outline.Length;
        cz /= outline.Length;
        var s = new WalkableSurface
        {
            X = new double[outline.Length],
            Z = new double[outline.Length],
            A = -nx / ny,
            B = -nz / ny,
        };
        // Puts the plane through the average of the corners, which spreads the error when they are
        // not quite planar.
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

    /// <summary>
    /// Evaluates the unbounded plane, also for points outside the outline.
    /// </summary>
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
            // The first test passes only when the edge's ends differ in Z, so the division is
            // never by zero and a shared corner is not counted twice. On a unit square, x = 0
            // counts as inside and x = 1 as outside.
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
                if (t is > 0 and < 1)
                {
                    cuts.Add(t);
                }

                // The edge leaving this corner can meet the line again only by running along it,
                // and its far corner gets its own turn.
                continue;
            }

            var sx = dx - cx;
            var sz = dz - cz;
            var denominator = (rx * sz) - (rz * sx);
            if (System.Math.Abs(denominator) < 1e-12)
            {
                continue;
            }

            // For a (0, 0), b (4, 0) and an edge from (1, -1) to (1, 1), the denominator is 8, ta
            // 0.25 and tb 0.5. Cuts are appended in edge order, not sorted along the segment.
            var ta = (((cx - ax) * sz) - ((cz - az) * sx)) / denominator;
            var tb = (((cx - ax) * rz) - ((cz - az) * rx)) / denominator;
            if (ta > 0 && ta < 1 && tb > 0 && tb < 1)
            {
                cuts.Add(ta);
            }
        }
    }
}
