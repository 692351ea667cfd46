/*
 * Checks path queries on small hand-made levels whose right answer can be worked out on paper.
 * Most tests build a mesh from rectangles and obstacles, run CalculatePath into a NavMeshPath, and
 * then compare its status and corners with that answer. The expected numbers follow from the agent
 * radius of 0.4: ground shrinks by it and obstacles grow by it, so a change to the radius moves
 * many of them. The path object is filled by the query and can be used again, which several tests
 * do on purpose.
 */
using System.Numerics;
using Brindlecote.Engine.Navigation;

namespace Brindlecote.Engine.Tests.Navigation;

public sealed class NavMeshPathTests
{
    private const float Radius = 0.4f;
    /// <summary>
    /// Sets the radius alone, so height and step limits stay at their defaults, which the obstacle
    /// and platform tests depend on.
    /// </summary>
    private static readonly NavMeshBuildSettings Settings = new() { AgentRadius = Radius };

    /// <summary>A 20 × 20 field at height 0 with the given box obstacles (min x, min z, max x, max z).</summary>
    private static NavMesh Field(params (float X0, float Z0, float X1, float Z1)[] boxes)
    {
        var input = new NavMeshBuildInput();
        input.AddWalkableRectangle(new Vector2(0, 0), new Vector2(20, 20), 0f);
        foreach (var (x0, z0, x1, z1) in boxes)
        {
            input.AddBoxObstacle(new Vector2(x0, z0), new Vector2(x1, z1), 0f, 3f);
        }

        return NavMeshBuilder.Build(input, Settings);
    }

    [Fact]
    public void AStraightWayInOpenSpaceIsJustItsTwoEnds()
    {
        var mesh = Field();
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 3), new Vector3(17, 0, 16), path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Compared exactly, without a tolerance: ends that already lie on the mesh must come back
        // unchanged.
        Assert.Equal([new Vector3(2, 0, 3), new Vector3(17, 0, 16)], path.GetCorners());
    }

    [Fact]
    public void AWayAroundOneBoxTurnsOnlyAtTheCornersOfItsWidenedOutline()
    {
        var mesh = Field((8, 6, 12, 14));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 10), new Vector3(18, 0, 10), path);

        // The box widened by the agent radius has cut corners; the taut string touches one cut per side.
        var corners = path.GetCorners();
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(4, corners.Length);
        // Start and target are level with the middle of the box, so both ways round are equally
        // long and the test accepts either: z is 14.4 on one side and 5.6 on the other.
        var side = corners[1].Z > 10 ? 14 + Radius : 6 - Radius;
        // A right-angled corner is cut by an edge at 45° that stays one radius away, and its ends
        // lie radius × tan(22.5°), about 0.166, past the box's side. The string therefore turns at
        // x = 7.834 and 12.166.
        var cut = Radius * MathF.Tan(MathF.PI / 8);
        AssertNear(new Vector3(8 - cut, 0, side), corners[1]);
        AssertNear(new Vector3(12 + cut, 0, side), corners[2]);
        // The straight line is 16 long, and going 4.4 out and 4.4 back bounds the detour from
        // above. The true length is about 18.9.
        Assert.InRange(path.Length, 16f, 16f + (2 * 4.4f));
    }

    [Fact]
    public void AWayThroughADoglegWrapsTheEndOfEachWall()
    {
        // Two walls leave a gap at the top, then one at the bottom: an S-shaped way.
        var mesh = Field((6, 0, 7, 15), (13, 5, 14, 20));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(18, 0, 18), path);

        var corners = path.GetCorners();
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // A thin wall's end is turned through half a circle: the four cut corners of its widened end.
        Assert.Equal(10, corners.Length);
        // The range 1..5 takes corners 1 to 4. The first wall, widened, spans x from 5.6 to 7.4,
        // and the limits leave 0.1 on each side.
        Assert.All(corners[1..5], c => Assert.True(c.Z > 15 && c.X is > 5.5f and < 7.5f, $"corner {c} is not at the first wall's end"));
        Assert.All(corners[5..^1], c => Assert.True(c.Z < 5 && c.X is > 12.5f and < 14.5f, $"corner {c} is not at the second wall's end"));
        for (var i = 1; i < corners.Length; i++)
        {
            AssertClearOf(corners[i - 1], corners[i], (6, 0, 7, 15));
            AssertClearOf(corners[i - 1], corners[i], (13, 5, 14, 20));
        }
    }

    /// <summary>
    /// The agent is 0.8 wide, so a gap of 0.7 must stop it and a gap of 1.0 leaves a strip 0.2 wide
    /// to walk through.
    /// </summary>
    [Theory]
    [InlineData(0.7f, false)]
    [InlineData(1.0f, true)]
    public void AGapIsUsedOnlyWhenTheAgentFitsThrough(float gap, bool passes)
    {
        // A wall across the field with one gap of the given width in the middle.
        var mesh = Field((9, 0, 11, 10 - (gap / 2)), (9, 10 + (gap / 2), 11, 20));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(3, 0, 10), new Vector3(17, 0, 10), path);

        Assert.Equal(passes ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial, path.Status);
        if (!passes)
        {
            // Blocked: the way ends at the reachable point nearest the target, in the notch the gap leaves.
            var end = path.Corners[^1];
            // For the 0.7 gap the widened walls overlap by 0.1 around z = 10, but their cut
            // corners leave a small notch whose tip is near x = 8.78, inside the allowed 8.6 to
            // 8.8.
            Assert.InRange(end.X, 9 - Radius, 9 - (Radius / 2));
            Assert.Equal(10f, end.Z, 2);
        }
    }

    [Fact]
    public void TheMeshKeepsTheAgentRadiusFromTheEdgeOfTheGround()
    {
        var mesh = Field();

        // The point is 3.4 away from the nearest mesh edge at x = 0.4, within the search distance
        // of 5, so it must snap there with z kept.
        Assert.True(mesh.SamplePosition(new Vector3(-3, 0, 10), 5f, out var hit));
        AssertNear(new Vector3(Radius, 0, 10), hit.Position, 1e-3f);
        Assert.False(mesh.IsOnMesh(new Vector3(0.2f, 0, 10)));
        Assert.True(mesh.IsOnMesh(new Vector3(0.5f, 0, 10)));
        // The ground loses the radius on both sides, which leaves a square of 19.2 and an area of
        // 368.64.
        Assert.Equal((20 - (2 * Radius)) * (20 - (2 * Radius)), mesh.Area, 2);
    }

    [Fact]
    public void ATargetOnGroundThatCannotBeReachedGivesAPartialPathToTheNearestReachablePoint()
    {
        var input = new NavMeshBuildInput();
        input.AddWalkableRectangle(new Vector2(0, 0), new Vector2(10, 10), 0f);
        input.AddWalkableRectangle(new Vector2(13, 0), new Vector2(23, 10), 0f);
        var mesh = NavMeshBuilder.Build(input, Settings);
        var path = new NavMeshPath();

        // A partial path still counts as found: the call returns true, and only the status tells
        // it from a complete one.
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 2), new Vector3(18, 0, 5), path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        AssertNear(new Vector3(2, 0, 2), path.Corners[0]);
        // The two grounds are 3 apart, so the way ends on the first one's shrunken edge at x =
        // 9.6, straight across from the target.
        AssertNear(new Vector3(10 - Radius, 0, 5), path.Corners[^1]);
    }

    /// <summary>
    /// The cases put the target 10 past the edge of the ground, the start 10 past it, and the
    /// target 6 above it.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 30f, true)]
    [InlineData(30f, 0f, 10f, false)]
    [InlineData(10f, 6f, 10f, true)]
    public void APointOffTheMeshBeyondTheQueryExtentsMakesThePathInvalid(float x, float y, float z, bool isTarget)
    {
        var mesh = Field();
        var path = new NavMeshPath();
        // Fills the path with a good result first, so that the checks below prove a failed query
        // clears the old corners and status.
        mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(15, 0, 15), path);
        Assert.Equal(2, path.CornerCount);

        var far = new Vector3(x, y, z);
        var found = isTarget ? mesh.CalculatePath(new Vector3(5, 0, 5), far, path) : mesh.CalculatePath(far, new Vector3(5, 0, 5), path);

        Assert.False(found);
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void ATargetInsideAnObstacleButWithinTheExtentsIsReachedAtTheNearestMeshPoint()
    {
        // A tree trunk of radius 0.5: its centre is 0.9 off the mesh.
        var input = new NavMeshBuildInput();
        input.AddWalkableRectangle(new Vector2(0, 0), new Vector2(20, 20), 0f);
        input.AddCircleObstacle(new Vector2(10, 10), 0.5f, 0f, 4f);
        var mesh = NavMeshBuilder.Build(input, Settings);
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 10), new Vector3(10, 0, 10), path);

        // The status is complete although the target itself is off the mesh, because the way
        // reaches the point the target was snapped to.
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
        // The trunk's 0.5 plus the radius gives 0.9. The upper limit leaves room for a round
        // outline made of straight edges, whose corners lie farther out than the circle.
        Assert.InRange(Vector3.Distance(path.Corners[^1], new Vector3(10, 0, 10)), 0.9f - 1e-3f, 1.0f);
    }

    /// <summary>
    /// Both obstacles run across the whole field, so if either one blocked, the path could not be
    /// complete; two corners also show that it does not bend for them.
    /// </summary>
    [Fact]
    public void ObstaclesAboveTheAgentOrBelowAStepDoNotBlock()
    {
        var input = new NavMeshBuildInput();
        input.AddWalkableRectangle(new Vector2(0, 0), new Vector2(20, 20), 0f);
        input.AddBoxObstacle(new Vector2(8, 0), new Vector2(12, 20), 2.5f, 3f); // a beam overhead
        input.AddBoxObstacle(new Vector2(4, 0), new Vector2(5, 20), 0f, 0.2f); // a kerb
        var mesh = NavMeshBuilder.Build(input, Settings);
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 10), new Vector3(18, 0, 10), path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void AWayUpToAPlatformClimbsTheRampAndEndsOnTop()
    {
        var input = new NavMeshBuildInput();
        input.AddWalkableRectangle(new Vector2(0, 0), new Vector2(20, 20), 0f);
        input.AddWalkableRectangle(new Vector2(12, 5), new Vector2(18, 15), 2f);
        // The ramp rises 2 over a run of 6, from the ground at x = 6 to the platform's side at x =
        // 12, and is the only link between the two heights.
        input.AddWalkableArea([new(6, 0, 8), new(12, 2, 8), new(12, 2, 12), new(6, 0, 12)]);
        var mesh = NavMeshBuilder.Build(input, Settings);
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 18), new Vector3(16, 2, 10), path);

        var corners = path.GetCorners();
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        AssertNear(new Vector3(16, 2, 10), corners[^1]);
        Assert.Contains(corners, c => c.X is > 5.5f and < 6.5f && c.Z is > 8f and < 12f); // the foot of the ramp
        for (var i = 1; i < corners.Length; i++)
        {
            // Never across the cliff: every leg that ends higher than a step starts at the ramp or on top.
            Assert.False(corners[i - 1].Y < 0.1f && corners[i].Y > 1.9f && corners[i - 1].X < 5.5f);
        }

        // From the ground straight at the platform's side there is no way up but the ramp.
        mesh.CalculatePath(new Vector3(8, 0, 3), new Vector3(13, 2, 6), path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Two corners would mean a straight leg up the platform's side; going by the ramp needs at
        // least one turn.
        Assert.True(path.CornerCount >= 3);
    }

    [Fact]
    public void AReusedPathGrowsOnlyForLongerWays()
    {
        var mesh = Field((8, 6, 12, 14));
        var path = new NavMeshPath();
        // This first query lets the path and the mesh grow whatever buffers they need before the
        // measurement starts.
        mesh.CalculatePath(new Vector3(2, 0, 10), new Vector3(18, 0, 10), path);

        // The counter covers this thread alone, so tests running at the same time do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            // The start slides from z = 10 to 10.99, so the queries differ while the way round the
            // box keeps about the same number of corners.
            mesh.CalculatePath(new Vector3(2, 0, 10 + (i * 0.01f)), new Vector3(18, 0, 10), path);
        }

        // The limit is exactly zero, so a single allocation in the loop fails the test, even one
        // made by the test's own code.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The leg a–b keeps at least the agent radius (less a hair) from the box.</summary>
    private static void AssertClearOf(Vector3 a, Vector3 b, (float X0, float Z0, float X1, float Z1) box)
    {
        for (var s = 0; s <= 200; s++)
        {
            var p = Vector3.Lerp(a, b, s / 200f);
            // Distance outside the box along x, zero between its sides. Beside the wall from x = 6
            // to 7, a point at x = 7.4 gives 0.4, just the radius.
            var dx = MathF.Max(0, MathF.Max(box.X0 - p.X, p.X - box.X1));
            var dz = MathF.Max(0, MathF.Max(box.Z0 - p.Z, p.Z - box.Z1));
            Assert.True(MathF.Sqrt((dx * dx) + (dz * dz)) >= Radius - 1e-3f, $"{p} on leg {a}–{b} is closer than the radius to the wall");
        }
    }
}
