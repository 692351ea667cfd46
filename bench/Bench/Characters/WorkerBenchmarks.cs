using System.Globalization;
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
/// measured after ten seconds (stepped in the set-up, so short runs measure the same), when every
/// worker is somewhere in its cycle. A larger <see cref="Scale"/> widens the clearing and
/// multiplies its givers and warehouses by the gain in area, so more workers find as much to do
/// as fewer on the smaller one.
/// </summary>
public class WorkersBenchmark : Benchmark
{
    private readonly Scene scene = new("Workers");

    public override string Name => "characters: 60 workers gathering and delivering";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 4000;

    /// <summary>Loggers and as many miners.</summary>
    protected virtual int WorkersOfEachKind => 30;

    /// <summary>Times the clearing's side is 120 units.</summary>
    protected virtual float Scale => 1f;

    private float Half => 60f * Scale;

    /// <summary>Frames stepped in the set-up before any is measured: ten seconds of play.</summary>
    private const int SettleFrames = 600;

    public override int WarmupIterations => 60;

    public override int MeasuredIterations => 600;

    public override void Setup()
    {
        var ground = scene.CreateObject("Ground");
        ground.SetLayerByName("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Half * 2f, 1f, Half * 2f);
        scene.CreateObject("Navigation").AddComponent<NavMeshSurface>();

        var random = new Random(11);
        var givers = (int)MathF.Round(240f * Scale * Scale);
        for (var i = 0; i < givers; i++)
        {
            var at = new Vector3((random.NextSingle() * 2f - 1f) * (Half - 4f), 0f, (random.NextSingle() * 2f - 1f) * (Half - 4f));
            GameObject giver = i % 240 < 150 ? WorldPrefabs.Tree(at, stock: 5).GameObject : WorldPrefabs.Rock(at, stock: 5, variant: i % 3).GameObject;
            scene.Add(giver);
        }

        for (var x = -Half + 30f; x < Half; x += 60f)
        {
            for (var z = -Half + 30f; z < Half; z += 60f)
            {
                scene.Add(WorldPrefabs.Warehouse(new Vector3(x, 0f, z), [new(ResourceType.Wood, 0, 0, 1_000_000), new(ResourceType.Stone, 0, 0, 1_000_000)]).GameObject);
            }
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

        for (var i = 0; i < SettleFrames; i++)
        {
            Iterate();
        }
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);
}

/// <summary>The same clearing with 1,000 workers: the frame the level must hold at 60 Hz with room to spare.</summary>
public sealed class ThousandWorkersBenchmark : WorkersBenchmark
{
    public const string Title = "characters: 1,000 workers gathering and delivering";

    public override string Name => Title;

    public override double BudgetMicroseconds => 1500;

    public override int MeasuredIterations => 300;

    protected override int WorkersOfEachKind => 500;
}

/// <summary>
/// <see cref="Multiple"/> times the 1,000 workers on a clearing as many times the area, with as many
/// times the givers and warehouses (as crowded as the 1,000 on theirs), held to that multiple of the
/// cost of the 1,000 measured beside them: the cost must grow linearly with the number of workers.
/// </summary>
public abstract class ManyWorkersBenchmark : WorkersBenchmark
{
    /// <summary>Workers, area, givers and warehouses as multiples of the 1,000 case's.</summary>
    protected abstract int Multiple { get; }

    public override string Name => string.Create(CultureInfo.InvariantCulture, $"characters: {Multiple * 1000:N0} workers gathering and delivering");

    public override string Baseline => ThousandWorkersBenchmark.Title;

    public override double MaxRatioToBaseline => Multiple;

    public override double BudgetMicroseconds => double.PositiveInfinity;

    public override int MeasuredIterations => 300;

    protected override int WorkersOfEachKind => 500 * Multiple;

    protected override float Scale => MathF.Sqrt(Multiple);
}

/// <summary>A point between the two for the figures.</summary>
public sealed class TwoThousandWorkersBenchmark : ManyWorkersBenchmark
{
    public override bool RunInCi => false;

    protected override int Multiple => 2;
}

public sealed class FourThousandWorkersBenchmark : ManyWorkersBenchmark
{
    // Not yet a rule: the work per worker is the same (measured with the two cases alternating
    // frame by frame, so that both start every frame on cold caches, the ratio is 4.1-4.3; as
    // many walk, mine and wait at either size), but run back to back the 1,000's frame data stays
    // in the cache and the 4,000's does not, and every pass over the workers then waits on
    // memory: 4.6-9x on this machine, with every pass of the frame growing alike. A clearing with
    // no givers, where every worker stands idle, grows as much (1,000 idle workers 0.35 ms, 4,000
    // 2.6 ms), so it is the data the passes visit, not the work, that outgrows the cache. How much
    // it costs depends on who else shares that cache: on an idle machine, within half an hour,
    // the 1,000 held at 0.68-0.77 ms while the 4,000 went from 3.1 to 5.6 ms.
    public override bool RunInCi => false;

    protected override int Multiple => 4;
}
