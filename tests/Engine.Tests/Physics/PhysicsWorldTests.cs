/*
 * Checks the physics world's sphere overlaps and ray casts against shapes placed in a headless
 * scene. The helpers Box, Sphere and Capsule each create an object with one collider, and the
 * tests compare hits with distances worked out by hand. Queries may follow creation, enabling or a
 * layer change directly, but after a transform moves the tests call SyncTransforms or step the
 * host first. The last test instead compares the world's answers with a plain loop over all
 * shapes, for many random queries.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own host and an empty world.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    private Scene Scene => host.Scene;

    private PhysicsWorld World => Scene.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Layer and pose are set before the collider is added, because many tests query straight
    /// afterwards without a step or sync and must find the shape at its final place.
    /// </summary>
    private BoxCollider Box(Vector3 position, Vector3 size, string layer = "Default", bool trigger = false, Quaternion? rotation = null)
    {
        var go = Scene.CreateObject("box");
        go.SetLayerByName(layer);
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private SphereCollider Sphere(Vector3 position, float radius, string layer = "Default", bool trigger = false)
    {
        var go = Scene.CreateObject("sphere");
        go.SetLayerByName(layer);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    private CapsuleCollider Capsule(Vector3 position, float radius, float height, string layer = "Default")
    {
        var go = Scene.CreateObject("capsule");
        go.SetLayerByName(layer);
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.SetDimensions(radius, height, Vector3.Zero);
        return capsule;
    }

    /// <summary>
    /// Shape and query sphere touch at 0.5 + 1 = 1.5, so 1.49 must hit and 1.51 must miss. The
    /// narrow margin catches an overlap test that uses only bounds or centres.
    /// </summary>
    [Theory]
    [InlineData("box", 1.49f, true)]
    [InlineData("box", 1.51f, false)]
    [InlineData("sphere", 1.49f, true)]
    [InlineData("sphere", 1.51f, false)]
    [InlineData("capsule", 1.49f, true)]
    [InlineData("capsule", 1.51f, false)]
    public void SphereOverlapMeetsEachShapeAtItsSurface(string kind, float distance, bool expected)
    {
        // Every shape reaches 0.5 from its centre along +x; the query sphere has radius 1.
        Collider shape = kind switch
        {
            "box" => Box(Vector3.Zero, Vector3.One),
            "sphere" => Sphere(Vector3.Zero, 0.5f),
            _ => Capsule(Vector3.Zero, 0.5f, 2f),
        };

        var results = new Collider[4];
        var count = World.OverlapSphere(new Vector3(distance, 0f, 0f), 1f, results);

        Assert.Equal(expected ? 1 : 0, count);
        // The yes-or-no query must agree with the one that fills a buffer.
        Assert.Equal(expected, World.CheckSphere(new Vector3(distance, 0f, 0f), 1f, LayerMask.Everything));
        if (expected)
        {
            Assert.Same(shape, results[0]);
        }
    }

    /// <summary>
    /// The grid reaches at most (0.5, 0.4) from the origin, about 0.64, so all 30 action spheres
    /// lie within the query and only the buffer's 20 places limit the count. The expected result is
    /// the first 20 in the order they were added.
    /// </summary>
    [Fact]
    public void OverlapFillsAtMostTheBufferInEnableOrderAndOnlyFromTheMask()
    {
        var action = new List<Collider>();
        for (var i = 0; i < 30; i++)
        {
            // Interleave another layer so the mask has something to reject.
            Sphere(new Vector3((i % 6) * 0.1f, 0f, (i / 6) * 0.1f), 0.2f, "Character");
            action.Add(Sphere(new Vector3((i % 6) * 0.1f, 0f, (i / 6) * 0.1f), 0.2f, "Action", trigger: true));
        }

        var buffer = new Collider[20];
        var count = World.OverlapSphere(Vector3.Zero, 1f, buffer, LayerMask.GetMask("Action"));

        Assert.Equal(20, count);
        Assert.Equal(action.Take(20), buffer);
    }

    [Fact]
    public void AShapeWhoseObjectChangesLayerIsFoundOnlyOnItsNewLayerAtOnce()
    {
        // The sphere stays in place while its layer changes, so both overlap and ray queries can
        // be asked with the same geometry and only the mask decides.
        var sphere = Sphere(new Vector3(0f, 0f, 5f), 0.5f, "Character");
        var action = LayerMask.GetMask("Action");
        var character = LayerMask.GetMask("Character");
        Assert.True(World.CheckSphere(new Vector3(0f, 0f, 5f), 1f, character));

        // No step in between: the change must not wait for a transform sync.
        sphere.GameObject.SetLayerByName("Action");

        Assert.False(World.CheckSphere(new Vector3(0f, 0f, 5f), 1f, character));
        Assert.True(World.CheckSphere(new Vector3(0f, 0f, 5f), 1f, action));
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f, character));
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f, action));
        Assert.Same(sphere, hit.Collider);

        // Moving it afterwards keeps it on the new layer only.
        sphere.Transform.Position = new Vector3(20f, 0f, 0f);
        // No frame is stepped here, so the move has to be synced by hand before the queries can
        // see it.
        World.SyncTransforms();
        Assert.Equal(1, World.OverlapSphere(new Vector3(20f, 0f, 0f), 1f, new Collider[2], action));
        Assert.False(World.CheckSphere(new Vector3(20f, 0f, 0f), 1f, character));
    }

    [Fact]
    public void QueriesSeeOnlyEnabledShapesOnActiveObjectsAtTheirCurrentPlace()
    {
        var sphere = Sphere(Vector3.Zero, 0.5f);
        var buffer = new Collider[2];

        // Switching the collider or its object off counts for the very next query, with no step
        // between; only the move further down waits for one.
        sphere.Enabled = false;
        Assert.Equal(0, World.OverlapSphere(Vector3.Zero, 1f, buffer));

        sphere.Enabled = true;
        sphere.GameObject.SetActive(false);
        Assert.False(World.CheckSphere(Vector3.Zero, 1f, LayerMask.Everything));

        sphere.GameObject.SetActive(true);
        sphere.Transform.Position = new Vector3(50f, 0f, 0f);
        host.Step();
        Assert.False(World.CheckSphere(Vector3.Zero, 1f, LayerMask.Everything));
        // The query centre is 1 away from the sphere's new centre, within the combined radii of
        // 1.5.
        Assert.True(World.CheckSphere(new Vector3(50f, 0f, 1f), 1f, LayerMask.Everything));
    }

    [Fact]
    public void ShapesFollowTheirParentAndScale()
    {
        var parent = Scene.CreateObject("parent");
        var child = Scene.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = child.AddComponent<BoxCollider>();

        // The box was added before its parent moves, so this checks that a change higher up the
        // hierarchy reaches a shape already registered. Local x 1 scaled by 3 and turned by 90
        // degrees about y becomes world z -3.
        parent.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Math3D.Euler(0f, 90f, 0f));
        parent.Transform.LocalScale = new Vector3(3f);
        World.SyncTransforms();

        // The child now sits at (10, 0, -3) as a box of 3 x 3 x 3.
        Assert.True(World.Raycast(new Vector3(10f, 0f, 5f), -Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
        // With a half size of 1.5 around z -3 the near face lies at z -1.5, and from z 5 that is
        // 6.5.
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void RayReportsTheNearestHitWithPointNormalAndDistance()
    {
        // The farther box is added before the nearer sphere, so returning the first shape found
        // instead of the nearest would fail.
        Box(new Vector3(0f, 0f, 10f), new Vector3(2f));
        var near = Sphere(new Vector3(0f, 0f, 5f), 1f);
        Capsule(new Vector3(0f, 0f, 20f), 0.5f, 2f);

        // The direction has length 3 on purpose: the distance must still come out in world units,
        // 5 - 1 = 4, and not as a multiple of the vector given.
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var hit));

        Assert.Same(near, hit.Collider);
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 4f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Theory]
    [InlineData(3.9f, false)]
    [InlineData(4.1f, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void LimitedRayStopsAtItsLength(float length, bool expected)
    {
        // The near face is at z 4, so the lengths 3.9 and 4.1 fall just short of it and just past
        // it.
        Box(new Vector3(0f, 0f, 5f), new Vector3(2f));
        Assert.Equal(expected, World.Raycast(Vector3.Zero, Vector3.UnitZ, out _, length, LayerMask.Everything));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void RayStartingInsideAShapeIgnoresItAndFindsTheNext(string kind)
    {
        Collider inside = kind switch
        {
            "box" => Box(Vector3.Zero, new Vector3(2f)),
            "sphere" => Sphere(Vector3.Zero, 1f),
            _ => Capsule(Vector3.Zero, 1f, 3f),
        };
        // Its near face at z 5 gives the expected distance; a hit on the enclosing shape's far
        // side would report 1 instead.
        var beyond = Box(new Vector3(0f, 0f, 6f), new Vector3(2f));

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));

        Assert.NotSame(inside, hit.Collider);
        Assert.Same(beyond, hit.Collider);
        Assert.Equal(5f, hit.Distance, 4);
    }

    [Fact]
    public void RayHitsATurnedBoxOnItsTurnedFace()
    {
        Box(new Vector3(0f, 0f, 5f), new Vector3(2f), rotation: Math3D.Euler(0f, 45f, 0f));

        // Slightly off the corner edge so the face is unambiguous.
        Assert.True(World.Raycast(new Vector3(0.1f, 0f, 0f), Vector3.UnitZ, out var hit));

        // Turned by 45 degrees, the box points an edge at the ray, √2 before its centre, at about
        // z 3.586. The face recedes by as much as the ray is off to the side, 0.1, which gives
        // 3.686. Its normal lies halfway between the x and z axes, hence z = -√0.5.
        Assert.Equal(5f - MathF.Sqrt(2f) + 0.1f, hit.Distance, 4);
        Assert.Equal(1f, hit.Normal.Length(), 4);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Normal.Z, 3);
    }

    [Fact]
    public void TriggersCountByDefaultAndCanBeLeftOut()
    {
        var trigger = Box(new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        var solid = Box(new Vector3(0f, 0f, 6f), Vector3.One);
        var buffer = new Collider[4];

        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.Ignore));
        Assert.Same(solid, hit.Collider);
        // The query sphere ends at z 4, well before the solid box at z 5.5, so the counts 1 and 0
        // come from the trigger alone.
        Assert.Equal(1, World.OverlapSphere(new Vector3(0f, 0f, 3f), 1f, buffer, LayerMask.Everything));
        Assert.Equal(0, World.OverlapSphere(new Vector3(0f, 0f, 3f), 1f, buffer, LayerMask.Everything, QueryTriggerInteraction.Ignore));

        // This changes the default for queries that do not name a trigger mode, such as the one
        // below.
        World.QueriesHitTriggers = false;
        Assert.False(World.CheckSphere(new Vector3(0f, 0f, 3f), 1f, LayerMask.Everything));
    }

    [Fact]
    public void ALongRayOverEmptyLandFindsTheFewShapesOnItsWayAsTheyMoveAndGo()
    {
        // Small shapes far apart on a wide grid: most of the way crosses land holding nothing.
        var sides = Enumerable.Range(0, 6).Select(i => Box(new Vector3(-150f + (i * 60f), 0f, 150f), new Vector3(1f))).ToList();
        // The side boxes all stand at z 150, far from the ray along z 0, so the sphere is at first
        // the only shape it can meet.
        var far = Sphere(new Vector3(150f, 0.5f, 0f), 0.5f);
        host.Step();
        var origin = new Vector3(-160f, 0.25f, 0f);

        Assert.True(World.Raycast(origin, Vector3.UnitX, out var hit));
        Assert.Equal(far, hit.Collider);
        // The ray passes 0.25 below the sphere's centre, so it enters √(0.5² - 0.25²), about
        // 0.433, before x 150: 310 - 0.433 = 309.567.
        Assert.Equal(310f - MathF.Sqrt(0.25f - 0.0625f), hit.Distance, 0.01f);

        // Into a stretch that held nothing, then out of it again.
        var moved = sides[3];
        moved.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step();
        Assert.True(World.Raycast(origin, Vector3.UnitX, out hit));
        Assert.Equal(moved, hit.Collider);
        // The moved box has its near face at x 19.5, which is 179.5 from the origin at x -160.
        Assert.Equal(179.5f, hit.Distance, 0.01f);

        moved.Enabled = false;
        host.Step();
        Assert.True(World.Raycast(origin, Vector3.UnitX, out hit));
        Assert.Equal(far, hit.Collider);

        // Passing just above every shape, or sloping down onto the last one.
        Assert.False(World.Raycast(origin with { Y = 1.01f }, Vector3.UnitX, out _));
        // The direction falls 2.5 over 310, from y 3 to y 0.5, and so aims at the sphere's centre.
        // The ray above, at y 1.01, passes just over its top at y 1.
        Assert.True(World.Raycast(new Vector3(-160f, 3f, 0f), Vector3.Normalize(new Vector3(310f, -2.5f, 0f)), out hit));
        Assert.Equal(far, hit.Collider);
    }

    [Fact]
    public void BroadPhaseAnswersLikeTestingEveryShape()
    {
        // Random shapes of all kinds and sizes, one ground slab spanning everything, queries anywhere.
        var random = new Random(7);
        // The fixed seed repeats the same sequence of shapes and queries, so a failure can be run
        // again; an added or removed draw changes all that follow. The list keeps creation order,
        // which the overlap comparison relies on.
        var all = new List<Collider> { Box(new Vector3(0f, -1f, 0f), new Vector3(400f, 1f, 400f)) };
        for (var i = 0; i < 1500; i++)
        {
            var p = new Vector3(random.NextSingle() * 160f - 80f, random.NextSingle() * 4f, random.NextSingle() * 160f - 80f);
            // Every fiftieth shape may be up to about 30 in size and the others up to about 2.2,
            // so large and small ones are mixed.
            var size = 0.2f + (random.NextSingle() * (i % 50 == 0 ? 30f : 2f));
            all.Add((i % 3) switch
            {
                0 => Box(p, new Vector3(size, size * 0.5f, size * 1.5f), rotation: Math3D.Euler(0f, random.NextSingle() * 360f, 0f)),
                1 => Sphere(p, size * 0.5f),
                _ => Capsule(p, size * 0.3f, size * 1.2f),
            });
        }

        // There are 1501 shapes, so the buffer can hold every possible result and never cuts the
        // comparison short.
        var buffer = new Collider[2048];
        Compare();

        // Move, disable and re-enable shapes, then ask again.
        for (var i = 1; i < all.Count; i += 5)
        {
            // The index runs 1, 6, 11 up to 1496, so i + 1 stays within the 1501 entries and the
            // ground slab at 0 is left alone. An odd i disables the shape after the moved one.
            all[i].Transform.Position += new Vector3(random.NextSingle() * 40f - 20f, random.NextSingle() - 0.5f, random.NextSingle() * 40f - 20f);
            all[i + 1].Enabled = i % 2 == 0;
        }

        host.Step();
        // The expected results come from asking the shapes in this list directly, so disabled ones
        // are taken out here to match what the world should leave out. RemoveAll keeps the order
        // of the rest.
        all.RemoveAll(c => !c.Enabled);
        Compare();

        void Compare()
        {
            for (var q = 0; q < 300; q++)
            {
                var center = new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 4f, random.NextSingle() * 200f - 100f);
                var radius = 0.5f + (random.NextSingle() * 6f);
                var count = World.OverlapSphere(center, radius, buffer);
                // Every shape is asked in list order, and the sequences must match one to one, so
                // a missing, doubled or reordered shape fails.
                var expected = all.Where(c => c.OverlapsSphere(center, radius)).ToList();
                Assert.Equal(expected, buffer.Take(count));

                // Even rounds stay fairly level and cross much ground; odd rounds may be as steep
                // as they are long.
                var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * (q % 2 == 0 ? 0.2f : 2f), random.NextSingle() - 0.5f));
                CompareRay(center, direction);

                // From above the crowd, gently down or level, along the axes or not: long stretches
                // of the grid with nothing in reach, passed over block by block.
                var high = center with { Y = 3f + (random.NextSingle() * 30f) };
                // Exact axis directions have a zero component, which a walk through a grid must
                // handle apart from slanted ones; two rounds in four use them.
                var across = (q % 4) switch
                {
                    0 => new Vector3(1f, 0f, 0f),
                    1 => new Vector3(0f, 0f, -1f),
                    _ => new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f),
                };
                CompareRay(high, Vector3.Normalize(across with { Y = -random.NextSingle() * 0.15f }));
            }
        }

        void CompareRay(Vector3 origin, Vector3 direction)
        {
            // Infinity stands for no hit, so the finite check further down also gives the expected
            // yes or no.
            var nearest = float.PositiveInfinity;
            foreach (var c in all)
            {
                // Each shape is tested without a length limit and the smallest distance kept. Only
                // distances are compared with the world, so two shapes hit equally far away cannot
                // cause a false failure.
                if (c.Raycast(origin, direction, float.PositiveInfinity, out var d, out _) && d < nearest)
                {
                    nearest = d;
                }
            }

            var found = World.Raycast(origin, direction, out var hit);
            Assert.Equal(float.IsFinite(nearest), found);
            if (found)
            {
                // A ray grazing a surface far off meets it where a rounding's worth of slope moves the point a little.
                Assert.Equal(nearest, hit.Distance, MathF.Max(0.001f, nearest * 1e-4f));
            }
        }
    }
}
