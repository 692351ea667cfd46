using System.Numerics;

namespace Brindlecote.Engine.Rendering;

/// <summary>Collects vertices and triangles for a new <see cref="Mesh"/>; the shape factories are written with it.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private bool hasColors;

    public int VertexCount => positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(Color.White);
        return positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        hasColors |= color != Color.White;
        var index = AddVertex(position, normal, uv);
        colors[index] = color;
        return index;
    }

    /// <summary>Adds a triangle, turned if needed so its front faces the way its vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var normal = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, normal) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// Two triangles over the quad a-b-c-d (in order around its edge), split along the diagonal
    /// through its lowest corner (by x, then y, then z): two quads over the same rectangle split
    /// alike whichever corner they start from, so where two solids touch, <see cref="MeshCombiner"/>
    /// finds their faces triangle for triangle.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        var lowest = a;
        foreach (var corner in (ReadOnlySpan<int>)[b, c, d])
        {
            if (IsLower(positions[corner], positions[lowest]))
            {
                lowest = corner;
            }
        }

        if (lowest == b || lowest == d)
        {
            (a, b, c, d) = (b, c, d, a);
        }

        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Mesh Build(string name) =>
        new([.. positions], [.. normals], [.. uvs], [.. indices], hasColors ? [.. colors] : null, name);

    private static bool IsLower(Vector3 p, Vector3 q) =>
        p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;
}
