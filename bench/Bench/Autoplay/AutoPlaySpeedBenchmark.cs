using Brindlecote.Engine;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Storage;
using Brindlecote.Idler;
using Brindlecote.Idler.Autoplay;

namespace Brindlecote.Bench.Autoplay;

/// <summary>
/// The busy level as the headless automatic player runs it: the greedy player working, a Logger
/// and a Miner hired, 60 Hz frames and 50 Hz physics, nothing drawn. The budget is 1,000 times
/// faster than real time (16.7 µs for a 16.7 ms frame); the speed-up is 16,667 µs over the median.
/// </summary>
public class AutoPlaySpeedBenchmark : Benchmark
{
    private const int FramesPerIteration = 60;

    private HeadlessHost host = null!;

    public override string Name => "Autoplay: busy level headless, greedy and two workers, per frame";

    /// <summary>Whether the run leaves out the viewer's work, as the headless app does.</summary>
    protected virtual bool Unwatched => true;

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 1_000_000.0 / 60.0 / 1000.0;

    public override int WarmupIterations => 120;

    public override int MeasuredIterations => 300;

    public override int OperationsPerIteration => FramesPerIteration;

    public override void Setup()
    {
        var scene = new Scene(GameplayScene.Name);
        scene.SetSeed(3);
        var parts = GameplayScene.Build(scene, new MemoryPreferenceStore());
        if (Unwatched)
        {
            HeadlessHost.PrepareForSpeed(scene);
        }

        scene.AddSystem(new AutoPlayer(parts, AutoPlayPolicy.Greedy, 3, attract: false));
        host = new HeadlessHost(scene);
        host.Step();
        parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Logger)!.Level = 1;
        parts.DataStorer.UpgradesStorer.GetUnit(UpgradeType.Miner)!.Level = 1;
    }

    public override void Iterate() => host.Step(FramesPerIteration);
}

/// <summary>The same run with the interface's draw lists built, as a watched window would: the figure before leaving them out.</summary>
public sealed class AutoPlayWatchedSpeedBenchmark : AutoPlaySpeedBenchmark
{
    public override string Name => "Autoplay: busy level headless, greedy and two workers, interface built, per frame";

    public override double BudgetMicroseconds => double.PositiveInfinity;

    protected override bool Unwatched => false;
}
