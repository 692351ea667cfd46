using System.Numerics;
using EngineMesh = Brindlecote.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copies of engine meshes: uploaded on first draw, uploaded again when the mesh's
/// version changes, and freed when a mesh has not been drawn for a while (batches that were
/// rebuilt smaller, objects that went away).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeFree = 300;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> sweep = [];

    // Entries of freed meshes, for the next new one: meshes come and go as the view moves.
    private readonly Stack<Entry> spare = [];
    private int frame;

    public int Count => entries.Count;

    /// <summary>The uploaded mesh for <paramref name="mesh"/>, current with its version; false for an empty mesh.</summary>
    public bool TryGet(EngineMesh mesh, out RlMesh gpu)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                entry.LastUsed = frame;
                gpu = entry.Mesh;
                return gpu.VertexCount > 0;
            }

            Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        }
        else
        {
            entry = spare.TryPop(out var reused) ? reused : new Entry();
            entries.Add(mesh, entry);
        }

        // A batch merged again keeps its entry: only the GPU buffers are replaced.
        entry.Mesh = Upload(mesh);
        entry.Version = mesh.Version;
        entry.LastUsed = frame;
        gpu = entry.Mesh;
        return gpu.VertexCount > 0;
    }

    /// <summary>Advances the frame count and frees what has gone unused.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeFree)
            {
                sweep.Add(mesh);
            }
        }

        foreach (var mesh in sweep)
        {
            if (entries.Remove(mesh, out var entry))
            {
                Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
                entry.Mesh = default;
                spare.Push(entry);
            }
        }

        sweep.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        }

        entries.Clear();
    }

    private static RlMesh Upload(EngineMesh source)
    {
        var n = source.VertexCount;
        var mesh = new RlMesh { VertexCount = n, TriangleCount = source.TriangleCount };
        if (n == 0 || source.TriangleCount == 0)
        {
            return default;
        }

        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(source.TriangleCount * 3 * sizeof(ushort)));
        var positions = source.PositionSpan;
        var normals = source.NormalSpan;
        var uvs = source.UvSpan;
        for (var i = 0; i < n; i++)
        {
            Write3(mesh.Vertices, i, positions[i]);
            Write3(mesh.Normals, i, normals[i]);
            mesh.TexCoords[i * 2] = uvs[i].X;
            mesh.TexCoords[(i * 2) + 1] = uvs[i].Y;
        }

        var colors = source.ColorSpan;
        if (!colors.IsEmpty)
        {
            mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
            for (var i = 0; i < n; i++)
            {
                var c = colors[i];
                mesh.Colors[i * 4] = Brindlecote.Engine.Rendering.Color.ToByte(c.R);
                mesh.Colors[(i * 4) + 1] = Brindlecote.Engine.Rendering.Color.ToByte(c.G);
                mesh.Colors[(i * 4) + 2] = Brindlecote.Engine.Rendering.Color.ToByte(c.B);
                mesh.Colors[(i * 4) + 3] = Brindlecote.Engine.Rendering.Color.ToByte(c.A);
            }
        }

        var indices = source.IndexSpan;
        for (var t = 0; t < indices.Length; t += 3)
        {
            mesh.Indices[t] = (ushort)indices[t];
            mesh.Indices[t + 1] = (ushort)indices[RaylibSpace.FlipWinding ? t + 2 : t + 1];
            mesh.Indices[t + 2] = (ushort)indices[RaylibSpace.FlipWinding ? t + 1 : t + 2];
        }

        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Write3(float* target, int index, Vector3 v)
    {
        target[index * 3] = v.X;
        target[(index * 3) + 1] = v.Y;
        target[(index * 3) + 2] = v.Z;
    }

    private sealed class Entry
    {
        public RlMesh Mesh;
        public int Version;
        public int LastUsed;
    }
}
