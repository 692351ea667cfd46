using System.Numerics;

namespace Brindlecote.Engine.Rendering;

/// <summary>One mesh placed by <paramref name="Transform"/> (row-vector convention) and tinted by <paramref name="Tint"/>, for <see cref="MeshCombiner"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Tint);
