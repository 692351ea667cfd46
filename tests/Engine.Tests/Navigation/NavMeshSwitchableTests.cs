using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Tests.Navigation;

/// <summary>Obstacles that come and go after the bake (land not open yet): the mesh is cut once and switched at query time.</summary>
public sealed class NavMeshSwitchableTests
{
    private const float Radius = 0.4f;
    private static readonly NavMeshBuildSettings Settings = new() { AgentRadius = Radius };

    /// <summary>
    /// Open land (0–12 × 0–12) north of closed land (0–12 × −12–0) with a hut standing
    /// 0.3 from the shared edge: the gap south of the hut only exists while the land below is open.
    /// </summary>
    private static (NavMesh Mesh, int Closed) Land()
    {
        var input = new NavMeshBuildInput();
        input.AddWalkableRectangle(new Vector2(0, 0), new Vector2(12, 12), 0f);
        input.AddWalkableRectangle(new Vector2(0, -12), new Vector2(12, 0), 0f);
        input.AddBoxObstacle(new Vector2(4, 0.3f), new Vector2(8, 3), 0f, 3f);
        var closed = input.AddSwitchableObstacle([new(0, -12), new(12, -12), new(12, 0), new(0, 0)], 0f, 0f, 3f);
        return (NavMeshBuilder.Build(input, Settings), closed);
    }

    [Fact]
    public void AWayNeverLeadsIntoBlockingLandNorThroughAGapItNarrows()
    {
        var (mesh, closed) = Land();
        var path = new NavMeshPath();

        // Past the hut: round its far side, never along the edge of the closed land.
        Assert.True(mesh.CalculatePath(new Vector3(2, 0, 1), new Vector3(10, 0, 1), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.All(path.GetCorners(), c => Assert.True(c.Z >= Radius - 1e-3f, $"{c} is within the agent's radius of the closed land"));
        Assert.Contains(path.GetCorners(), c => c.Z > 3f);

        // Into the closed land: only as far as the open land goes, and not at all from deep inside it.
        mesh.CalculatePath(new Vector3(6, 0, 6), new Vector3(6, 0, -2), path);
        Assert.Equal(Radius, path.GetCorners()[^1].Z, 3);
        Assert.False(mesh.CalculatePath(new Vector3(6, 0, 6), new Vector3(6, 0, -6), path));
        Assert.False(mesh.SamplePosition(new Vector3(6, 0, -6), 2f, out _));
        Assert.True(mesh.IsSwitchableBlocking(closed));
    }

    [Fact]
    public void SwitchingTheObstacleOffAndOnAgainOpensAndClosesTheWayWithoutANewBake()
    {
        var (mesh, closed) = Land();
        var path = new NavMeshPath();
        var from = new Vector3(6, 0, 6);
        var into = new Vector3(6, 0, -6);

        mesh.SetSwitchableBlocking(closed, false);
        mesh.CalculatePath(from, into, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);

        // The gap south of the hut is open now: the way past it goes straight along the edge.
        mesh.CalculatePath(new Vector3(2, 0, -1), new Vector3(10, 0, -1), path);
        Assert.Equal(2, path.CornerCount);

        mesh.SetSwitchableBlocking(closed, true);
        Assert.False(mesh.CalculatePath(from, into, path));
    }

    [Fact]
    public void ASurfaceSwitchesItsMeshWithTheShapesUnderASwitchableModifier()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        for (var i = 0; i < 2; i++)
        {
            var ground = scene.CreateObject($"block {i}");
            ground.SetLayerByName("Ground");
            ground.Transform.Position = new Vector3(6 + (12 * i), -0.5f, 6);
            ground.AddComponent<BoxCollider>().Size = new Vector3(12, 1, 12);
        }

        var wall = scene.CreateObject("wall over block 1");
        wall.Transform.Position = new Vector3(18, 1.5f, 6);
        wall.AddComponent<NavMeshModifier>().Mode = NavMeshModifierMode.Switchable;
        var shape = wall.AddComponent<BoxCollider>();
        shape.Size = new Vector3(12, 3, 12);
        var surface = scene.CreateObject("level").AddComponent<NavMeshSurface>();
        host.Step();
        var baked = surface.NavMesh;
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, 6);
        var to = new Vector3(22, 0, 6);

        Assert.False(surface.CalculatePath(from, to, path));

        shape.Enabled = false;
        surface.CalculatePath(from, to, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);

        shape.Enabled = true;
        Assert.False(surface.CalculatePath(from, to, path));
        Assert.Same(baked, surface.NavMesh);
    }
}
