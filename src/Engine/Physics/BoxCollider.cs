/*
 * Keeps a box's centre, axes and half extents in world space and answers overlap, ray and push-out
 * queries from them. UpdateWorldShape must run first, since the queries read these cached fields
 * and not the transform. Each query turns its points into the box's own frame, where the box spans
 * -half to half on each axis, solves it there and turns any point or normal back to world space.
 * Capsule queries first find the nearest pair of points between the capsule's core segment and the
 * box.
 */
using System.Numerics;
using Brindlecote.Engine.Math;

namespace Brindlecote.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 worldCenter;
    private Vector3 axisX = Vector3.UnitX;
    private Vector3 axisY = Vector3.UnitY;
    private Vector3 axisZ = Vector3.UnitZ;
    private Vector3 half;

    /// <summary>Edge lengths in local units.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            // A negative edge is stored as its magnitude.
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    public Vector3 WorldCenter => worldCenter;

    /// <summary>Half the edge lengths in world units, along the box's own axes.</summary>
    public Vector3 WorldHalfExtents => half;

    /// <summary>
    /// Read live from the transform, so it can run ahead of the cached axes until the next
    /// UpdateWorldShape.
    /// </summary>
    public Quaternion WorldRotation => Transform.Rotation;

    internal override Bounds UpdateWorldShape()
    {
        var rotation = Transform.Rotation;
        worldCenter = Transform.TransformPoint(Center);
        axisX = Math3D.Rotate(rotation, Vector3.UnitX);
        axisY = Math3D.Rotate(rotation, Vector3.UnitY);
        axisZ = Math3D.Rotate(rotation, Vector3.UnitZ);
        // Abs keeps half non-negative under a mirrored scale, as ClampLocal needs: size 2 at scale
        // -3 gives 3.
        half = Vector3.Abs(size * Transform.LossyScale) * 0.5f;
        // Sums each axis's reach along world x, y and z: half extents of 1 turned 45 degrees about
        // y reach about 1.41 in x and z.
        var extent = (Vector3.Abs(axisX) * half.X) + (Vector3.Abs(axisY) * half.Y) + (Vector3.Abs(axisZ) * half.Z);
        return Bounds.FromCenter(worldCenter, extent);
    }

    private Vector3 ToLocal(Vector3 p)
    {
        var d = p - worldCenter;
        // Scale is not divided out, so local lengths and distances remain world units.
        return new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    private Vector3 ToWorld(Vector3 local) => worldCenter + (axisX * local.X) + (axisY * local.Y) + (axisZ * local.Z);

    private Vector3 ToWorldDirection(Vector3 local) => (axisX * local.X) + (axisY * local.Y) + (axisZ * local.Z);

    private Vector3 ClampLocal(Vector3 local) => Vector3.Clamp(local, -half, half);

    public override Vector3 ClosestPoint(Vector3 point) => ToWorld(ClampLocal(ToLocal(point)));

    public override bool OverlapsSphere(Vector3 sphereCenter, float radius)
    {
        var local = ToLocal(sphereCenter);
        // A centre inside clamps to itself, giving distance 0; touching counts as overlap.
        return Vector3.DistanceSquared(local, ClampLocal(local)) <= radius * radius;
    }

    public override bool OverlapsCapsule(Vector3 a, Vector3 b, float radius)
    {
        ClosestToSegment(ToLocal(a), ToLocal(b), out var p, out var q);
        return Vector3.DistanceSquared(p, q) <= radius * radius;
    }

    public override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = ToLocal(origin);
        // An origin inside or on the surface is no hit.
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z)
        {
            return false;
        }

        var d = new Vector3(Vector3.Dot(direction, axisX), Vector3.Dot(direction, axisY), Vector3.Dot(direction, axisZ));
        var enter = 0f;
        var exit = maxDistance;
        // Stays -1 until the ray enters some pair of faces.
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = half[i];
            // A ray parallel to these faces cannot be divided by di: it misses if it starts
            // outside them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var inverse = 1f / di;
            var t1 = (-hi - oi) * inverse;
            var t2 = (hi - oi) * inverse;
            // Moving up an axis enters by the low face, so the normal is negative; the swap below
            // flips it. With hi 1, oi -3 and di 1, entry is at 2 and exit at 4.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > enter || enterAxis < 0 && t1 >= enter)
            {
                enter = t1;
                enterAxis = i;
                enterSign = sign;
            }

            exit = MathF.Min(exit, t2);
            // Also rejects a box behind the origin (negative exit) or beyond maxDistance.
            if (enter > exit)
            {
                return false;
            }
        }

        if (enterAxis < 0)
        {
            return false;
        }

        distance = enter;
        var localNormal = Vector3.Zero;
        localNormal[enterAxis] = enterSign;
        normal = ToWorldDirection(localNormal);
        return true;
    }

    public override bool ComputeCapsulePenetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        var la = ToLocal(a);
        var lb = ToLocal(b);
        ClosestToSegment(la, lb, out var p, out var q);
        var distanceSquared = Vector3.DistanceSquared(p, q);
        if (distanceSquared > 1e-10f)
        {
            // Mere touching needs no push, though OverlapsCapsule counts it.
            if (distanceSquared >= radius * radius)
            {
                normal = default;
                depth = 0f;
                return false;
            }

            var distance = MathF.Sqrt(distanceSquared);
            // Points from the box towards the capsule; radius 0.5 at distance 0.3 leaves depth
            // 0.2.
            normal = ToWorldDirection((p - q) / distance);
            depth = radius - distance;
            return true;
        }

        // The capsule's core reaches into the box: leave through the face that needs the least travel.
        // The face is kept as an axis and a side and the normal built once at the end: the optimising
        // JIT of .NET 10 wrote "best = Vector3.Zero; best[i] = side" in this loop into the x slot
        // whatever i was, so a character inside a box was pushed along x by the depth of another face.
        depth = float.PositiveInfinity;
        var axis = 0;
        var side = 0f;
        for (var i = 0; i < 3; i++)
        {
            // Travel until the whole capsule clears the face: half 1, radius 0.5 and ends at 0.2
            // and 0.6 give up 1.3, down 2.1. Ties keep the earlier face.
            var up = half[i] + radius - MathF.Min(la[i], lb[i]);
            var down = half[i] + radius + MathF.Max(la[i], lb[i]);
            if (up < depth)
            {
                depth = up;
                axis = i;
                side = 1f;
            }

            if (down < depth)
            {
                depth = down;
                axis = i;
                side = -1f;
            }
        }

        var face = axis switch
        {
            0 => new Vector3(side, 0f, 0f),
            1 => new Vector3(0f, side, 0f),
            _ => new Vector3(0f, 0f, side),
        };
        normal = ToWorldDirection(face);
        return true;
    }

    /// <summary>Closest points of a local segment and the box, by alternating projections (exact for the usual cases within a few rounds).</summary>
    private void ClosestToSegment(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        // Starts from the segment point nearest the box's centre, the local origin.
        onSegment = ShapeMath.ClosestOnSegment(a, b, Vector3.Zero);
        onBox = ClampLocal(onSegment);
        for (var i = 0; i < 8; i++)
        {
            var next = ShapeMath.ClosestOnSegment(a, b, onBox);
            var nextBox = ClampLocal(next);
            var moved = Vector3.DistanceSquared(next, onSegment);
            onSegment = next;
            onBox = nextBox;
            // Stops once a round moves the point by less than 1e-6 units; onBox is by then already
            // the clamp of onSegment.
            if (moved < 1e-12f)
            {
                break;
            }
        }
    }
}
