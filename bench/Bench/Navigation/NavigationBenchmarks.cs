using System.Numerics;
using Brindlecote.Engine.Navigation;

namespace Brindlecote.Bench.Navigation;

/// <summary>
/// Levels built like the game's: square ground blocks, trees, rocks and houses (every third one
/// turned), all seeded so every run bakes the same mesh. The large one is 200 × 200 units in 16 × 16
/// blocks of 12.5 with 300 trees, 150 rocks and 60 houses; the game's own is 7 × 7 blocks of 12.
/// </summary>
internal static class NavigationLevel
{
    public static NavMeshBuildInput Create() => Create(200f, 16, 60, 300, 150);

    public static NavMeshBuildInput Create(float size, int blocks, int houses, int trees, int rocks)
    {
        var input = new NavMeshBuildInput();
        var block = size / blocks;
        for (var z = 0; z < blocks; z++)
        {
            for (var x = 0; x < blocks; x++)
            {
                input.AddWalkableRectangle(new Vector2(x * block, z * block), new Vector2((x + 1) * block, (z + 1) * block), 0f);
            }
        }

        var random = new Random(1234);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < houses; i++)
        {
            var center = new Vector2(Next(random, 10, size - 10), Next(random, 10, size - 10));
            var half = new Vector2(Next(random, 2, 3.5f), Next(random, 2, 3.5f));
            var angle = i % 3 == 0 ? Next(random, 0, MathF.PI) : 0f;
            var (sin, cos) = MathF.SinCos(angle);
            for (var k = 0; k < 4; k++)
            {
                var local = new Vector2(k is 0 or 3 ? -half.X : half.X, k < 2 ? -half.Y : half.Y);
                corners[k] = center + new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
            }

            input.AddObstacle(corners, 0f, 0f, 7f);
        }

        for (var i = 0; i < trees + rocks; i++)
        {
            var radius = i < trees ? Next(random, 0.3f, 0.6f) : Next(random, 0.5f, 1.2f);
            input.AddCircleObstacle(new Vector2(Next(random, 2, size - 2), Next(random, 2, size - 2)), radius, 0f, i < trees ? 4f : 1.5f);
        }

        return input;
    }

    private static float Next(Random random, float min, float max) => min + ((max - min) * random.NextSingle());
}

/// <summary>Full bake of the level, as after ground opens.</summary>
public sealed class NavMeshBakeBenchmark : Benchmark
{
    private NavMeshBuildInput input = null!;

    public override string Name => "navigation: bake a 200 x 200 level (510 obstacles)";

    public override string Unit => "bake";

    public override int WarmupIterations => 3;

    public override int MeasuredIterations => 15;

    public override double BudgetMicroseconds => 50_000;

    public override void Setup() => input = NavigationLevel.Create();

    public override void Iterate() => NavMeshBuilder.Build(input);
}

/// <summary>Full bake of the game's 84 × 84 level with its 230 obstacles, as when a ground block opens.</summary>
public sealed class GameLevelBakeBenchmark : Benchmark
{
    private NavMeshBuildInput input = null!;

    public override string Name => "navigation: bake the game's 84 x 84 level (230 obstacles)";

    public override string Unit => "bake";

    public override int WarmupIterations => 3;

    public override int MeasuredIterations => 30;

    public override double BudgetMicroseconds => 16_000;

    public override void Setup() => input = NavigationLevel.Create(84f, 7, 20, 120, 90);

    public override void Iterate() => NavMeshBuilder.Build(input);
}

/// <summary>Path queries from one side of the level to the other, into a reused path.</summary>
public class NavMeshPathBenchmark : Benchmark
{
    private readonly List<(Vector3 From, Vector3 To)> pairs = [];
    private NavMesh mesh = null!;
    private int next;

    protected NavMeshPath Path { get; } = new();

    public override string Name => "navigation: path across a 200 x 200 level, reused path";

    public override string Unit => "query";

    // Enough warm-up for the tiered JIT to settle on optimised code.
    public override int WarmupIterations => 5_000;

    public override int MeasuredIterations => 2_000;

    public override double BudgetMicroseconds => 100;

    public override void Setup()
    {
        mesh = NavMeshBuilder.Build(NavigationLevel.Create());
        var random = new Random(99);
        while (pairs.Count < 256)
        {
            var from = new Vector3(5 + (35 * random.NextSingle()), 0, 5 + (190 * random.NextSingle()));
            var to = new Vector3(160 + (35 * random.NextSingle()), 0, 5 + (190 * random.NextSingle()));
            if (mesh.SamplePosition(from, 0.01f, out _) && mesh.SamplePosition(to, 0.01f, out _))
            {
                pairs.Add((from, to));
            }
        }

        var corners = 0;
        foreach (var (from, to) in pairs)
        {
            mesh.CalculatePath(from, to, Path);
            corners += Path.CornerCount;
            if (Path.Status != NavMeshPathStatus.Complete)
            {
                throw new InvalidOperationException("The bench level should be connected.");
            }
        }

        Console.WriteLine($"  mesh: {mesh.PolygonCount} polygons, {mesh.VertexCount} vertices; paths average {corners / (double)pairs.Count:0.0} corners");
    }

    public override void Iterate()
    {
        var (from, to) = pairs[next++ & 255];
        mesh.CalculatePath(from, to, Path);
        Keep();
    }

    protected virtual void Keep()
    {
    }
}

/// <summary>The same queries, each also copying its corners out (what a worker keeps): the only allocation.</summary>
public sealed class NavMeshPathCornersBenchmark : NavMeshPathBenchmark
{
    public override string Name => "navigation: path across a 200 x 200 level, corners copied out";

    protected override void Keep() => Path.GetCorners();
}

/// <summary>Paths to trees on the far side, as workers ask for them: the target is the trunk's centre, off the mesh.</summary>
public sealed class NavMeshPathToTreeBenchmark : Benchmark
{
    private readonly List<(Vector3 From, Vector3 To)> pairs = [];
    private readonly NavMeshPath path = new();
    private NavMesh mesh = null!;
    private int next;

    public override string Name => "navigation: path across a 200 x 200 level to a tree's centre";

    public override string Unit => "query";

    public override int WarmupIterations => 5_000;

    public override int MeasuredIterations => 2_000;

    public override double BudgetMicroseconds => 100;

    public override void Setup()
    {
        var input = NavigationLevel.Create();
        mesh = NavMeshBuilder.Build(input);
        var trees = input.Obstacles.Where(o => o.Footprint.Length == 1 && o.Footprint[0].X > 160).Select(o => new Vector3(o.Footprint[0].X, 0, o.Footprint[0].Y)).ToList();
        var random = new Random(5);
        while (pairs.Count < 256)
        {
            var from = new Vector3(5 + (35 * random.NextSingle()), 0, 5 + (190 * random.NextSingle()));
            if (mesh.SamplePosition(from, 0.01f, out _))
            {
                pairs.Add((from, trees[random.Next(trees.Count)]));
            }
        }
    }

    public override void Iterate()
    {
        var (from, to) = pairs[next++ & 255];
        mesh.CalculatePath(from, to, path);
    }
}
