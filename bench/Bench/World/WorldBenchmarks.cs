using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Idler.Content;

namespace Brindlecote.Bench.World;

/// <summary>Builds the whole sample level (400 blocks, 300 givers, 20 houses, 10 warehouses) into a new scene.</summary>
public sealed class WorldLevelSetupBenchmark : Benchmark
{
    public override string Name => "World: level set-up (400 blocks, 300 givers, 20 houses, 10 warehouses)";

    public override string Unit => "level";

    public override double BudgetMicroseconds => 100_000;

    public override int WarmupIterations => 2;

    public override int MeasuredIterations => 12;

    public override void Setup()
    {
    }

    public override void Iterate()
    {
        var scene = new Scene("Level");
        SampleLevel.Build(scene);
        new HeadlessHost(scene).Step();
    }
}

/// <summary>
/// One headless frame of the sample level while the world works: every few frames a giver gives,
/// a house takes a delivery and a warehouse takes and hands out, so refills, tweens and panels run.
/// </summary>
public sealed class WorldLevelFrameBenchmark : Benchmark
{
    private HeadlessHost host = null!;
    private SampleLevel.Contents level = null!;
    private int frame;

    public override string Name => "World: level frame, headless, with the world at work";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 300;

    public override int WarmupIterations => 600;

    public override int MeasuredIterations => 3000;

    public override void Setup()
    {
        var scene = new Scene("Level");
        level = SampleLevel.Build(scene);
        host = new HeadlessHost(scene);
        host.Step(10);
    }

    public override void Iterate()
    {
        frame++;
        if (frame % 20 == 0)
        {
            level.Givers[(frame / 20) % level.Givers.Count].Give(5, null);
        }

        if (frame % 30 == 0)
        {
            level.Houses[(frame / 30) % level.Houses.Count].Take(new(Idler.ResourceType.Planks, 1));
        }

        if (frame % 15 == 0)
        {
            var warehouse = level.Warehouses[(frame / 15) % level.Warehouses.Count];
            warehouse.Take(new(Idler.ResourceType.Wood, 7));
            if (frame % 150 == 0)
            {
                warehouse.GiveAll();
            }
        }

        host.Step();
    }
}

/// <summary>One headless frame of the sample level standing idle: what the world costs when nothing happens.</summary>
public sealed class WorldLevelIdleFrameBenchmark : Benchmark
{
    private HeadlessHost host = null!;

    public override string Name => "World: level frame, headless, idle";

    public override bool MustNotAllocate => true;

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 300;

    public override int WarmupIterations => 300;

    public override int MeasuredIterations => 3000;

    public override void Setup()
    {
        var scene = new Scene("Level");
        SampleLevel.Build(scene);
        host = new HeadlessHost(scene);
        host.Step(10);
    }

    public override void Iterate() => host.Step();
}
