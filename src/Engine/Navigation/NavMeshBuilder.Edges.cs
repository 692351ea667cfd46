/*
 * Turns the outlines of walkable surfaces into segments for the triangulation and decides which
 * obstacles matter to the agent. CollectSurfaceEdges cuts each edge where other surfaces meet it
 * and files the pieces into two lists handed in by Build: constraints, which go to the
 * triangulation, and ledges, which go to CollectBlockers. That method joins the ledges with
 * MergeCollinear before widening them, and asks Blocks about each obstacle. PlaneClass must be
 * assigned and the surface grid filled before CollectSurfaceEdges runs, because pieces are sorted
 * by plane and other surfaces are found only through the grid.
 */
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Navigation;

public static partial class NavMeshBuilder
{
    /// <summary>
    /// Splits every surface edge where other surfaces' edges meet it and sorts the pieces: pieces
    /// under a higher surface or between surfaces of one plane are dropped, pieces between connected
    /// surfaces of different planes become segments, and pieces with nothing walkable beyond them are ledges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void CollectSurfaceEdges(List<WalkableSurface> surfaces, BucketGrid grid, float maxClimb, List<double[]> constraints, List<LedgeSegment> ledges)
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
                // An edge without length has no direction, and the normal below divides by length.
                if (length < 1e-9)
                {
                    continue;
                }

                // Cuts are fractions along the edge. With 0 and 1 always present, an edge that
                // nothing meets still yields one whole piece; a cut at 0.4 on an edge 10 long
                // yields pieces of 4 and 6.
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
                // Unit normal to the right of the edge's direction, which is outward for a
                // counterclockwise outline: an edge from (0, 0) to (4, 0) gives (0, -1), with the
                // surface on the +z side.
                var nx = dz / length;
                var nz = -dx / length;
                for (var k = 0; k + 1 < cuts.Count; k++)
                {
                    var t0 = cuts[k];
                    var t1 = cuts[k + 1];
                    // Two surfaces meeting the edge at one point give equal cuts, and so a piece
                    // with no length to test.
                    if ((t1 - t0) * length < 1e-6)
                    {
                        continue;
                    }

                    // The edge is already cut where other surfaces meet it, so the midpoint can
                    // answer for the whole piece.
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
                        // Tested just inside the edge: a surface more than a step higher there
                        // covers this one, so the piece is no border of visible ground.
                        if (other > height + maxClimb && o.Contains(mx - (nx * Nudge), mz - (nz * Nudge)))
                        {
                            hidden = true;
                            break;
                        }

                        // Tested just outside the edge: with a climb of 0.4, ground 0.3 higher or
                        // lower connects, while ground 0.5 away does not and leaves a ledge unless
                        // another surface connects.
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
                    // Four numbers are one open segment to Triangulate; a longer array would be
                    // closed into a loop.
                    constraints.Add([px, pz, qx, qz]);
                    if (!connected)
                    {
                        // The piece keeps the direction of its edge, which MergeCollinear needs to
                        // chain an end to the next start.
                        ledges.Add(new LedgeSegment(px, pz, qx, qz));
                    }
                }
            }
        }
    }

    /// <summary>Joins ledge pieces that continue each other in a straight line, so a long edge is widened once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<LedgeSegment> MergeCollinear(List<LedgeSegment> pieces)
    {
        // Maps a rounded start point to its piece. If several pieces start at one point only the
        // first is found here, and the others can still head chains of their own.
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

        var merged = new List<LedgeSegment>();
        // The second pass ignores hasPredecessor, so a piece whose predecessor's chain did not
        // take it in is still added and no ledge is lost.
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
                // Since current grows with each step, the next piece is compared with the
                // direction of the whole chain so far. Pieces (0, 0)-(2, 0) and (2, 0)-(5, 0)
                // become (0, 0)-(5, 0).
                while (byStart.TryGetValue(Key(current.Bx, current.Bz), out var next) && !used[next] && Collinear(current, pieces[next]))
                {
                    used[next] = true;
                    current = current with { Bx = pieces[next].Bx, Bz = pieces[next].Bz };
                }

                merged.Add(current);
            }
        }

        return merged;

        static (long, long) Key(double x, double z) => ((long)System.Math.Round(x * 1e4), (long)System.Math.Round(z * 1e4));

        static bool Collinear(LedgeSegment a, LedgeSegment b)
        {
            var ux = a.Bx - a.Ax;
            var uz = a.Bz - a.Az;
            var vx = b.Bx - b.Ax;
            var vz = b.Bz - b.Az;
            var cross = (ux * vz) - (uz * vx);
            var dot = (ux * vx) + (uz * vz);
            // The positive dot product rejects a piece that doubles back, and also one of zero
            // length. The cross product is scaled by both lengths, so the limit is on the sine of
            // the angle, whatever the size of the pieces.
            return dot > 0 && System.Math.Abs(cross) <= 1e-9 * System.Math.Sqrt(((ux * ux) + (uz * uz)) * ((vx * vx) + (vz * vz)));
        }
    }

    /// <summary>Whether an obstacle reaches into the band between a step's height and the agent's height above the ground under it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Blocks(NavMeshBuildInput.Obstacle obstacle, List<WalkableSurface> surfaces, BucketGrid grid, NavMeshBuildSettings settings, List<int> nearby)
    {
        // An obstacle without vertical limits blocks whatever the ground, even where none is
        // found.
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

        // The same widening that Widen applies, so ground is sought under the whole area the
        // obstacle would close off.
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

        // No surface lies under the widened bounds, or each is more than a step above the top, so
        // there is nothing to block.
        if (double.IsNaN(ground))
        {
            return false;
        }

        // With the default height 1.8 and climb 0.4 on ground at 0, a box from 0 to 1 blocks, a
        // beam starting at 2 is walked under and a kerb 0.3 high is stepped over.
        return obstacle.Bottom < ground + settings.AgentHeight && obstacle.Top > ground + settings.MaxClimb;
    }
}
