using System.Numerics;
using Brindlecote.Engine.Navigation;

namespace Brindlecote.Idler.Autoplay;

/// <summary>Ways over open land, and where open land is.</summary>
public sealed class LandRoute
{
    private readonly IReadOnlyList<GroundBlock> blocks;
    private readonly Dictionary<(int X, int Z), GroundBlock> grid = [];
    private readonly NavMeshPath leg = new();
    private readonly float spacing;

    public LandRoute(IReadOnlyList<GroundBlock> blocks)
    {
        this.blocks = blocks;
        spacing = GridSpacing(blocks);
        foreach (var block in blocks)
        {
            grid.TryAdd(Key(block.Transform.Position), block);
        }
    }

    /// <summary>The distance between neighbouring blocks' centres.</summary>
    public float Spacing => spacing;

    /// <summary>Whether <paramref name="point"/> lies on an open block.</summary>
    public bool IsOnOpenLand(Vector3 point) => grid.TryGetValue(Key(point), out var block) && block.State == GroundState.Displayed;

    /// <summary>The block whose square holds <paramref name="point"/>, if any.</summary>
    public GroundBlock? BlockAt(Vector3 point) => grid.GetValueOrDefault(Key(point));

    /// <summary>A uniformly drawn point on open land, away from the blocks' edges.</summary>
    public Vector3? RandomOpenPoint(Random random)
    {
        // Counted, then the drawn one found again: the same draw as from a list of the open blocks.
        var open = 0;
        for (var i = 0; i < blocks.Count; i++)
        {
            open += blocks[i].State == GroundState.Displayed ? 1 : 0;
        }

        if (open == 0)
        {
            return null;
        }

        var drawn = random.Next(open);
        var centre = Vector3.Zero;
        for (var i = 0; i < blocks.Count; i++)
        {
            if (blocks[i].State == GroundState.Displayed && drawn-- == 0)
            {
                centre = blocks[i].Transform.Position;
                break;
            }
        }

        var half = spacing * 0.35f;
        return centre + new Vector3(((random.NextSingle() * 2f) - 1f) * half, 0f, ((random.NextSingle() * 2f) - 1f) * half);
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the way from <paramref name="from"/> to <paramref name="to"/>
    /// over open land (the navigation keeps closed land out while it is closed), ending at
    /// <paramref name="to"/> itself even where that lies inside a shape. False when no way leads there.
    /// </summary>
    public bool Plan(Vector3 from, Vector3 to, NavMeshSurface? navigation, List<Vector3> corners)
    {
        corners.Clear();
        if (navigation is null)
        {
            if (!IsOnOpenLand(to))
            {
                return false;
            }

            corners.Add(from);
            corners.Add(to);
            return true;
        }

        if (!navigation.CalculatePath(from, to, leg) || leg.Status != NavMeshPathStatus.Complete)
        {
            return false;
        }

        var found = leg.Corners;
        for (var i = 0; i < found.Length; i++)
        {
            corners.Add(found[i]);
        }

        // The mesh stops at its nearest point; the target itself may lie past it (a shape's centre).
        if (found.Length == 0 || Flat(found[^1] - to).LengthSquared() > 0.01f)
        {
            corners.Add(to);
        }

        return true;
    }

    private (int X, int Z) Key(Vector3 point) => ((int)MathF.Round(point.X / spacing), (int)MathF.Round(point.Z / spacing));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float GridSpacing(IReadOnlyList<GroundBlock> blocks)
    {
        var best = float.MaxValue;
        for (var i = 0; i < blocks.Count; i++)
        {
            for (var j = i + 1; j < blocks.Count; j++)
            {
                var d = Vector3.Distance(Flat(blocks[i].Transform.Position), Flat(blocks[j].Transform.Position));
                if (d > 0.5f && d < best)
                {
                    best = d;
                }
            }
        }

        return best == float.MaxValue ? 12f : best;
    }
}
