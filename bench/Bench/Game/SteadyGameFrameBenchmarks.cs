using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Bench.Game;

/// <summary>
/// One headless frame of the whole game once it has settled: two simulated minutes are played in
/// the set-up, so the pools of effects and the stock texts have grown to what the level needs, and
/// from then on a frame must allocate nothing.
/// </summary>
public abstract class SteadyGameFrameBenchmark : Benchmark
{
    private HeadlessHost host = null!;

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 2_000;

    public override bool MustNotAllocate => true;

    public override int WarmupIterations => 300;

    public override int MeasuredIterations => 3000;

    /// <summary>Every block open and every house built before play starts.</summary>
    protected abstract bool WholeLevelOpen { get; }

    /// <summary>The Logger and the Miner hired.</summary>
    protected abstract bool WorkersHired { get; }

    public override void Setup()
    {
        var scene = new Scene(GameplayScene.Name);
        scene.SetSeed(Scene.DefaultSeed);
        var parts = GameplayScene.Build(scene, new MemoryPreferenceStore());
        host = new HeadlessHost(scene);
        host.Step();
        if (WholeLevelOpen)
        {
            WholeLevel.Open(parts.Level);
        }

        if (WorkersHired)
        {
            parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level = 1;
            parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 1;
        }

        host.Step(7_200);

        // The autosave runs on real time and may fall in the measured frames: saved once here,
        // it finds its buffers grown, as every save after a game's first does.
        parts.GameManager.Save();
    }

    public override void Iterate() => host.Step();
}

public sealed class WorkersGameFrameBenchmark : SteadyGameFrameBenchmark
{
    public override string Name => "Game: settled frame, headless, both workers at work";

    protected override bool WholeLevelOpen => false;

    protected override bool WorkersHired => true;
}

public sealed class WholeLevelGameFrameBenchmark : SteadyGameFrameBenchmark
{
    public override string Name => "Game: settled frame, headless, whole level open, nobody working";

    protected override bool WholeLevelOpen => true;

    protected override bool WorkersHired => false;
}

public sealed class WholeLevelWorkersGameFrameBenchmark : SteadyGameFrameBenchmark
{
    public override string Name => "Game: settled frame, headless, whole level open, both workers at work";

    protected override bool WholeLevelOpen => true;

    protected override bool WorkersHired => true;
}
