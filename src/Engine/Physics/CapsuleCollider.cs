using System.Numerics;

namespace Brindlecote.Engine.Physics;

/// <summary>
/// A capsule along the object's local y axis: a cylinder of <see cref="Radius"/> capped by two half
/// spheres, <see cref="Height"/> long from end to end, centred on <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vector3 worldA;
    private Vector3 worldB;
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

    /// <summary>Length from end to end in local units; never less than twice the radius.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>Centre of the lower half sphere, in world space.</summary>
    public Vector3 WorldBottom => worldA;

    /// <summary>Centre of the upper half sphere, in world space.</summary>
    public Vector3 WorldTop => worldB;

    public float WorldRadius => worldRadius;

    /// <summary>Sets radius, height and centre in one go.</summary>
    public void SetDimensions(float newRadius, float newHeight, Vector3 newCenter)
    {
        radius = MathF.Max(0f, newRadius);
        height = MathF.Max(0f, newHeight);
        Center = newCenter;
    }

    internal override Bounds UpdateWorldShape()
    {
        var scale = Transform.LossyScale;
        worldRadius = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var halfSegment = MathF.Max(0f, (height * MathF.Abs(scale.Y) * 0.5f) - worldRadius);
        var c = Transform.TransformPoint(Center);
        var up = Transform.Up;
        worldA = c - (up * halfSegment);
        worldB = c + (up * halfSegment);
        var r = new Vector3(worldRadius);
        return new Bounds(Vector3.Min(worldA, worldB) - r, Vector3.Max(worldA, worldB) + r);
    }

    /// <summary>Places the world shape directly (the character motor moves its capsule between transform syncs).</summary>
    internal Bounds PlaceAt(Vector3 bottom, Vector3 top)
    {
        worldA = bottom;
        worldB = top;
        var r = new Vector3(worldRadius);
        return new Bounds(Vector3.Min(worldA, worldB) - r, Vector3.Max(worldA, worldB) + r);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var onAxis = ShapeMath.ClosestOnSegment(worldA, worldB, point);
        var delta = point - onAxis;
        var lengthSquared = delta.LengthSquared();
        return lengthSquared <= worldRadius * worldRadius ? point : onAxis + (delta * (worldRadius / MathF.Sqrt(lengthSquared)));
    }

    public override bool OverlapsSphere(Vector3 sphereCenter, float radius)
    {
        var reach = radius + worldRadius;
        return Vector3.DistanceSquared(ShapeMath.ClosestOnSegment(worldA, worldB, sphereCenter), sphereCenter) <= reach * reach;
    }

    public override bool OverlapsCapsule(Vector3 a, Vector3 b, float radius)
    {
        ShapeMath.ClosestSegmentSegment(a, b, worldA, worldB, out var c1, out var c2);
        var reach = radius + worldRadius;
        return Vector3.DistanceSquared(c1, c2) <= reach * reach;
    }

    public override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        ShapeMath.RayCapsule(origin, direction, worldA, worldB, worldRadius, out distance, out normal) && distance <= maxDistance;

    public override bool ComputeCapsulePenetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        ShapeMath.ClosestSegmentSegment(a, b, worldA, worldB, out var c1, out var c2);
        var fallback = Vector3.Normalize(new Vector3(c1.X - c2.X, 0f, c1.Z - c2.Z) + new Vector3(0f, 0f, 1e-4f));
        return ShapeMath.PushFromPoint(c1, c2, radius + worldRadius, fallback, out normal, out depth);
    }
}
