using System.Numerics;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// Triangle geometry in CPU memory: positions, unit normals, texture coordinates, optional vertex
/// colours and triangle indices. Triangles are wound so that the cross product of (b − a) and
/// (c − a) points out of the front face (clockwise seen from the front in the world's left-handed
/// axes). The window backend uploads a mesh the first time it is drawn and again whenever
/// <see cref="Version"/> changes. At most <see cref="MaxVertices"/> vertices, the graphics
/// backend's 16-bit index limit; <see cref="MeshCombiner"/> splits larger merges.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>Most vertices one mesh may hold.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private Vector3[] positions;
    private Vector3[] normals;
    private Vector2[] uvs;
    private Color[]? colors;
    private int[] indices;
    private Bounds? bounds;

    // A mesh refilled in place (a static batch merged again) keeps arrays with room to spare: only
    // the first vertexCount vertices and indexCount indices are its geometry.
    private int vertexCount;
    private int indexCount;

    // Set on a mesh and its cut copies (see Below), which read the same vertex arrays: a refill
    // then takes new arrays instead of writing into ones another mesh still draws from.
    private bool arraysShared;

    /// <summary>Takes ownership of the arrays; normals, uvs and colours (when given) have one entry per position.</summary>
    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null, string name = "Mesh")
    {
        Validate(positions, normals, uvs, indices, colors);
        this.positions = positions;
        this.normals = normals;
        this.uvs = uvs;
        this.indices = indices;
        this.colors = colors;
        vertexCount = positions.Length;
        indexCount = indices.Length;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's own space, world units.</summary>
    public IReadOnlyList<Vector3> Positions => Used(positions, vertexCount);

    public IReadOnlyList<Vector3> Normals => Used(normals, vertexCount);

    public IReadOnlyList<Vector2> Uvs => Used(uvs, vertexCount);

    /// <summary>Per-vertex colours multiplied with the material's colour, or null (white).</summary>
    public IReadOnlyList<Color>? Colors => colors is null ? null : Used(colors, vertexCount);

    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<int> Indices => Used(indices, indexCount);

    public int VertexCount => vertexCount;

    public int TriangleCount => indexCount / 3;

    /// <summary>Grows whenever the geometry is replaced.</summary>
    public int Version { get; private set; }

    /// <summary>The box around every position, in the mesh's own space.</summary>
    public Bounds Bounds => bounds ??= ComputeBounds(PositionSpan);

    /// <summary>Replaces the geometry (taking ownership of the arrays) and bumps <see cref="Version"/>.</summary>
    public void SetData(Vector3[] newPositions, Vector3[] newNormals, Vector2[] newUvs, int[] newIndices, Color[]? newColors = null)
    {
        Validate(newPositions, newNormals, newUvs, newIndices, newColors);
        positions = newPositions;
        normals = newNormals;
        uvs = newUvs;
        indices = newIndices;
        colors = newColors;
        vertexCount = newPositions.Length;
        indexCount = newIndices.Length;
        bounds = null;
        Version++;
    }

    /// <summary>
    /// A copy with every vertex moved by <paramref name="matrix"/> (row-vector convention), e.g. a
    /// centred shape raised so that its base is at the origin. Normals follow; a mirroring matrix
    /// keeps the faces pointing outwards.
    /// </summary>
    public Mesh Transformed(in Matrix4x4 matrix, string? name = null)
    {
        var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
        var newPositions = new Vector3[vertexCount];
        var newNormals = new Vector3[vertexCount];
        for (var i = 0; i < vertexCount; i++)
        {
            newPositions[i] = Vector3.Transform(positions[i], matrix);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            var length = n.Length();
            newNormals[i] = length > 1e-12f ? n / length : Vector3.UnitY;
        }

        var newIndices = IndexSpan.ToArray();
        if (matrix.GetDeterminant() < 0f)
        {
            for (var i = 0; i < newIndices.Length; i += 3)
            {
                (newIndices[i + 1], newIndices[i + 2]) = (newIndices[i + 2], newIndices[i + 1]);
            }
        }

        return new Mesh(newPositions, newNormals, UvSpan.ToArray(), newIndices, colors is null ? null : ColorSpan.ToArray(), name ?? Name);
    }

    /// <summary>
    /// A copy without the triangles that lie wholly above <paramref name="height"/> (in the mesh's
    /// own space), or this mesh when none does: what a height cut-off at or above that height leaves
    /// to draw, since software GL pays for triangles whose every pixel would be discarded.
    /// </summary>
    public Mesh Below(float height)
    {
        // Counted first, so the copy's triangle list is the only array made.
        var keptCount = 0;
        for (var i = 0; i < indexCount; i += 3)
        {
            keptCount += LowestY(i) <= height ? 3 : 0;
        }

        if (keptCount == indexCount)
        {
            return this;
        }

        var kept = new int[keptCount];
        for (int i = 0, k = 0; i < indexCount; i += 3)
        {
            if (LowestY(i) <= height)
            {
                kept[k++] = indices[i];
                kept[k++] = indices[i + 1];
                kept[k++] = indices[i + 2];
            }
        }

        // A house being built is cut at a new height every few frames: the copies share the
        // vertices (none of them changes) and only the triangle list is new.
        var name = $"{Name} below {height:0.##}";
        if (vertexCount != positions.Length)
        {
            return new Mesh(PositionSpan.ToArray(), NormalSpan.ToArray(), UvSpan.ToArray(), kept, colors is null ? null : ColorSpan.ToArray(), name);
        }

        arraysShared = true;
        return new Mesh(positions, normals, uvs, kept, colors, name) { arraysShared = true };
    }

    private float LowestY(int triangleStart) =>
        MathF.Min(positions[indices[triangleStart]].Y, MathF.Min(positions[indices[triangleStart + 1]].Y, positions[indices[triangleStart + 2]].Y));

    /// <summary>A copy moved by <paramref name="offset"/> world units.</summary>
    public Mesh Translated(Vector3 offset, string? name = null) => Transformed(Matrix4x4.CreateTranslation(offset), name);

    /// <summary>
    /// Copies new geometry into this mesh's own arrays, growing them only when it does not fit, and
    /// bumps <see cref="Version"/>: a mesh merged again and again allocates nothing once it has
    /// held its largest geometry. The spans are the caller's; colours are one per position or none.
    /// </summary>
    internal void Refill(ReadOnlySpan<Vector3> newPositions, ReadOnlySpan<Vector3> newNormals, ReadOnlySpan<Vector2> newUvs, ReadOnlySpan<Color> newColors, ReadOnlySpan<int> newIndices)
    {
        var n = newPositions.Length;
        if (newNormals.Length != n || newUvs.Length != n || (!newColors.IsEmpty && newColors.Length != n) || n > MaxVertices || newIndices.Length % 3 != 0)
        {
            throw new ArgumentException($"Cannot refill '{Name}': {n} positions, {newNormals.Length} normals, {newUvs.Length} uvs, {newColors.Length} colours, {newIndices.Length} indices.");
        }

        // Capacity is kept down to a quarter full: a batch that loses a member for a moment and
        // takes it back (a tree swaying at a chop) refills the same arrays both ways.
        if (n > positions.Length || n < positions.Length / 4 || arraysShared)
        {
            arraysShared = false;
            var capacity = System.Math.Min(MaxVertices, n + (n / 4));
            positions = new Vector3[capacity];
            normals = new Vector3[capacity];
            uvs = new Vector2[capacity];
            colors = newColors.IsEmpty ? null : new Color[capacity];
        }
        else if (newColors.IsEmpty)
        {
            colors = null;
        }
        else if (colors is null || colors.Length != positions.Length)
        {
            colors = new Color[positions.Length];
        }

        if (newIndices.Length > indices.Length || newIndices.Length < indices.Length / 4)
        {
            indices = new int[newIndices.Length + (newIndices.Length / 4)];
        }

        foreach (var index in newIndices)
        {
            if ((uint)index >= (uint)n)
            {
                throw new ArgumentException($"Index {index} is outside the {n} vertices.");
            }
        }

        newPositions.CopyTo(positions);
        newNormals.CopyTo(normals);
        newUvs.CopyTo(uvs);
        newColors.CopyTo(colors);
        newIndices.CopyTo(indices);
        vertexCount = n;
        indexCount = newIndices.Length;
        bounds = null;
        Version++;
    }

    /// <summary>Direct read access for the backend's upload; the arrays stay the mesh's.</summary>
    internal ReadOnlySpan<Vector3> PositionSpan => positions.AsSpan(0, vertexCount);

    internal ReadOnlySpan<Vector3> NormalSpan => normals.AsSpan(0, vertexCount);

    internal ReadOnlySpan<Vector2> UvSpan => uvs.AsSpan(0, vertexCount);

    internal ReadOnlySpan<Color> ColorSpan => colors is null ? default : colors.AsSpan(0, vertexCount);

    internal ReadOnlySpan<int> IndexSpan => indices.AsSpan(0, indexCount);

    // The arrays themselves while they hold nothing else, so that exact meshes (nearly all) cost nothing to read.
    private static IReadOnlyList<T> Used<T>(T[] array, int count) => count == array.Length ? array : new ArraySegment<T>(array, 0, count);

    private static void Validate(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException($"A mesh needs one normal, uv (and colour) per position: {positions.Length} positions, {normals.Length} normals, {uvs.Length} uvs, {colors?.Length ?? 0} colours.");
        }

        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, not {positions.Length}; split it (MeshCombiner does).");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Indices come in threes, not {indices.Length}.");
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
            {
                throw new ArgumentException($"Index {index} is outside the {positions.Length} vertices.");
            }
        }
    }

    private static Bounds ComputeBounds(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
        {
            return default;
        }

        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new Bounds(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
