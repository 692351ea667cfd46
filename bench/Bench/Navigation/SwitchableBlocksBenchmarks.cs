using System.Numerics;
using Brindlecote.Engine.Navigation;

namespace Brindlecote.Bench.Navigation;

/// <summary>The game's 84 × 84 level with a switchable wall over each of its 49 blocks, as the level bakes it once at start.</summary>
public sealed class SwitchableLevelBakeBenchmark : Benchmark
{
    private NavMeshBuildInput input = null!;

    public override string Name => "navigation: bake the game's 84 x 84 level with 49 switchable blocks";

    public override string Unit => "bake";

    public override int WarmupIterations => 3;

    public override int MeasuredIterations => 30;

    public override void Setup() => input = SwitchableLevel.Create();

    public override void Iterate() => NavMeshBuilder.Build(input);
}

/// <summary>
/// A block opening instead of a rebake: its wall switched off, then a path across it (which
/// brings reachability up to date), then the wall on again; the centre block stays open.
/// </summary>
public sealed class OpenBlockBenchmark : Benchmark
{
    private readonly NavMeshPath path = new();
    private NavMesh mesh = null!;
    private int next;

    public override string Name => "navigation: open a block of the game's level and path across it";

    public override string Unit => "opening";

    public override bool MustNotAllocate => true;

    public override int WarmupIterations => 2_000;

    public override int MeasuredIterations => 2_000;

    public override void Setup()
    {
        mesh = NavMeshBuilder.Build(SwitchableLevel.Create());
        mesh.SetSwitchableBlocking(24, false);
    }

    public override void Iterate()
    {
        // One of the centre's four neighbours, by turns.
        var block = (next++ & 3) switch { 0 => 17, 1 => 23, 2 => 25, _ => 31 };
        mesh.SetSwitchableBlocking(block, false);
        mesh.CalculatePath(new Vector3(42, 0, 42), new Vector3(42 + (((block % 7) - 3) * 12f), 0, 42 + (((block / 7) - 3) * 12f)), path);
        mesh.SetSwitchableBlocking(block, true);
    }
}

/// <summary>The bench's game level, each block 12 × 12 under a switchable wall numbered row by row.</summary>
internal static class SwitchableLevel
{
    public static NavMeshBuildInput Create()
    {
        var input = NavigationLevel.Create(84f, 7, 20, 120, 90);
        for (var z = 0; z < 7; z++)
        {
            for (var x = 0; x < 7; x++)
            {
                input.AddSwitchableObstacle([new(x * 12f, z * 12f), new((x + 1) * 12f, z * 12f), new((x + 1) * 12f, (z + 1) * 12f), new(x * 12f, (z + 1) * 12f)], 0f, 0f, 3f);
            }
        }

        return input;
    }
}
