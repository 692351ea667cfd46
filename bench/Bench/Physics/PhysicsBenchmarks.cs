/*
 * Times physics queries and character motors on levels made from fixed random seeds. CrowdedLevel
 * fills a scene with ground and small shapes and syncs the physics world, and the three query
 * benchmarks run against what it returns. They never step the scene, so any shape added later
 * needs another sync before it can be queried. Each of their iterations runs a batch of queries,
 * and OperationsPerIteration gives the batch size so that results can be stated per query.
 * CharacterMotorsBenchmark builds a scene of its own and steps it, with a CircleWalker on each
 * character feeding its controller.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Motor;
using Brindlecote.Engine.Physics;
using Brindlecote.Idler;

namespace Brindlecote.Bench.Physics;

/// <summary>A 200 × 200 level with 10,000 shapes of every kind, a fifth of them triggers on "Action".</summary>
internal static class CrowdedLevel
{
    /// <summary>
    /// Half the side of the square level, which is centred on the origin and runs from -100 to 100
    /// on x and z.
    /// </summary>
    public const float Half = 100f;

    public static PhysicsWorld Build(Scene scene, int shapes = 10_000)
    {
        // The fixed seed gives the same level on every run. The shapes share one sequence, so
        // adding, removing or reordering a draw changes all the shapes after it.
        var random = new Random(42);
        var ground = scene.CreateObject("ground");
        // The box is 1 unit thick, so a centre at -0.5 puts its top at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Half * 2f, 1f, Half * 2f);
        for (var i = 0; i < shapes; i++)
        {
            var go = scene.CreateObject("shape");
            go.Transform.SetPositionAndRotation(
                new Vector3((random.NextSingle() * 2f - 1f) * Half, random.NextSingle() * 2f, (random.NextSingle() * 2f - 1f) * Half),
                Math3D.Euler(0f, random.NextSingle() * 360f, 0f));
            // Gives 2,000 triggers among 10,000 shapes, and only these go on the "Action" layer
            // that the overlap benchmark asks for.
            var trigger = i % 5 == 0;
            if (trigger)
            {
                go.SetLayerByName("Action");
            }

            // Cycles of 3 and 5 share no factor, so the triggers spread over the three kinds:
            // shape 0 is a box, 5 a capsule, 10 a sphere.
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            c.IsTrigger = trigger;
            switch (c)
            {
                case BoxCollider box:
                    // Each side is between 0.5 and 1.5 units, small against the 200-unit level.
                    box.Size = new Vector3(0.5f + random.NextSingle(), 1f, 0.5f + random.NextSingle());
                    break;
                case SphereCollider sphere:
                    sphere.Radius = 0.25f + (random.NextSingle() * 0.5f);
                    break;
                case CapsuleCollider capsule:
                    capsule.SetDimensions(0.3f, 1.8f, Vector3.Zero);
                    break;
            }
        }

        var world = scene.GetSystem<PhysicsWorld>();
        // Brings the positions and sizes set above into the world, since no scene step does it
        // before the first query.
        world.SyncTransforms();
        return world;
    }

    public static Vector3[] Points(int count, int seed, float height)
    {
        var random = new Random(seed);
        var points = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            points[i] = new Vector3((random.NextSingle() * 2f - 1f) * Half, height, (random.NextSingle() * 2f - 1f) * Half);
        }

        return points;
    }
}

/// <summary>The proximity query of every character: radius 1 on "Action" into a 20-slot buffer.</summary>
public sealed class SphereOverlapBenchmark : Benchmark
{
    private const int Batch = 100;
    /// <summary>
    /// Reused by each query, so the benchmark itself allocates nothing per call. The hits are not
    /// read, as only the time matters.
    /// </summary>
    private readonly Collider[] buffer = new Collider[20];
    private PhysicsWorld world = null!;
    private Vector3[] points = [];
    private LayerMask action;
    private int next;

    public override string Name => "physics: sphere overlap r=1 on 10,000 shapes (per query)";

    public override string Unit => "query";

    public override double BudgetMicroseconds => 1.0;

    public override int MeasuredIterations => 20_000;

    public override void Setup()
    {
        world = CrowdedLevel.Build(new Scene());
        // The count must stay a power of two, because Iterate wraps its index with the mask 4095.
        points = CrowdedLevel.Points(4096, 1, 0.2f);
        action = LayerMask.GetMask("Action");
    }

    // Timed in batches so the stopwatch's own cost does not swamp a sub-microsecond query.
    public override void Iterate()
    {
        for (var i = 0; i < Batch; i++)
        {
            // After point 4095 the mask returns to point 0, and it would keep the index in range
            // even if next overflowed to a negative number.
            world.OverlapSphere(points[next++ & 4095], 1f, buffer, action);
        }
    }

    /// <summary>
    /// Has to equal the number of queries Iterate makes, or the time per query comes out wrong by
    /// the same factor.
    /// </summary>
    public override int OperationsPerIteration => Batch;
}

/// <summary>Rays in random level directions from random points, unlimited length, every layer.</summary>
public sealed class RaycastBenchmark : Benchmark
{
    private const int Batch = 100;
    private PhysicsWorld world = null!;
    private Vector3[] origins = [];
    private Vector3[] directions = [];
    private int next;

    public override string Name => "physics: ray cast, unlimited, on 10,000 shapes (per ray)";

    public override string Unit => "ray";

    public override double BudgetMicroseconds => 2.0;

    public override int MeasuredIterations => 10_000;

    public override void Setup()
    {
        world = CrowdedLevel.Build(new Scene());
        origins = CrowdedLevel.Points(4096, 2, 0.5f);
        var random = new Random(3);
        // One direction per origin, so this length has to match the 4096 points above and the mask
        // in Iterate.
        directions = new Vector3[4096];
        for (var i = 0; i < directions.Length; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            // The slight fall brings a ray down to the ground: from height 0.5 at 0.02 per unit it
            // arrives after 25 units, unless it hits a shape or passes the edge of the level
            // first.
            directions[i] = new Vector3(MathF.Cos(angle), -0.02f, MathF.Sin(angle));
        }
    }

    public override void Iterate()
    {
        for (var i = 0; i < Batch; i++)
        {
            // One index serves both arrays, so a ray keeps its origin and direction together and
            // the set repeats after 4,096 rays.
            var k = next++ & 4095;
            world.Raycast(origins[k], directions[k], out _);
        }
    }

    public override int OperationsPerIteration => Batch;
}

/// <summary>A ray over the whole level that meets nothing until the far side: the grid walk's worst case.</summary>
public sealed class LongRaycastBenchmark : Benchmark
{
    private const int Batch = 20;
    private PhysicsWorld world = null!;

    public override string Name => "physics: ray cast over 280 units of empty grid (per ray)";

    public override string Unit => "ray";

    public override double BudgetMicroseconds => 2.0;

    public override int MeasuredIterations => 5_000;

    public override void Setup()
    {
        world = CrowdedLevel.Build(new Scene());

        // Above every small shape: only the far wall is hit.
        var wall = world.Scene.CreateObject("wall");
        // The cube covers 98 to 102 on x and z and 3 to 7 in height, so a ray along the diagonal
        // at height 5 enters it at (98, 5, 98), after 198 × √2 ≈ 280 units.
        wall.Transform.Position = new Vector3(CrowdedLevel.Half, 5f, CrowdedLevel.Half);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f);
        // Build synced before the wall existed, so the wall needs a sync of its own.
        world.SyncTransforms();
    }

    public override void Iterate()
    {
        for (var i = 0; i < Batch; i++)
        {
            // Runs from one corner of the level towards the opposite one, where the wall stands.
            world.Raycast(new Vector3(-CrowdedLevel.Half, 5f, -CrowdedLevel.Half), new Vector3(1f, 0f, 1f), out _);
        }
    }

    public override int OperationsPerIteration => Batch;
}

/// <summary>800 characters walking in circles on ground strewn with obstacles, one 50 Hz fixed step per frame.</summary>
public sealed class CharacterMotorsBenchmark : Benchmark
{
    private Scene scene = null!;

    public override string Name => "motor: 800 characters, one fixed step";

    public override string Unit => "fixed step";

    public override double BudgetMicroseconds => 8_000;

    public override int WarmupIterations => 500;

    public override int MeasuredIterations => 300;

    public override void Setup()
    {
        scene = new Scene();
        var random = new Random(5);
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (var i = 0; i < 600; i++)
        {
            var wall = scene.CreateObject("obstacle");
            // A centre at height 1 stands the 2-unit-high box on the ground. Centres stay within
            // 90, so even the widest box, 3.5 units, lies inside the edge at 100.
            wall.Transform.SetPositionAndRotation(
                new Vector3((random.NextSingle() * 2f - 1f) * 90f, 1f, (random.NextSingle() * 2f - 1f) * 90f),
                Math3D.Euler(0f, random.NextSingle() * 360f, 0f));
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f + (random.NextSingle() * 3f), 2f, 0.5f + (random.NextSingle() * 3f));
        }

        for (var i = 0; i < 800; i++)
        {
            var go = scene.CreateObject("character");
            // Circles of about 14 units around points that keep them on the ground.
            go.Transform.Position = new Vector3((random.NextSingle() * 2f - 1f) * 80f, 0.02f, (random.NextSingle() * 2f - 1f) * 80f);
            go.SetLayerByName("Character");
            var motor = go.AddComponent<CharacterMotor>();
            motor.SetCapsuleDimensions(0.4f, 1.8f, 0.9f);
            var controller = go.AddComponent<IdlerCharacterController>();
            controller.Motor = motor;
            // Added after the controller that its Start looks up. The random phase sends the
            // characters off in different directions.
            go.AddComponent<CircleWalker>().Phase = random.NextSingle() * MathF.Tau;
        }

        // Equal to the time Iterate passes to Step, so that a frame holds one fixed step; change
        // both together.
        scene.Time.FixedDeltaTime = 0.02f;
    }

    public override void Iterate() => scene.Step(0.02);

    private sealed class CircleWalker : Component
    {
        /// <summary>
        /// Starting angle in radians, from 0 up to a full turn.
        /// </summary>
        public float Phase;
        private IdlerCharacterController? controller;

        /// <summary>
        /// Looked up once and kept, so Update does not search for it each frame. Update relies on
        /// it being found, so the controller must be on the same object.
        /// </summary>
        protected internal override void Start() => controller = GetComponent<IdlerCharacterController>();

        protected internal override void Update()
        {
            // The direction turns by 0.7 radians per second, so a full circle takes 2π / 0.7 ≈ 9 s
            // of scene time.
            var angle = Phase + ((float)Time.Time * 0.7f);
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            // One unit vector serves for both moving and looking, so the character is told to face
            // the way it walks.
            controller!.SetInputs(new AICharacterInputs { MoveVector = direction, LookVector = direction });
        }
    }
}
