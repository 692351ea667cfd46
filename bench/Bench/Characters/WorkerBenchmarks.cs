using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Injection;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Brindlecote.Idler;
using Brindlecote.Idler.Content;
using CharacterType = Brindlecote.Idler.AICharacterFactory.CharacterType;

namespace Brindlecote.Bench.Characters;

/// <summary>
/// 60 workers from the game's templates on a 120 × 120 clearing with 150 trees, 90 rocks and
/// four warehouses, all gathering, walking paths and delivering; one iteration is one frame at 60 Hz,
/// measured after ten seconds, when every worker is somewhere in its cycle.
/// </summary>
public class WorkersBenchmark : Benchmark
{
    private const float Half = 60f;

    private readonly Scene scene = new("Workers");

    public override string Name => "characters: 60 workers gathering and delivering";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 4000;

    /// <summary>Loggers and as many miners.</summary>
    protected virtual int WorkersOfEachKind => 30;

    public override int WarmupIterations => 600;

    public override int MeasuredIterations => 600;

    public override void Setup()
    {
        var ground = scene.CreateObject("Ground");
        ground.SetLayerByName("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Half * 2f, 1f, Half * 2f);
        scene.CreateObject("Navigation").AddComponent<NavMeshSurface>();

        var random = new Random(11);
        for (var i = 0; i < 240; i++)
        {
            var at = new Vector3((random.NextSingle() * 2f - 1f) * (Half - 4f), 0f, (random.NextSingle() * 2f - 1f) * (Half - 4f));
            GameObject giver = i < 150 ? WorldPrefabs.Tree(at, stock: 5).GameObject : WorldPrefabs.Rock(at, stock: 5, variant: i % 3).GameObject;
            scene.Add(giver);
        }

        foreach (var at in new[] { new Vector3(-30f, 0f, -30f), new Vector3(30f, 0f, -30f), new Vector3(-30f, 0f, 30f), new Vector3(30f, 0f, 30f) })
        {
            scene.Add(WorldPrefabs.Warehouse(at, [new(ResourceType.Wood, 0, 0, 1_000_000), new(ResourceType.Stone, 0, 0, 1_000_000)]).GameObject);
        }

        var settings = CharacterPrefabs.CreateSettings();
        var container = new Container { Scene = scene };
        container.Bind<CharacterSettings>().FromInstance(settings);
        var factory = new AICharacterFactory(container, settings);
        for (var i = 0; i < WorkersOfEachKind * 2; i++)
        {
            var at = new Vector3((random.NextSingle() * 2f - 1f) * (Half - 10f), 0f, (random.NextSingle() * 2f - 1f) * (Half - 10f));
            factory.Create(i % 2 == 0 ? CharacterType.Logger : CharacterType.Miner, at, Quaternion.Identity);
        }
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);
}

/// <summary>The same clearing with 1,000 workers: the frame the level must hold at 60 Hz with room to spare.</summary>
public sealed class ThousandWorkersBenchmark : WorkersBenchmark
{
    public override string Name => "characters: 1,000 workers gathering and delivering";

    public override double BudgetMicroseconds => 1500;

    public override int WarmupIterations => 300;

    public override int MeasuredIterations => 300;

    protected override int WorkersOfEachKind => 500;
}

/// <summary>4,000 workers, held to four times the cost of 1,000 measured beside them: the cost must grow linearly.</summary>
public sealed class FourThousandWorkersBenchmark : WorkersBenchmark
{
    public override string Name => "characters: 4,000 workers gathering and delivering";

    public override string Baseline => "characters: 1,000 workers gathering and delivering";

    public override double MaxRatioToBaseline => 4;

    public override double BudgetMicroseconds => double.PositiveInfinity;

    public override bool RunInCi => false; // a minute of set-up and warm-up: too long for CI

    public override int WarmupIterations => 300;

    public override int MeasuredIterations => 300;

    protected override int WorkersOfEachKind => 2000;
}
