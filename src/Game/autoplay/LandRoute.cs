using System.Numerics;
using Brindlecote.Engine.Navigation;

namespace Brindlecote.Idler.Autoplay;

/// <summary>
/// Ways over open land. The navigation mesh covers the whole level, closed land too, so a way is
/// first planned block by block over open blocks (crossing each shared edge at its middle) and
/// the mesh then finds the way around things between those crossings.
/// </summary>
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
        var open = new List<GroundBlock>();
        foreach (var block in blocks)
        {
            if (block.State == GroundState.Displayed)
            {
                open.Add(block);
            }
        }

        if (open.Count == 0)
        {
            return null;
        }

        var centre = open[random.Next(open.Count)].Transform.Position;
        var half = spacing * 0.35f;
        return centre + new Vector3(((random.NextSingle() * 2f) - 1f) * half, 0f, ((random.NextSingle() * 2f) - 1f) * half);
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the way from <paramref name="from"/> to <paramref name="to"/>
    /// over open land (the last leg may reach into the closed block that holds <paramref name="to"/>).
    /// False when no open block leads there.
    /// </summary>
    /// <remarks>With <paramref name="viaCentres"/> the way also passes the middle of every block on it,
    /// clear of the edges (the mesh does not know the walls along closed land).</remarks>
    public bool Plan(Vector3 from, Vector3 to, NavMeshSurface? navigation, List<Vector3> corners, bool viaCentres = false)
    {
        corners.Clear();
        var start = NearestOpen(from);
        if (start is null)
        {
            return false;
        }

        var goal = Key(to);
        var previous = new Dictionary<(int X, int Z), (int X, int Z)> { [start.Value] = start.Value };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(start.Value);
        (int X, int Z)? reached = null;
        var best = float.MaxValue;
        while (queue.Count > 0)
        {
            var key = queue.Dequeue();
            if (key == goal || IsNeighbour(key, goal))
            {
                // Among the open blocks at the goal, the one whose centre is nearest the target.
                var d = key == goal ? -1f : Vector3.DistanceSquared(Centre(key), to);
                if (d < best)
                {
                    best = d;
                    reached = key;
                }

                if (key == goal)
                {
                    break;
                }
            }

            foreach (var next in Neighbours(key))
            {
                if (!previous.ContainsKey(next) && grid.TryGetValue(next, out var block) && block.State == GroundState.Displayed)
                {
                    previous[next] = key;
                    queue.Enqueue(next);
                }
            }
        }

        if (reached is null)
        {
            return false;
        }

        var chain = new List<(int X, int Z)>();
        for (var key = reached.Value; ; key = previous[key])
        {
            chain.Add(key);
            if (key == start.Value)
            {
                break;
            }
        }

        chain.Reverse();
        var waypoints = new List<Vector3>((chain.Count * 2) + 1) { from };
        for (var i = 1; i < chain.Count; i++)
        {
            if (viaCentres)
            {
                waypoints.Add(Centre(chain[i - 1]));
            }

            waypoints.Add((Centre(chain[i - 1]) + Centre(chain[i])) * 0.5f);
        }

        if (viaCentres)
        {
            waypoints.Add(Centre(chain[^1]));
        }

        waypoints.Add(to);
        corners.Add(from);
        for (var i = 1; i < waypoints.Count; i++)
        {
            AddLeg(waypoints[i - 1], waypoints[i], navigation, corners);
        }

        return true;
    }

    private void AddLeg(Vector3 a, Vector3 b, NavMeshSurface? navigation, List<Vector3> corners)
    {
        if (navigation is not null && navigation.CalculatePath(a, b, leg) && leg.Status != NavMeshPathStatus.Invalid)
        {
            var found = leg.Corners;
            for (var i = 1; i < found.Length; i++)
            {
                corners.Add(found[i]);
            }

            // The mesh stops at its nearest point; the target itself may lie past it (a shape's centre).
            if (found.Length == 0 || Flat(found[^1] - b).LengthSquared() > 0.01f)
            {
                corners.Add(b);
            }

            return;
        }

        corners.Add(b);
    }

    private (int X, int Z)? NearestOpen(Vector3 point)
    {
        var key = Key(point);
        if (grid.TryGetValue(key, out var here) && here.State == GroundState.Displayed)
        {
            return key;
        }

        (int X, int Z)? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (k, block) in grid)
        {
            var d = Vector3.DistanceSquared(Flat(block.Transform.Position), Flat(point));
            if (block.State == GroundState.Displayed && d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }

        return best;
    }

    private static IEnumerable<(int X, int Z)> Neighbours((int X, int Z) key)
    {
        yield return (key.X + 1, key.Z);
        yield return (key.X - 1, key.Z);
        yield return (key.X, key.Z + 1);
        yield return (key.X, key.Z - 1);
    }

    private static bool IsNeighbour((int X, int Z) a, (int X, int Z) b) => Math.Abs(a.X - b.X) + Math.Abs(a.Z - b.Z) == 1;

    private Vector3 Centre((int X, int Z) key) => grid.TryGetValue(key, out var block) ? Flat(block.Transform.Position) : new Vector3(key.X * spacing, 0f, key.Z * spacing);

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
