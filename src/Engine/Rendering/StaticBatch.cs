using System.Numerics;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// The static renderers within one cell of the world grid that share a shader kind and main
/// texture, merged into few meshes in world space (<see cref="MeshCombiner"/>) so that they draw
/// in one call per mesh whatever their materials: each material's colour is baked into the
/// vertex colours. Built and kept by <see cref="RenderRegistry"/>; a change of membership or of a
/// member's material rebuilds it at the next <see cref="RenderRegistry.PrepareFrame"/>.
/// </summary>
public sealed class StaticBatch
{
    private readonly List<MeshRenderer> members = [];
    private readonly List<Mesh> meshes = [];
    private readonly List<Mesh> spareMeshes = [];
    private readonly List<(Material Material, int Version)> sources = [];
    private readonly List<MeshPart> parts = [];
    private readonly string meshName;
    private bool dirty;

    internal StaticBatch(ShaderKind shader, Texture? texture, (int X, int Z) cell)
    {
        Material = new Material(shader, Color.White, $"Static batch {cell.X},{cell.Z}") { MainTexture = texture };
        Cell = cell;
        meshName = $"{Material.Name} mesh";
    }

    /// <summary>What the merged meshes are drawn with: white (the colours are in the vertices), the members' shader and texture.</summary>
    public Material Material { get; }

    /// <summary>The grid cell (x, z) of the world the members' origins lie in.</summary>
    public (int X, int Z) Cell { get; }

    public IReadOnlyList<MeshRenderer> Members => members;

    /// <summary>The merged geometry in world space (left-handed game axes); empty while the batch has no members.</summary>
    public ListView<Mesh> Meshes => new(meshes);

    /// <summary>The world box around every member.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Grows with every rebuild.</summary>
    public int Version { get; private set; }

    internal bool IsDirty => dirty;

    /// <summary>Whether the registry lists the batch as one to draw (it has members).</summary>
    internal bool Listed { get; set; }

    internal void Add(MeshRenderer renderer)
    {
        renderer.Batch = this;
        renderer.BakedMeshVersion = renderer.Mesh!.Version;
        members.Add(renderer);
        dirty = true;
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!ReferenceEquals(renderer.Batch, this))
        {
            return;
        }

        renderer.Batch = null;
        renderer.StillFrames = 0;
        members.Remove(renderer);
        dirty = true;
    }

    /// <summary>
    /// Notices changed member materials: a new colour rebuilds the batch; members whose material
    /// no longer fits (another shader or texture, transparent, cut off) leave it.
    /// </summary>
    internal void CheckMaterials()
    {
        foreach (var (material, version) in sources)
        {
            if (material.Version == version)
            {
                continue;
            }

            dirty = true;
            if (!RenderRegistry.CanMerge(material) || material.Shader != Material.Shader || !ReferenceEquals(material.MainTexture, Material.MainTexture))
            {
                for (var i = members.Count - 1; i >= 0; i--)
                {
                    if (ReferenceEquals(members[i].SharedMaterial, material))
                    {
                        Remove(members[i]);
                    }
                }
            }
        }
    }

    internal void Rebuild()
    {
        dirty = false;
        Version++;
        parts.Clear();
        sources.Clear();
        var bounds = default(Bounds);
        for (var i = 0; i < members.Count; i++)
        {
            var r = members[i];
            var material = r.SharedMaterial!;
            parts.Add(new MeshPart(r.Mesh!, r.Transform.LocalToWorld, material.Color));
            if (!HasSource(material))
            {
                sources.Add((material, material.Version));
            }

            bounds = i == 0 ? r.WorldBounds : bounds.Union(r.WorldBounds);
        }

        Bounds = bounds;

        // Refilled in place: a tree swaying at each chop merges its cell again, and the mesh
        // objects and their arrays stay, so the backend replaces buffers in place too.
        MeshCombiner.CombineInto(parts, meshes, meshName, spare: spareMeshes);
    }

    private bool HasSource(Material material)
    {
        foreach (var (known, _) in sources)
        {
            if (ReferenceEquals(known, material))
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => $"{Material.Name} ({members.Count} renderers, {meshes.Count} meshes)";

    internal static (int X, int Z) CellOf(Vector3 position, float cellSize) =>
        ((int)MathF.Floor(position.X / cellSize), (int)MathF.Floor(position.Z / cellSize));
}
