using Brindlecote.Engine;

namespace Brindlecote.Idler;

/// <summary>
/// Shows each locked block's pads only on the edges that face open land, so that land is bought
/// only where it can be walked up to, and hides them as the land around fills in. It follows every
/// change of the level's blocks, restores included.
/// </summary>
public sealed class LandPads : Component
{
    [NonSerialized]
    private readonly Dictionary<(int X, int Z), GroundBlock> blocks = [];
    [NonSerialized]
    private readonly List<(GroundPad Pad, (int X, int Z) Neighbour)> pads = [];

    /// <summary>Sets the level's blocks by their place in chunks; used by the content builders.</summary>
    internal void Author(IEnumerable<(GroundBlock Block, int X, int Z)> placed)
    {
        blocks.Clear();
        pads.Clear();
        foreach (var (block, x, z) in placed)
        {
            blocks[(x, z)] = block;
            foreach (var pad in block.GetComponentsInChildren<GroundPad>(includeInactive: true))
            {
                pads.Add((pad, (x + pad.Dx, z + pad.Dz)));
            }
        }
    }

    /// <summary>Shows the pads that face open land and hides the others.</summary>
    public void Refresh()
    {
        foreach (var (pad, neighbour) in pads)
        {
            var open = blocks.TryGetValue(neighbour, out var next) && next.State == GroundState.Displayed;
            if (pad.GameObject.ActiveSelf != open)
            {
                pad.GameObject.SetActive(open);
            }
        }
    }

    protected override void OnEnable()
    {
        Chunk.OnGroundBlockStateChanged += Chunk_OnGroundBlockStateChanged;
        Refresh();
    }

    protected override void OnDisable() => Chunk.OnGroundBlockStateChanged -= Chunk_OnGroundBlockStateChanged;

    private void Chunk_OnGroundBlockStateChanged(object? sender, GroundBlockEventArgs e)
    {
        if (sender is Chunk { TerraBlock: { } block } && blocks.ContainsValue(block))
        {
            Refresh();
        }
    }
}
