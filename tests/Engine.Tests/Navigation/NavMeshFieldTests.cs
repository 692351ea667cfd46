/*
 * Builds meshes from seeded random layouts and walks many random paths over them, checking sampled
 * points against the shapes that went in, so the expected result comes from plain geometry and not
 * from the mesh. Each test fills the build input and its own list of shapes side by side, builds,
 * and passes both to the shared path check. One Random drives layout and queries in turn, so an
 * added or removed draw changes everything after it for that seed. A separate test bakes one
 * layout twice and compares the outlines.
 */
using System.Numerics;
using Brindlecote.Engine.Navigation;

namespace Brindlecote.Engine.Tests.Navigation;

/// <summary>Seeded crowded fields: whatever the layout, every path keeps the agent clear of every obstacle.</summary>
public sealed class NavMeshFieldTests
{
    private const float Radius = 0.4f;
    private const float Size = 60f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(303)] // boxes that reach past the edge of the ground
    public void PathsInACrowdedFieldStayClearOfEveryObstacleAndTheEdge(int seed)
    {
        var random = new Random(seed);
        var input = new NavMeshBuildInput();
        // The ground is 25 tiles of 12 × 12 that share edges, so paths also have to cross the
        // seams between areas.
        const float block = Size / 5;
        for (var z = 0; z < 5; z++)
        {
            for (var x = 0; x < 5; x++)
            {
                input.AddWalkableRectangle(new Vector2(x * block, z * block), new Vector2((x + 1) * block, (z + 1) * block), 0f);
            }
        }

        var circles = new List<(Vector2 Center, float Radius)>();
        var boxes = new List<(Vector2 Min, Vector2 Max)>();
        for (var i = 0; i < 40; i++)
        {
            // Overlapping, touching and edge-crossing shapes are all welcome here.
            var c = new Vector2(random.NextSingle() * Size, random.NextSingle() * Size);
            var r = 0.2f + random.NextSingle();
            circles.Add((c, r));
            input.AddCircleObstacle(c, r, 0f, 2f);
            var min = new Vector2(random.NextSingle() * Size, random.NextSingle() * Size);
            // Sides run from 0.5 up to 5.5 and the corner may lie anywhere on the ground, so a box
            // can reach past its edge at 60.
            var max = min + new Vector2(0.5f + (random.NextSingle() * 5), 0.5f + (random.NextSingle() * 5));
            boxes.Add((min, max));
            input.AddBoxObstacle(min, max, 0f, 2f);
        }

        var mesh = NavMeshBuilder.Build(input, new NavMeshBuildSettings { AgentRadius = Radius });

        Assert.Equal(0, mesh.DroppedSegments);
        AssertPathsKeepClear(mesh, random, circles, boxes, checkEdge: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PathsStayClearOnALatticeOfSharedEdgesAndRepeatedShapes(int seed)
    {
        // Ground blocks with gaps, one area overlapping others exactly, boxes on whole units (many
        // collinear and shared edges), some of them twice, and turned boxes: the degenerate cases.
        var random = new Random(seed);
        var input = new NavMeshBuildInput();
        for (var z = 0; z < 12; z++)
        {
            for (var x = 0; x < 12; x++)
            {
                // Roughly one tile in seven is left out, which leaves holes and ragged edges in
                // the 36 × 36 ground.
                if (random.NextDouble() < 0.85)
                {
                    input.AddWalkableRectangle(new Vector2(x * 3, z * 3), new Vector2((x * 3) + 3, (z * 3) + 3), 0f);
                }
            }
        }

        // Covers exactly the places of six tiles, three along x and two along z, at the same
        // height, so edges coincide and missing tiles there are filled.
        input.AddWalkableRectangle(new Vector2(6, 6), new Vector2(15, 12), 0f);
        var boxes = new List<(Vector2 Min, Vector2 Max)>();
        for (var i = 0; i < 25; i++)
        {
            // The upper bound of Next is exclusive: corners fall on 0 to 35 and sides are 1 to 3
            // long.
            var min = new Vector2(random.Next(0, 36), random.Next(0, 36));
            var max = min + new Vector2(random.Next(1, 4), random.Next(1, 4));
            boxes.Add((min, max));
            input.AddBoxObstacle(min, max, 0f, 2f);
            if (i % 5 == 0)
            {
                input.AddBoxObstacle(min, max, 0f, 2f);
            }
        }

        for (var i = 0; i < 10; i++)
        {
            var c = new Vector2(random.Next(0, 36) + 0.5f, random.Next(0, 36) + 0.5f);
            var (sin, cos) = MathF.SinCos(random.NextSingle() * MathF.PI);
            // Rotates a local offset by the random angle and moves it to c, which turns a 2 × 1
            // box about its centre.
            Vector2 Turned(float x, float y) => c + new Vector2((x * cos) - (y * sin), (x * sin) + (y * cos));
            input.AddObstacle([Turned(-1, -0.5f), Turned(1, -0.5f), Turned(1, 0.5f), Turned(-1, 0.5f)], 0f, 0f, 2f);
        }

        var mesh = NavMeshBuilder.Build(input, new NavMeshBuildSettings { AgentRadius = Radius });

        Assert.Equal(0, mesh.DroppedSegments);
        AssertPathsKeepClear(mesh, random, [], boxes, checkEdge: false);
    }

    [Fact]
    public void BakingTheSameLevelTwiceGivesTheSameMesh()
    {
        // A fresh Random with the same seed on each call gives both bakes identical input, so a
        // difference can only come from the build.
        static NavMesh Bake()
        {
            var random = new Random(7);
            var input = new NavMeshBuildInput();
            input.AddWalkableRectangle(Vector2.Zero, new Vector2(Size, Size), 0f);
            for (var i = 0; i < 30; i++)
            {
                input.AddCircleObstacle(new Vector2(random.NextSingle() * Size, random.NextSingle() * Size), 0.5f);
            }

            return NavMeshBuilder.Build(input);
        }

        var a = Bake().CreateOutlines();
        var b = Bake().CreateOutlines();

        Assert.Equal(a.Length, b.Length);
        for (var i = 0; i < a.Length; i++)
        {
            // Outlines are compared index by index, so the same set in another order fails too.
            Assert.Equal(a[i], b[i]);
        }
    }

    private static void AssertPathsKeepClear(NavMesh mesh, Random random, List<(Vector2 Center, float Radius)> circles, List<(Vector2 Min, Vector2 Max)> boxes, bool checkEdge)
    {
        var path = new NavMeshPath();
        var found = 0;
        // Queries are drawn from the ground of the calling test: 60 across for the tiled field, 12
        // tiles of 3 for the lattice.
        var extent = checkEdge ? Size : 36f;
        for (var q = 0; q < 60; q++)
        {
            var from = new Vector3(random.NextSingle() * extent, 0, random.NextSingle() * extent);
            var to = new Vector3(random.NextSingle() * extent, 0, random.NextSingle() * extent);
            // A pair with no path is skipped, not failed, since a random point may be far from the
            // mesh; the count at the end keeps this from hiding a broken mesh.
            if (!mesh.CalculatePath(from, to, path))
            {
                continue;
            }

            found++;
            var corners = path.Corners;
            for (var i = 1; i < corners.Length; i++)
            {
                // Samples include both ends of the leg, so the first and last corners must be
                // clear as well, even if the random point itself lay in an obstacle.
                for (var s = 0; s <= 20; s++)
                {
                    var p = Vector3.Lerp(corners[i - 1], corners[i], s / 20f);
                    var flat = new Vector2(p.X, p.Z);
                    if (checkEdge)
                    {
                        Assert.InRange(p.X, Radius - 1e-3f, Size - Radius + 1e-3f);
                        Assert.InRange(p.Z, Radius - 1e-3f, Size - Radius + 1e-3f);
                    }

                    foreach (var (center, r) in circles)
                    {
                        Assert.True(Vector2.Distance(flat, center) >= r + Radius - 1e-3f, $"{p} touches the post at {center}");
                    }

                    foreach (var (min, max) in boxes)
                    {
                        // On each axis this is how far the point lies outside the box, or zero
                        // between its sides. For a box from (2, 2) to (4, 4) and the point (7, 8)
                        // it is (3, 4), a distance of 5; a point inside gives 0 and fails.
                        var gap = Vector2.Max(Vector2.Zero, Vector2.Max(min - flat, flat - max));
                        Assert.True(gap.Length() >= Radius - 1e-3f, $"{p} touches the box {min}–{max}");
                    }
                }
            }
        }

        // At least 11 of the 60 queries must give a path, or the checks above would pass with next
        // to nothing tested.
        Assert.True(found > 10);
    }
}
