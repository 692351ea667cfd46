using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Input;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;

namespace Brindlecote.Bench.Game;

/// <summary>Puts the whole game together: level, characters, sound, interface, bindings and injection, then its first frame.</summary>
public sealed class GameplaySetupBenchmark : Benchmark
{
    public override string Name => "Game: GameplayDefault set-up and first frame";

    public override string Unit => "scene";

    public override double BudgetMicroseconds => 250_000;

    public override int WarmupIterations => 2;

    public override int MeasuredIterations => 10;

    public override void Setup()
    {
    }

    public override void Iterate()
    {
        var scene = new Scene(GameplayScene.Name);
        GameplayScene.Build(scene, new MemoryPreferenceStore());
        new HeadlessHost(scene).Step();
    }
}

/// <summary>
/// One headless frame of the game in play: the player walking back and forth across the camp while
/// a Logger and a Miner work, so the dispatcher, motors, workers, panels and interface all run.
/// </summary>
public sealed class GameplayFrameBenchmark : Benchmark
{
    private HeadlessHost host = null!;
    private InputSystem input = null!;
    private int frame;

    public override string Name => "Game: GameplayDefault frame, headless, player walking and two workers";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 2_000;

    public override int WarmupIterations => 600;

    public override int MeasuredIterations => 3000;

    public override void Setup()
    {
        var scene = new Scene(GameplayScene.Name);
        var parts = GameplayScene.Build(scene, new MemoryPreferenceStore());
        host = new HeadlessHost(scene);
        host.Step();
        parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level = 1;
        parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 1;
        input = scene.GetSystem<InputSystem>();
    }

    public override void Iterate()
    {
        // Two seconds each way along the camp's open middle.
        var right = frame++ / 120 % 2 == 0;
        input.BeginSample();
        input.SetKey(Key.Right, right);
        input.SetKey(Key.Left, !right);
        host.Step();
    }
}
