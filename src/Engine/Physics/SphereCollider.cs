/*
 * Answers closest-point, overlap, ray and capsule queries against a sphere in world space.
 * UpdateWorldShape caches the world centre and radius, and the queries read only that cache, so it
 * must run after a move, rescale or radius change before they see it.
 */
using System.Numerics;

namespace Brindlecote.Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 worldCenter;
    private float worldRadius;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public Vector3 WorldCenter => worldCenter;

    public float WorldRadius => worldRadius;

    internal override Bounds UpdateWorldShape()
    {
        worldCenter = Transform.TransformPoint(Center);
        // A sphere can't stretch per axis: radius 0.5 under scale (1, 3, 2) becomes 1.5.
        worldRadius = radius * MaxAbs(Transform.LossyScale);
        return Bounds.FromCenter(worldCenter, new Vector3(worldRadius));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var delta = point - worldCenter;
        var lengthSquared = delta.LengthSquared();
        // Points inside come back unchanged, which also keeps a point at the centre from dividing
        // by zero.
        return lengthSquared <= worldRadius * worldRadius ? point : worldCenter + (delta * (worldRadius / MathF.Sqrt(lengthSquared)));
    }

    public override bool OverlapsSphere(Vector3 sphereCenter, float radius)
    {
        // Squared distances avoid a square root; spheres that just touch count as overlapping.
        var reach = radius + worldRadius;
        return Vector3.DistanceSquared(sphereCenter, worldCenter) <= reach * reach;
    }

    public override bool OverlapsCapsule(Vector3 a, Vector3 b, float radius) =>
        OverlapsSphere(ShapeMath.ClosestOnSegment(a, b, worldCenter), radius);

    public override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        // A hit beyond maxDistance returns false but leaves its distance in the out parameter.
        if (!ShapeMath.RaySphere(origin, direction, worldCenter, worldRadius, out distance) || distance > maxDistance)
        {
            return false;
        }

        normal = Vector3.Normalize(origin + (direction * distance) - worldCenter);
        return true;
    }

    public override bool ComputeCapsulePenetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        // The segment point nearest the centre reduces the capsule to a sphere.
        var p = ShapeMath.ClosestOnSegment(a, b, worldCenter);
        return ShapeMath.PushFromPoint(p, worldCenter, radius + worldRadius, Vector3.UnitY, out normal, out depth);
    }
}
