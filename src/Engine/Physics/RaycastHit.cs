using System.Numerics;

namespace Brindlecote.Engine.Physics;

/// <summary>
/// Where a ray met a shape: the shape, the world point, the surface normal there (unit length,
/// facing the ray's origin) and the distance from the origin in world units.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
