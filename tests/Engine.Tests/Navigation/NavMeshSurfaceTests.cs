/*
 * Checks how a surface component turns a scene's colliders into a navigation mesh and answers path
 * queries from it. Each test builds a scene from box colliders through Box, bakes, and compares
 * corners, status or mesh identity with figures worked out from the box sizes. Level supplies the
 * shared three-block scene, already stepped once so that the bake at start has run; the tests that
 * need other ground build their own, turn BakeOnStart off and call Bake themselves. The expected
 * positions rest on an agent radius of 0.4 around walls and edges.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Navigation;
using Brindlecote.Engine.Physics;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tests.Navigation;

public sealed class NavMeshSurfaceTests
{
    /// <summary>
    /// Layer and position are set before the collider is added, so it joins the scene already in
    /// place. The box spans center ± size / 2, and the collider is returned so that callers can
    /// make it a trigger or reach its object.
    /// </summary>
    private static BoxCollider Box(Scene scene, string name, Vector3 center, Vector3 size, string layer = "Default")
    {
        var go = scene.CreateObject(name);
        go.SetLayerByName(layer);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Three ground blocks in a row along x (0–12, 12–24, 24–36), the middle one still locked.</summary>
    private static (HeadlessHost Host, NavMeshSurface Surface, NavMeshModifier Lock) Level()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        for (var i = 0; i < 3; i++)
        {
            // Centred at y -0.5 with height 1, each block has its top at y 0; x centres of 6, 18
            // and 30 make the 12-wide blocks touch without a gap.
            Box(scene, $"block {i}", new Vector3(6 + (12 * i), -0.5f, 6), new Vector3(12, 1, 12), "Ground");
        }

        // Single throws unless just one root has this name, so renaming the blocks above fails
        // here instead of leaving block 1 unlocked.
        var locked = scene.Roots.Single(r => r.Name == "block 1").AddComponent<NavMeshModifier>();
        locked.Mode = NavMeshModifierMode.Obstacle;

        // A wall in the first block, a character, and an action trigger across the way.
        Box(scene, "wall", new Vector3(6, 1, 9), new Vector3(1, 2, 6));
        var player = scene.CreateObject("player");
        player.SetLayerByName("Character");
        player.Transform.Position = new Vector3(30, 1, 3);
        player.AddComponent<CapsuleCollider>();
        // The trigger spans x 26–30 and z 1–5 and the player stands at x 30, z 3, so the straight
        // line at z 3 in the first test runs through both.
        Box(scene, "action volume", new Vector3(28, 1, 3), new Vector3(4, 2, 4)).IsTrigger = true;

        var surface = scene.CreateObject("level").AddComponent<NavMeshSurface>();
        // The bake at start happens in this step, so the scene must be complete before it; a later
        // change to the lock shows only after another bake.
        host.Step();
        return (host, surface, locked);
    }

    [Fact]
    public void TheLevelBakesAtStartFromItsGroundAndSolidShapes()
    {
        var (_, surface, _) = Level();
        var path = new NavMeshPath();

        Assert.NotNull(surface.NavMesh);
        Assert.True(surface.CalculatePath(new Vector3(2, 0, 9), new Vector3(10, 0, 9), path));

        // Around the wall (x 5.5–6.5, z 6–12): the way turns at its end, keeping the agent's radius.
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount > 2);
        // Widened by 0.4 the wall covers x 5.1–6.9 from z 5.6 on; using 0.399 leaves a thousandth
        // for rounding, so a corner lying on that border still passes.
        Assert.All(path.Corners.ToArray(), c => Assert.False(c.X is > 5.5f - 0.399f and < 6.5f + 0.399f && c.Z > 6f - 0.399f, $"{c} is inside the widened wall"));

        // Characters and triggers are not obstacles: the way past them is straight.
        surface.CalculatePath(new Vector3(26, 0, 3), new Vector3(34, 0, 3), path);
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void OpeningALockedBlockAndRebakingJoinsTheGround()
    {
        var (_, surface, locked) = Level();
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, 3);
        var to = new Vector3(30, 0, 3);

        surface.CalculatePath(from, to, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        // The obstacle block starts at x 12, so the walkable part of block 0 ends one radius
        // earlier, at 11.6, and the partial path stops there.
        Assert.Equal(12 - 0.4f, path.Corners[^1].X, 3);

        locked.Mode = NavMeshModifierMode.Walkable;
        surface.Bake();

        surface.CalculatePath(from, to, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Two corners mean that no gap is left at x 12 or x 24; z 3 also clears the wall, whose
        // widened end is at z 5.6.
        Assert.Equal([from, to], path.GetCorners());
    }

    [Fact]
    public void ABakeInTheBackgroundReadsTheShapesWhenStartedAndIsWaitedForByTheFirstQuery()
    {
        var (host, surface, locked) = Level();
        var path = new NavMeshPath();
        var from = new Vector3(2, 0, 3);
        var to = new Vector3(30, 0, 3);

        locked.Mode = NavMeshModifierMode.Walkable;
        surface.BakeInBackground();

        // Shapes changed after the start do not reach that bake; a frame does not take it in.
        locked.Mode = NavMeshModifierMode.Obstacle;
        host.Step();
        Assert.True(surface.IsBakingInBackground);

        // The query waits for the bake and takes its mesh in. Complete shows that the mesh came
        // from the Walkable mode read at the start, since Obstacle would give Partial.
        Assert.True(surface.CalculatePath(from, to, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.False(surface.IsBakingInBackground);

        // A bake in place meanwhile wins over a background bake still to be taken in.
        locked.Mode = NavMeshModifierMode.Walkable;
        surface.BakeInBackground();
        locked.Mode = NavMeshModifierMode.Obstacle;
        // This bake reads Obstacle while the pending one read Walkable, so the status below tells
        // which mesh won: Partial means the query did not bring the background result back.
        var inPlace = surface.Bake();
        Assert.False(surface.IsBakingInBackground);
        Assert.Same(inPlace, surface.NavMesh);
        surface.CalculatePath(from, to, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void ATurnedBoxOnTheGroundLayerIsARampUpToAPlatform()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        Box(scene, "ground", new Vector3(10, -0.5f, 10), new Vector3(20, 1, 20), "Ground");
        Box(scene, "platform", new Vector3(15, 1, 10), new Vector3(6, 2, 10), "Ground");

        // A slab whose top runs from (6, 0) up to (12, 2) between z 8 and 12.
        var slope = MathF.Atan2(2, 6) * 180 / MathF.PI;
        var turn = Math3D.Euler(0, 0, slope);
        // Which sign of the angle lifts the +x end depends on the rotation convention, so the x
        // axis is turned as a trial and the angle flipped if it points down.
        if (Math3D.Rotate(turn, Vector3.UnitX).Y < 0)
        {
            turn = Math3D.Euler(0, 0, -slope);
        }

        // The slab is as long as the slope itself: √(6² + 2²) = √40, about 6.32.
        var ramp = Box(scene, "ramp", Vector3.Zero, new Vector3(MathF.Sqrt(40), 0.2f, 4), "Ground");
        ramp.Transform.Rotation = turn;
        // The middle of the top face belongs at (9, 1, 10). The centre lies half the thickness,
        // 0.1, below it along the slab's own turned up axis, not world y, so the face meets the
        // ground at x 6 and the platform at x 12.
        ramp.Transform.Position = new Vector3(9, 1, 10) - Math3D.Rotate(turn, new Vector3(0, 0.1f, 0));
        var surface = scene.CreateObject("level").AddComponent<NavMeshSurface>();
        surface.BakeOnStart = false;
        var mesh = surface.Bake();
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(2, 0, 18), new Vector3(16, 2, 10), path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2f, path.Corners[^1].Y, 2);
        // With a reach of 0.1 only mesh on the ramp itself can answer, as the ground lies a whole
        // unit lower.
        Assert.True(mesh.SamplePosition(new Vector3(9, 1, 10), 0.1f, out var onRamp));
        Assert.Equal(1f, onRamp.Position.Y, 2);
        Assert.True(surface.LastBakeTime > TimeSpan.Zero);
    }

    [Fact]
    public void TheDebugDrawerShowsEachEdgeOnceAndFollowsARebake()
    {
        var (host, surface, locked) = Level();
        var drawer = surface.GameObject.AddComponent<NavMeshDebugDrawer>();
        var lines = host.Scene.GetSystem<DebugLines>();
        lines.Visible = true;

        host.Scene.BeginFrame(1.0 / 60.0);
        var view = drawer.View!;
        // An edge shared by two polygons counts once as an inner edge; drawing each polygon's
        // outline by itself would give more lines than this sum.
        Assert.Equal(view.InnerEdgeCount + view.BorderEdgeCount, lines.Lines.Count);
        Assert.Equal(surface.NavMesh!.PolygonCount, view.Loops.Length);
        Assert.All(lines.Lines, l => Assert.Equal(0.05f, l.From.Y, 3));
        host.Scene.EndFrame();

        locked.Mode = NavMeshModifierMode.Walkable;
        surface.Bake();
        host.Step();
        // The step gives the drawer a frame in which to notice the new mesh; a view kept from the
        // old one would be the same object.
        Assert.NotSame(view, drawer.View);
    }

    [Fact]
    public void GroundNotShownYetCountsOnlyWhenInactiveShapesAreIncluded()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        Box(scene, "open block", new Vector3(6, -0.5f, 6), new Vector3(12, 1, 12), "Ground");
        var hidden = Box(scene, "hidden block", new Vector3(18, -0.5f, 6), new Vector3(12, 1, 12), "Ground").GameObject;
        var wall = Box(scene, "wall", new Vector3(18, 1, 4), new Vector3(1, 2, 8));
        // As a child the wall turns inactive together with the block, so both are missing from the
        // first bake and present in the second.
        wall.Transform.SetParent(hidden.Transform);
        hidden.SetActive(false);
        var surface = scene.CreateObject("level").AddComponent<NavMeshSurface>();
        surface.BakeOnStart = false;
        var path = new NavMeshPath();

        surface.Bake();
        Assert.False(surface.CalculatePath(new Vector3(2, 0, 2), new Vector3(22, 0, 2), path));

        surface.IncludeInactive = true;
        surface.Bake();
        Assert.True(surface.CalculatePath(new Vector3(2, 0, 2), new Vector3(22, 0, 2), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The wall spans x 17.5–18.5 and z 0–8, so a valid corner is past its end or a radius to
        // one side. The straight line at z 2 would cross it, hence more than two corners.
        Assert.All(path.Corners.ToArray(), c => Assert.True(c.Z > 8f || c.X is < 17.5f - 0.399f or > 18.5f + 0.399f, $"{c} is inside the hidden wall"));
        Assert.True(path.CornerCount > 2);
    }

    [Fact]
    public void AModifierOnGroundNotShownYetCountsWhenInactiveShapesAreIncluded()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        Box(scene, "open block", new Vector3(6, -0.5f, 6), new Vector3(12, 1, 12), "Ground");
        // On the Default layer this block is ground only through the Walkable modifier added next,
        // so the path to x 22 fails if an inactive object's modifier is missed.
        var hidden = Box(scene, "hidden block", new Vector3(18, -0.5f, 6), new Vector3(12, 1, 12)).GameObject;
        hidden.AddComponent<NavMeshModifier>().Mode = NavMeshModifierMode.Walkable;
        hidden.SetActive(false);
        var surface = scene.CreateObject("level").AddComponent<NavMeshSurface>();
        surface.BakeOnStart = false;
        surface.IncludeInactive = true;
        surface.Bake();

        var path = new NavMeshPath();
        Assert.True(surface.CalculatePath(new Vector3(2, 0, 2), new Vector3(22, 0, 2), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }
}
