/*
 * Closest-point, ray and push-out arithmetic for spheres, capsules and segments, kept free of
 * state so that results depend on the arguments alone. A capsule is treated as a segment with a
 * radius, so its ray test first uses the closest point on the segment to rule out a start inside,
 * then combines a cylinder side with a sphere at each end. Ray directions must be unit length,
 * because the sphere test leaves out the division by the direction's squared length. Near-zero
 * lengths are caught by small thresholds before anything is divided by them.
 */
using System.Numerics;

namespace Brindlecote.Engine.Physics;

/// <summary>Closest points and ray tests on the primitive shapes, in world units.</summary>
internal static class ShapeMath
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment shrunk to a point would divide by almost zero below; either end is then the
        // answer.
        if (lengthSquared < 1e-12f)
        {
            return a;
        }

        var t = System.Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>The closest points of segments p1–q1 and p2–q2 (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        // Squared lengths this small mean a segment is really a point, and each such case needs
        // its own path to avoid dividing by a or e.
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            t = System.Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = System.Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // The denominator nears zero for parallel segments, where many pairs are equally
                // close; s starts at 0 and t is worked out from it.
                s = denominator > 1e-12f ? System.Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Clamping t moves the second point, so s must be solved again for that end. With
                // segments (0,0,0)–(2,0,0) and (3,1,0)–(3,5,0), t comes out at -0.25 and becomes
                // 0, s is 1.5 clamped to 1, and the points are (2,0,0) and (3,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = System.Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = System.Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var m = origin - center;
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, direction);
        // The origin is outside by now, so a ray heading away from the centre cannot hit.
        if (b > 0f)
        {
            return false;
        }

        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        // The smaller root is the entry point. From 5 units away, aimed at the centre of a unit
        // sphere, b is -5, c is 24 and the distance is 4.
        distance = -b - MathF.Sqrt(discriminant);
        return distance >= 0f;
    }

    /// <summary>Entry distance of a ray into the capsule around segment a–b; false when it misses or starts inside.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance, out Vector3 normal)
    {
        // Infinity lets the first hit win the comparisons below, and is what the caller gets on a
        // miss.
        distance = float.PositiveInfinity;
        normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, origin), origin) <= radius * radius)
        {
            return false;
        }

        var found = false;
        var axis = b - a;
        var axisLength = axis.Length();
        if (axisLength > 1e-6f)
        {
            var u = axis / axisLength;
            var m = origin - a;
            // Removing the part along the axis reduces the side test to a ray against a circle; a
            // ray parallel to the axis leaves nothing and can only enter through an end sphere.
            var dPerp = direction - (u * Vector3.Dot(direction, u));
            var mPerp = m - (u * Vector3.Dot(m, u));
            var qa = Vector3.Dot(dPerp, dPerp);
            if (qa > 1e-12f)
            {
                var qb = Vector3.Dot(mPerp, dPerp);
                var qc = Vector3.Dot(mPerp, mPerp) - (radius * radius);
                var discriminant = (qb * qb) - (qa * qc);
                if (discriminant >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(discriminant)) / qa;
                    if (t >= 0f)
                    {
                        var along = Vector3.Dot(m + (direction * t), u);
                        // The quadratic describes an endless cylinder, so hits beyond either end
                        // are dropped and left to the end spheres.
                        if (along >= 0f && along <= axisLength)
                        {
                            distance = t;
                            normal = Vector3.Normalize(mPerp + (dPerp * t));
                            found = true;
                        }
                    }
                }
            }
        }

        // The result must be checked before the distance, since a missed sphere leaves 0 there,
        // which would pass as nearest.
        if (RaySphere(origin, direction, a, radius, out var ta) && ta < distance)
        {
            distance = ta;
            normal = Vector3.Normalize(origin + (direction * ta) - a);
            found = true;
        }

        if (RaySphere(origin, direction, b, radius, out var tb) && tb < distance)
        {
            distance = tb;
            normal = Vector3.Normalize(origin + (direction * tb) - b);
            found = true;
        }

        return found;
    }

    /// <summary>How far point <paramref name="p"/> must move away from <paramref name="q"/> to be <paramref name="reach"/> from it, and along which normal.</summary>
    public static bool PushFromPoint(Vector3 p, Vector3 q, float reach, Vector3 fallbackNormal, out Vector3 normal, out float depth)
    {
        var delta = p - q;
        var distanceSquared = delta.LengthSquared();
        // Points exactly at reach count as apart, so a push never has zero depth.
        if (distanceSquared >= reach * reach)
        {
            normal = default;
            depth = 0f;
            return false;
        }

        var distance = MathF.Sqrt(distanceSquared);
        // Coinciding points give no direction, so the caller's fallback is used as it is and
        // should be unit length. At distance 0.3 with reach 0.5 the depth is 0.2.
        normal = distance > 1e-6f ? delta / distance : fallbackNormal;
        depth = reach - distance;
        return true;
    }
}
