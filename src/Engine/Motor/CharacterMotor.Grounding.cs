/*
 * Drops the capsule's lower sphere onto the shapes listed in nearby, keeps the one it meets first
 * and turns that contact into a report. A tilted contact is checked with a short ray on either
 * side to tell a slope from a ledge, which then bears on both stability and snapping. The caller's
 * position changes only when the ground is stable and snapping is not prevented.
 */
using System.Numerics;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Motor;

// Probing the ground below the capsule, snapping to it, and judging edges.
public sealed partial class CharacterMotor
{
    /// <summary>Probes and snaps to the ground; <paramref name="readVelocity"/> tells whether the answer depended on the velocity.</summary>
    private CharacterGroundingReport ProbeGround(ref Vector3 position, float distance, List<Collider> nearby, out bool readVelocity)
    {
        readVelocity = false;
        var up = CharacterUp;
        var report = NoGround(up);
        Segment(position, out var bottom, out _);
        var bestTravel = float.PositiveInfinity;
        Collider? best = null;
        var bestPoint = Vector3.Zero;
        var bestNormal = up;

        // The lower sphere's path down, widened by how near a touch counts: a shape whose box
        // misses it cannot be found below, whatever its form.
        var lowest = bottom - (up * (distance + ContactOffset));
        // Twice ContactOffset matches the gap that counts as a touch below; a narrower box could
        // drop shapes the trace would accept.
        var reach = new Vector3(capsuleRadius + (ContactOffset * 2f) + 1e-4f);
        var path = new Bounds(Vector3.Min(bottom, lowest) - reach, Vector3.Max(bottom, lowest) + reach);
        for (var i = 0; i < nearby.Count; i++)
        {
            var c = nearby[i];
            if (!c.WorldBounds.Intersects(path) || (!StableGroundLayers.Contains(c.Layer) && !CollidableLayers.Contains(c.Layer)))
            {
                continue;
            }

            // Trace the lower sphere straight down towards this shape.
            var travel = 0f;
            var found = false;
            var point = Vector3.Zero;
            var normal = up;
            for (var iteration = 0; iteration < 6; iteration++)
            {
                var center = bottom - (up * travel);
                point = c.ClosestPoint(center);
                var delta = center - point;
                var gap = delta.Length() - capsuleRadius;
                if (delta.LengthSquared() < 1e-12f)
                {
                    break;
                }

                normal = delta / (gap + capsuleRadius);
                var facing = Vector3.Dot(normal, up);
                // The surface is beside or above the sphere: going down would hardly close the
                // gap, and dividing by facing would give a huge or negative travel.
                if (facing < 0.02f)
                {
                    break;
                }

                if (gap <= ContactOffset * 2f)
                {
                    found = true;
                    break;
                }

                // Going down by d closes the gap to a flat surface by d times facing, so a gap of
                // 0.2 with facing 0.5 needs 0.4. Other forms can take several rounds.
                travel += gap / facing;
                if (travel > distance + ContactOffset)
                {
                    break;
                }
            }

            if (found && travel < bestTravel)
            {
                bestTravel = travel;
                best = c;
                bestPoint = point;
                bestNormal = normal;
            }
        }

        if (best is null)
        {
            return report;
        }

        report.FoundAnyGround = true;
        report.GroundCollider = best;
        report.GroundPoint = bestPoint;
        report.GroundNormal = bestNormal;
        report.InnerGroundNormal = bestNormal;
        report.OuterGroundNormal = bestNormal;

        // At an edge the contact normal is rounded; look at the surfaces on either side of it.
        var axisPoint = position - (up * Vector3.Dot(position - bestPoint, up));
        // Level direction from the capsule's axis to the contact; zero when the contact is right
        // below the axis, where neither side is the outer one.
        var outward = Math3D.Normalize(Math3D.ProjectOnPlane(bestPoint - axisPoint, up));
        var ledge = false;
        if (outward != Vector3.Zero && Math3D.Angle(bestNormal, up) > 0.5f)
        {
            var inner = SurfaceNormal(best, bestPoint - (outward * 0.02f), up, bestNormal);
            var outer = SurfaceNormal(best, bestPoint + (outward * 0.02f), up, bestNormal);
            report.InnerGroundNormal = inner;
            report.OuterGroundNormal = outer;
            // A plain slope gives the same normal twice; below 0.999 the two differ by more than
            // about 2.6 degrees.
            ledge = Vector3.Dot(inner, outer) < 0.999f;
        }

        var stable = IsStableNormal(bestNormal);
        // The rounded contact is too steep, but the inner surface can be stood on while the
        // contact stays near enough to the axis.
        if (!stable && ledge && IsStableNormal(report.InnerGroundNormal))
        {
            var fromAxis = Math3D.ProjectOnPlane(bestPoint - position, up).Length();
            stable = fromAxis <= MaxStableDistanceFromLedge;
        }

        report.IsStableOnGround = stable && StableGroundLayers.Contains(best.Layer);
        if (report.IsStableOnGround && ledge && !IsStableNormal(report.OuterGroundNormal))
        {
            // Velocity is read only in this case, so otherwise the answer holds for a different
            // velocity too.
            readVelocity = true;
            report.SnappingPrevented = Vector3.Dot(Velocity, outward) > 0f;
        }

        if (report.IsStableOnGround && !report.SnappingPrevented && bestTravel > 0f)
        {
            position -= up * bestTravel;
        }

        return report;
    }

    /// <summary>
    /// Searches this one shape from 0.05 above the point to 0.05 below it; a miss, as can happen
    /// past an edge, yields the fallback.
    /// </summary>
    private static Vector3 SurfaceNormal(Collider shape, Vector3 near, Vector3 up, Vector3 fallback)
    {
        var origin = near + (up * 0.05f);
        return shape.Raycast(origin, -up, 0.1f, out _, out var normal) ? normal : fallback;
    }
}
