using System.Numerics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// Merges many placed meshes into few, so that things that never move draw in one call each
/// instead of one per object. Placements are baked into the vertices and tints into vertex
/// colours; output meshes are split at <see cref="Mesh.MaxVertices"/>.
/// </summary>
public static class MeshCombiner
{
    /// <summary>The merged meshes (none for no parts), each at most <paramref name="maxVertices"/> vertices.</summary>
    public static List<Mesh> Combine(IReadOnlyList<MeshPart> parts, string name = "Combined", int maxVertices = Mesh.MaxVertices)
    {
        var result = new List<Mesh>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();

        void Flush()
        {
            if (positions.Count == 0)
            {
                return;
            }

            result.Add(new Mesh([.. positions], [.. normals], [.. uvs], [.. indices], [.. colors], $"{name} {result.Count}"));
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            colors.Clear();
            indices.Clear();
        }

        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            if (mesh.VertexCount > maxVertices)
            {
                throw new ArgumentException($"Mesh '{mesh.Name}' alone has more than {maxVertices} vertices.", nameof(parts));
            }

            if (positions.Count + mesh.VertexCount > maxVertices)
            {
                Flush();
            }

            var m = part.Transform;
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;

            // A mirroring placement turns the triangles inside out unless their order is turned too.
            var flip = m.GetDeterminant() < 0f;
            var baseIndex = positions.Count;
            var srcPositions = mesh.PositionSpan;
            var srcNormals = mesh.NormalSpan;
            var srcUvs = mesh.UvSpan;
            var srcColors = mesh.ColorSpan;
            for (var i = 0; i < srcPositions.Length; i++)
            {
                positions.Add(Vector3.Transform(srcPositions[i], m));
                var n = Vector3.TransformNormal(srcNormals[i], normalMatrix);
                var length = n.Length();
                normals.Add(length > 1e-12f ? n / length : Vector3.UnitY);
                uvs.Add(srcUvs[i]);
                colors.Add(srcColors.IsEmpty ? part.Tint : srcColors[i] * part.Tint);
            }

            var srcIndices = mesh.IndexSpan;
            for (var i = 0; i < srcIndices.Length; i += 3)
            {
                indices.Add(baseIndex + srcIndices[i]);
                indices.Add(baseIndex + srcIndices[flip ? i + 2 : i + 1]);
                indices.Add(baseIndex + srcIndices[flip ? i + 1 : i + 2]);
            }
        }

        Flush();
        return result;
    }
}
