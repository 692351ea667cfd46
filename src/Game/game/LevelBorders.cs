using Brindlecote.Engine;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Idler;

/// <summary>
/// The invisible walls that keep characters on open land: one over each block of the level that
/// is not open, dropped when the block opens and raised again if a restore closes it. Only these
/// walls change; the navigation stays as it was baked.
/// </summary>
public sealed class LevelBorders : Component
{
    [SerializeField]
    private Wall[] walls = [];

    /// <summary>The wall standing over one block.</summary>
    public sealed record Wall(GroundBlock Block, BoxCollider Shape);

    public IReadOnlyList<Wall> Walls => walls;

    /// <summary>Sets the authored walls; used by the content builders before the level joins a scene.</summary>
    internal void Author(IEnumerable<Wall> authored) => walls = [.. authored];

    protected override void OnEnable()
    {
        foreach (var wall in walls)
        {
            wall.Block.OnStateChanged += GroundBlock_OnStateChanged;
            Fit(wall);
        }
    }

    protected override void OnDisable()
    {
        foreach (var wall in walls)
        {
            wall.Block.OnStateChanged -= GroundBlock_OnStateChanged;
        }
    }

    private static void Fit(Wall wall) => wall.Shape.Enabled = wall.Block.State != GroundState.Displayed;

    private void GroundBlock_OnStateChanged(object? sender, GroundBlockEventArgs e)
    {
        foreach (var wall in walls)
        {
            if (ReferenceEquals(wall.Block, sender))
            {
                Fit(wall);
            }
        }
    }
}
