using System.Numerics;

namespace Brindlecote.Engine.Navigation;

/// <summary>A point on a navigation mesh found by a query.</summary>
/// <param name="Position">The point on the mesh, in world units.</param>
/// <param name="Distance">Distance from the queried point to <paramref name="Position"/>.</param>
/// <param name="Polygon">The mesh polygon holding the point.</param>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, int Polygon);
