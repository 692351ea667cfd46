using System.Numerics;
using System.Runtime.InteropServices;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// Merges many placed meshes into few, so that things that never move draw in one call each
/// instead of one per object. Placements are baked into the vertices and tints into vertex
/// colours; output meshes are split at <see cref="Mesh.MaxVertices"/>.
/// <para>
/// Where two parts touch face to face (neighbouring ground tiles, a crate against a wall), a
/// triangle of one lies exactly on a triangle of the other, facing the other way. Each is inside
/// the other solid, so neither can be seen: both are left out, since software GL pays for every
/// triangle whether it shows or not. Only faces on a side of their part's own box are looked at,
/// and triangles of one part are never paired with each other, so a part may hold two-sided
/// cards. Meant for opaque solids, as static batches are.
/// </para>
/// </summary>
public static class MeshCombiner
{
    /// <summary>Positions closer than this (world units) count as the same corner.</summary>
    private const float CornerResolution = 1f / 1024f;

    [ThreadStatic]
    private static Dictionary<TriangleKey, (int Part, int Triangle, Vector3 Face)>? openFaces;

    // The vertex lists being filled, kept between merges like the lookup above: a batch merged
    // again grows none of them.
    [ThreadStatic]
    private static Buffers? buffers;

    /// <summary>The merged meshes (none for no parts), each at most <paramref name="maxVertices"/> vertices.</summary>
    public static List<Mesh> Combine(IReadOnlyList<MeshPart> parts, string name = "Combined", int maxVertices = Mesh.MaxVertices)
    {
        var result = new List<Mesh>();
        CombineInto(parts, result, name, maxVertices);
        return result;
    }

    /// <summary>
    /// Merges <paramref name="parts"/> into <paramref name="meshes"/>, refilling the meshes already
    /// there in place (their arrays are reused where the geometry fits, their versions bumped) and
    /// adding or dropping meshes at the end as the count needs. Once the list has held its largest
    /// merge, merging again allocates nothing. Meshes dropped go to <paramref name="spare"/> when
    /// one is given, and are taken from it before new ones are made: a batch that empties for a
    /// moment and fills again (its only tree swaying at a chop) gets its meshes back.
    /// </summary>
    public static void CombineInto(IReadOnlyList<MeshPart> parts, List<Mesh> meshes, string name = "Combined", int maxVertices = Mesh.MaxVertices, List<Mesh>? spare = null)
    {
        var b = buffers ??= new Buffers();
        b.Clear();
        var anyHidden = FindTouchingTriangles(parts, b);
        var (positions, normals, uvs, colors, indices, remap) = (b.Positions, b.Normals, b.Uvs, b.Colors, b.Indices, b.Remap);
        var filled = 0;

        void Flush()
        {
            if (positions.Count == 0)
            {
                return;
            }

            if (filled == meshes.Count && spare is { Count: > 0 })
            {
                meshes.Add(spare[^1]);
                spare.RemoveAt(spare.Count - 1);
            }

            if (filled < meshes.Count)
            {
                meshes[filled].Refill(CollectionsMarshal.AsSpan(positions), CollectionsMarshal.AsSpan(normals), CollectionsMarshal.AsSpan(uvs), CollectionsMarshal.AsSpan(colors), CollectionsMarshal.AsSpan(indices));
            }
            else
            {
                meshes.Add(new Mesh([.. positions], [.. normals], [.. uvs], [.. indices], [.. colors], $"{name} {filled}"));
            }

            filled++;
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            colors.Clear();
            indices.Clear();
        }

        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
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
            var srcPositions = mesh.PositionSpan;
            var srcNormals = mesh.NormalSpan;
            var srcUvs = mesh.UvSpan;
            var srcColors = mesh.ColorSpan;
            var srcIndices = mesh.IndexSpan;
            var hiddenStart = anyHidden ? b.HiddenStart[p] : -1;

            // Vertices are taken as the kept triangles first use them, so hidden faces leave none behind.
            remap.Clear();
            for (var i = 0; i < srcPositions.Length; i++)
            {
                remap.Add(-1);
            }

            for (var t = 0; t < srcIndices.Length / 3; t++)
            {
                if (hiddenStart >= 0 && b.Hidden[hiddenStart + t])
                {
                    continue;
                }

                var i = t * 3;
                Span<int> corners = [srcIndices[i], srcIndices[flip ? i + 2 : i + 1], srcIndices[flip ? i + 1 : i + 2]];
                foreach (var source in corners)
                {
                    if (remap[source] < 0)
                    {
                        remap[source] = positions.Count;
                        positions.Add(Vector3.Transform(srcPositions[source], m));
                        var n = Vector3.TransformNormal(srcNormals[source], normalMatrix);
                        var length = n.Length();
                        normals.Add(length > 1e-12f ? n / length : Vector3.UnitY);
                        uvs.Add(srcUvs[source]);
                        colors.Add(srcColors.IsEmpty ? part.Tint : srcColors[source] * part.Tint);
                    }

                    indices.Add(remap[source]);
                }
            }
        }

        Flush();
        for (var i = filled; spare is not null && i < meshes.Count; i++)
        {
            spare.Add(meshes[i]);
        }

        meshes.RemoveRange(filled, meshes.Count - filled);
    }

    /// <summary>
    /// Marks in <paramref name="buffer"/>'s <see cref="Buffers.Hidden"/> (part p's triangles from
    /// <see cref="Buffers.HiddenStart"/>[p]) each triangle that lies on an opposite-facing triangle
    /// of another part; false when none does.
    /// </summary>
    private static bool FindTouchingTriangles(IReadOnlyList<MeshPart> parts, Buffers buffer)
    {
        var anyHidden = false;
        var total = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            buffer.HiddenStart.Add(total);
            total += parts[p].Mesh.TriangleCount;
        }

        if (buffer.Hidden.Length < total)
        {
            buffer.Hidden = new bool[total + (total / 4)];
        }

        Array.Clear(buffer.Hidden, 0, total);

        // Batches are merged again whenever a member changes: the lookup is kept between merges.
        var open = openFaces ??= [];
        open.Clear();
        for (var p = 0; p < parts.Count; p++)
        {
            var (mesh, m, _) = parts[p];
            var positions = mesh.PositionSpan;
            var indices = mesh.IndexSpan;

            // The face direction as placed: a mirroring placement turns it along with the winding.
            var mirrored = m.GetDeterminant() < 0f;
            var local = mesh.Bounds;
            for (var t = 0; t < indices.Length / 3; t++)
            {
                // Where two parts touch, the face lies on a side of each part's own box.
                var (a, b, c) = (positions[indices[t * 3]], positions[indices[(t * 3) + 1]], positions[indices[(t * 3) + 2]]);
                if (!OnSide(a, b, c, local))
                {
                    continue;
                }

                (a, b, c) = (Vector3.Transform(a, m), Vector3.Transform(b, m), Vector3.Transform(c, m));
                var face = Vector3.Cross(b - a, c - a);
                if (mirrored)
                {
                    face = -face;
                }

                var key = TriangleKey.Of(a, b, c);
                if (open.TryGetValue(key, out var other) && other.Part != p && Vector3.Dot(other.Face, face) < 0f)
                {
                    anyHidden = true;
                    buffer.Hidden[buffer.HiddenStart[p] + t] = true;
                    buffer.Hidden[buffer.HiddenStart[other.Part] + other.Triangle] = true;
                    open.Remove(key);
                }
                else
                {
                    open.TryAdd(key, (p, t, face));
                }
            }
        }

        return anyHidden;
    }

    private sealed class Buffers
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<Vector2> Uvs = [];
        public readonly List<Color> Colors = [];
        public readonly List<int> Indices = [];
        public readonly List<int> Remap = [];

        /// <summary>Where each part's triangles start in <see cref="Hidden"/>.</summary>
        public readonly List<int> HiddenStart = [];

        public bool[] Hidden = [];

        public void Clear()
        {
            HiddenStart.Clear();
            Positions.Clear();
            Normals.Clear();
            Uvs.Clear();
            Colors.Clear();
            Indices.Clear();
            Remap.Clear();
        }
    }

    private static bool OnSide(Vector3 a, Vector3 b, Vector3 c, Bounds box)
    {
        // All three corners on the low or the high side of one axis.
        var low = Vector3.Max(a, Vector3.Max(b, c)) - box.Min;
        var high = box.Max - Vector3.Min(a, Vector3.Min(b, c));
        return MathF.Min(low.X, MathF.Min(low.Y, low.Z)) <= CornerResolution || MathF.Min(high.X, MathF.Min(high.Y, high.Z)) <= CornerResolution;
    }

    /// <summary>A triangle's three corners, rounded to <see cref="CornerResolution"/> and put in order, whatever their winding.</summary>
    private readonly struct TriangleKey : IEquatable<TriangleKey>
    {
        private readonly Corner a;
        private readonly Corner b;
        private readonly Corner c;

        private TriangleKey(Corner a, Corner b, Corner c)
        {
            this.a = a;
            this.b = b;
            this.c = c;
        }

        public static TriangleKey Of(Vector3 a, Vector3 b, Vector3 c)
        {
            var (x, y, z) = (Corner.Of(a), Corner.Of(b), Corner.Of(c));
            if (y.IsBefore(x))
            {
                (x, y) = (y, x);
            }

            if (z.IsBefore(y))
            {
                (y, z) = (z, y);
                if (y.IsBefore(x))
                {
                    (x, y) = (y, x);
                }
            }

            return new TriangleKey(x, y, z);
        }

        public bool Equals(TriangleKey other) => a.Equals(other.a) && b.Equals(other.b) && c.Equals(other.c);

        public override bool Equals(object? obj) => obj is TriangleKey other && Equals(other);

        public override int GetHashCode()
        {
            var hash = default(HashCode);
            hash.Add(a.X);
            hash.Add(a.Y);
            hash.Add(a.Z);
            hash.Add(b.X);
            hash.Add(b.Y);
            hash.Add(b.Z);
            hash.Add(c.X);
            hash.Add(c.Y);
            hash.Add(c.Z);
            return hash.ToHashCode();
        }
    }

    private readonly record struct Corner(int X, int Y, int Z)
    {
        public static Corner Of(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

        public bool IsBefore(Corner other) => X != other.X ? X < other.X : Y != other.Y ? Y < other.Y : Z < other.Z;

        private static int Round(float value) => (int)MathF.Round(value / CornerResolution);
    }
}
