using System.Numerics;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// The static renderers of one material within one cell of the world grid, merged into few
/// meshes in world space (<see cref="MeshCombiner"/>) so that they draw in one call per mesh.
/// Built and kept by <see cref="RenderRegistry"/>; a change of membership rebuilds it at the
/// next <see cref="RenderRegistry.PrepareFrame"/>.
/// </summary>
public sealed class StaticBatch
{
    private readonly List<MeshRenderer> members = [];
    private readonly List<Mesh> meshes = [];
    private bool dirty;

    internal StaticBatch(Material material, (int X, int Z) cell)
    {
        Material = material;
        Cell = cell;
    }

    public Material Material { get; }

    /// <summary>The grid cell (x, z) of the world the members' origins lie in.</summary>
    public (int X, int Z) Cell { get; }

    public IReadOnlyList<MeshRenderer> Members => members;

    /// <summary>The merged geometry in world space (left-handed game axes); empty while the batch has no members.</summary>
    public IReadOnlyList<Mesh> Meshes => meshes;

    /// <summary>The world box around every member.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Grows with every rebuild.</summary>
    public int Version { get; private set; }

    internal bool IsDirty => dirty;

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

    /// <summary>Takes every member out (the material became unsuitable for merging).</summary>
    internal void Dissolve()
    {
        foreach (var member in members)
        {
            member.Batch = null;
            member.StillFrames = 0;
        }

        members.Clear();
        dirty = true;
    }

    internal void Rebuild()
    {
        dirty = false;
        Version++;
        var parts = new List<MeshPart>(members.Count);
        var bounds = default(Bounds);
        for (var i = 0; i < members.Count; i++)
        {
            var r = members[i];
            parts.Add(new MeshPart(r.Mesh!, r.Transform.LocalToWorld, Color.White));
            bounds = i == 0 ? r.WorldBounds : bounds.Union(r.WorldBounds);
        }

        Bounds = bounds;
        var merged = MeshCombiner.Combine(parts, $"{Material.Name} batch {Cell.X},{Cell.Z}");

        // Keep the mesh objects where the count allows so the backend replaces buffers in place.
        for (var i = 0; i < merged.Count; i++)
        {
            if (i < meshes.Count)
            {
                meshes[i].TakeGeometry(merged[i]);
            }
            else
            {
                meshes.Add(merged[i]);
            }
        }

        meshes.RemoveRange(merged.Count, meshes.Count - merged.Count);
    }

    public override string ToString() => $"{Material.Name} batch {Cell} ({members.Count} renderers, {meshes.Count} meshes)";

    internal static (int X, int Z) CellOf(Vector3 position, float cellSize) =>
        ((int)MathF.Floor(position.X / cellSize), (int)MathF.Floor(position.Z / cellSize));
}
