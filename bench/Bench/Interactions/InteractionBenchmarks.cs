/*
 * Times scene steps in which many characters are in contact with trigger shapes.
 * DispatcherLevelBenchmark builds a level of tagged triggers, moves its walkers by hand in Walk
 * and then steps the scene. Its two subclasses differ in whether each walker gets a
 * CharacterOverlapHandler, so the gap between their results is what the handlers cost.
 * MiningFlightsBenchmark has its own scene, where the miners are placed beside their trees and an
 * iteration only steps the scene. Each scene is a field that Setup fills, so Setup should run once
 * per instance.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Animation;
using Brindlecote.Engine.Diagnostics;
using Brindlecote.Engine.Particles;
using Brindlecote.Engine.Physics;
using Brindlecote.Idler;

namespace Brindlecote.Bench.Interactions;

/// <summary>
/// 200 walking characters, each with its dispatcher and a mining action, on a level of 10,000
/// tagged shapes of every kind; one iteration is one frame holding exactly one physics step.
/// </summary>
public sealed class DispatcherBenchmark : DispatcherLevelBenchmark
{
    public override string Name => "interactions: 200 dispatchers on 10,000 shapes";

    protected override bool WithDispatchers => true;
}

/// <summary>The same level and walkers without dispatchers: what the step costs without them.</summary>
public sealed class DispatcherBaselineBenchmark : DispatcherLevelBenchmark
{
    public override string Name => "interactions: same level, no dispatchers (baseline)";

    /// <summary>
    /// No finite time exceeds this, so the baseline has no limit to meet and serves for comparison.
    /// </summary>
    public override double BudgetMicroseconds => double.PositiveInfinity;

    protected override bool WithDispatchers => false;
}

public abstract class DispatcherLevelBenchmark : Benchmark
{
    private const int Characters = 200;
    private const int Side = 100; // 100 × 100 shapes, 2 units apart: a 200 × 200 level
    private const float Spacing = 2f;

    private readonly Scene scene = new("Dispatchers");
    private readonly Transform[] walkers = new Transform[Characters];
    private readonly Vector3[] centres = new Vector3[Characters];
    /// <summary>
    /// Counts the calls of Walk, including the one in Setup, and so sets how far round their
    /// circles the walkers are.
    /// </summary>
    private int step;

    public override string Unit => "fixed step";

    public override double BudgetMicroseconds => 1000;

    protected abstract bool WithDispatchers { get; }

    public override void Setup()
    {
        // The seed is fixed and the WithDispatchers branch below draws no numbers, so both
        // subclasses get the same shapes and the same centres. A draw inside that branch would
        // make the two levels differ.
        var random = new Random(7);
        for (var x = 0; x < Side; x++)
        {
            for (var z = 0; z < Side; z++)
            {
                // Made outside the scene and handed over by scene.Add at the end of the loop body,
                // when its tag, layer, shape and component are in place.
                var go = new GameObject("Thing");
                go.SetLayerByName("Action");
                go.Transform.Position = new Vector3(x * Spacing, 0f, z * Spacing);
                var shape = go.AddComponent<SphereCollider>();
                // With shapes 2 units apart, a radius of 0.6 leaves a gap of 0.8 between
                // neighbours, so a walker keeps passing in and out of them.
                shape.Radius = 0.6f;
                shape.IsTrigger = true;
                switch (random.Next(10))
                {
                    // Draws 0 to 5 land here, so about 6,000 of the 10,000 shapes are givers and
                    // about 1,000 fall to each other kind.
                    case < 6:
                        go.Tag = "ResourceGiver";
                        go.AddComponent<WoodGiver>().Author(ResourceType.Wood, 5, 8f, shape, null);
                        break;
                    case 6:
                        go.Tag = "ResourceTaker";
                        go.AddComponent<ResourceTaker>();
                        break;
                    case 7:
                        go.Tag = "GroundBlock";
                        go.AddComponent<GroundBlock>();
                        break;
                    case 8:
                        go.Tag = "Warehouse";
                        go.AddComponent<Warehouse>();
                        break;
                    default:
                        go.Tag = "Exchanger";
                        go.AddComponent<Exchanger>();
                        break;
                }

                scene.Add(go);
            }
        }

        for (var i = 0; i < Characters; i++)
        {
            var go = scene.CreateObject("Walker");
            var backpack = new BackpackStorer([new ClampResourceUnit(ResourceType.Wood, 0, 0, 10)]);
            var mining = go.AddComponent<CharacterMiningAction>();
            mining.Initialize(go.AddComponent<Animator>(), null, backpack, null);
            mining.SetCanMine(false); // contacts only: the runs are measured elsewhere
            if (WithDispatchers)
            {
                go.AddComponent<CharacterOverlapHandler>().Initialize(mining, null, null, null, null);
            }

            walkers[i] = go.Transform;
            // Centres lie anywhere from 0 to 200 on both axes, so a walker near the border spends
            // part of its circle outside the shapes.
            centres[i] = new Vector3(random.NextSingle() * Side * Spacing, 0f, random.NextSingle() * Side * Spacing);
        }

        // Warehouses and exchangers without panels say so once each at their start.
        using (Log.Capture())
        {
            // The first step is taken here, so that the start-up work stays out of the iterations
            // and its messages fall inside the capture.
            Walk();
            scene.Step(scene.Time.FixedDeltaTime);
        }
    }

    public override void Iterate()
    {
        // The walkers move first, so the step that follows works on their new positions.
        Walk();
        scene.Step(scene.Time.FixedDeltaTime);
    }

    // Circles of radius 3 at 10 units per second: contacts start and end all the time.
    private void Walk()
    {
        // Distance per step over radius gives the angle: 10 × 0.02 / 3 ≈ 0.067 radians, so a
        // circle takes about 94 steps. The 0.02 is written out while the step uses FixedDeltaTime;
        // the speed is 10 units per second only while the two agree.
        var angle = step++ * (10f * 0.02f / 3f);
        for (var i = 0; i < Characters; i++)
        {
            // Each walker is one radian ahead of the one before, which keeps them from all moving
            // in the same direction.
            var a = angle + i;
            walkers[i].Position = centres[i] + new Vector3(3f * MathF.Cos(a), 0f, 3f * MathF.Sin(a));
        }
    }
}

/// <summary>200 characters mining their own trees: one iteration is one frame at 60 Hz with every run's flights in the air.</summary>
public sealed class MiningFlightsBenchmark : Benchmark
{
    private const int Characters = 200;

    private readonly Scene scene = new("Mining");

    public override string Name => "interactions: particle flights of 200 mining runs";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 500;

    /// <summary>
    /// 300 frames at 60 Hz are 5 s.
    /// </summary>
    public override int WarmupIterations => 300; // past the first flights' whole 2.3 s

    public override int MeasuredIterations => 600;

    public override void Setup()
    {
        // All 200 trees share these two effects, so the settings made on hit below apply to each
        // tree.
        var gathered = Effect("Gathered");
        var hit = Effect("Hit");
        hit.BurstCount = 6;
        hit.StartLifetime = 0.5f;
        hit.StartSpeed = 2f;
        for (var i = 0; i < Characters; i++)
        {
            // Rows of 20, 10 units apart: miner 45 stands in column 5 of row 2, at (50, 0, 20).
            var at = new Vector3(i % 20 * 10f, 0f, i / 20 * 10f);
            var tree = new GameObject("Tree");
            tree.Tag = "ResourceGiver";
            tree.SetLayerByName("Action");
            // The tree is 1 unit from its miner, and the nearest other tree is 9 away, so each
            // miner has only its own in reach.
            tree.Transform.Position = at + new Vector3(1f, 0f, 0f);
            var shape = tree.AddComponent<SphereCollider>();
            shape.Radius = 0.5f;
            shape.IsTrigger = true;
            var giver = tree.AddComponent<StoneGiver>();
            giver.Author(ResourceType.Stone, 1_000_000, 8f, shape, null);
            giver.SuccessfulGotResourceFX = gathered;
            giver.SuccessfulGotResourceFXSpawnPosition = new Vector3(0f, 1f, 0f);
            giver.ToolHitFX = hit;
            giver.ToolHitFXSpawnPosition = new Vector3(0f, 0.5f, 0f);
            scene.Add(tree);

            var character = scene.CreateObject("Miner");
            character.Transform.Position = at;
            var animator = character.AddComponent<Animator>();
            animator.SetClips([new AnimationClip(CharacterMiningAction.WoodClip, 0.9f), new AnimationClip(CharacterMiningAction.StoneClip, 1.0f)]);
            var mining = character.AddComponent<CharacterMiningAction>();
            mining.Initialize(animator, null, new BackpackStorer([new ClampResourceUnit(ResourceType.Stone, 0, 0, 10)]), null);
            character.AddComponent<CharacterOverlapHandler>().Initialize(mining, null, null, null, null);
        }
    }

    public override void Iterate() => scene.Step(1.0 / 60.0);

    /// <summary>
    /// Returns the system with its object already inactive; the trees refer to it through their FX
    /// properties.
    /// </summary>
    private ParticleSystem Effect(string name)
    {
        var go = scene.CreateObject(name);
        var fx = go.AddComponent<ParticleSystem>();
        go.SetActive(false);
        return fx;
    }
}
