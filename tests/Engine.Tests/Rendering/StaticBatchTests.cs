/*
 * Checks how RenderRegistry merges static renderers into one batch per cell of space and keeps the
 * batches up to date. Host calls PrepareFrame in each frame's Render, and it is there that
 * renderers join and leave, so every change needs a Step before it can be asserted. A renderer
 * that moves leaves its batch at once and rejoins after RenderRegistry.SettleFrames still frames.
 * Batch.Version grows with each new merge, which lets the tests count merges. Two tests also
 * require that repeated merging allocates nothing.
 */
using System.Numerics;
using Brindlecote.Engine.Hosting;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Engine.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>
    /// Shared by the tests of this class, which is fine as long as merging reads its source meshes
    /// and writes elsewhere.
    /// </summary>
    private static readonly Mesh Box = Mesh.CreateBox();

    private static MeshRenderer Block(Scene scene, Vector3 position, Material material, bool isStatic = true)
    {
        var go = scene.CreateObject("Block");
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Box;
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
        return r;
    }

    /// <summary>A host that prepares the render lists every frame, as the window does.</summary>
    private static HeadlessHost Host(Scene scene) => new(scene) { Render = s => s.GetSystem<RenderRegistry>().PrepareFrame() };

    [Fact]
    public void StaticRenderersMergePerCellWithTheirColoursBakedIn()
    {
        var scene = new Scene();
        var grass = new Material(ShaderKind.Lit, Color.Gray);
        var stone = new Material(ShaderKind.Lit, Color.White);
        var blocks = Enumerable.Range(0, 10).Select(i => Block(scene, new Vector3(i * 2f, 0f, 0f), grass)).ToList();
        var far = Block(scene, new Vector3(100f, 0f, 0f), grass);
        // A different material in the same cell. It still joins the batch, because colours go into
        // the vertices and the batch's own material is white.
        var other = Block(scene, Vector3.Zero, stone);
        var moving = Block(scene, Vector3.One, grass, isStatic: false);
        var host = Host(scene);

        host.Step();

        var registry = scene.GetSystem<RenderRegistry>();
        Assert.Equal(2, registry.Batches.Count);
        var main = registry.Batches.Single(b => b.Members.Count == 11);
        var mesh = Assert.Single(main.Meshes);
        // No faces are dropped: the grass boxes stand 2 apart, and the stone box coincides with
        // the first of them but its faces point the same way, not against each other.
        Assert.Equal(11 * 24, mesh.VertexCount);
        Assert.All(blocks, b => Assert.Same(main, b.Batch));
        Assert.Same(main, other.Batch);
        Assert.NotSame(main, far.Batch);
        Assert.False(moving.IsBatched);
        // The last grass box at x = 18 ends at 18.5. The moving box would have raised the top to
        // 1.5, so 0.5 shows that it is not part of the merge.
        Assert.Equal(new Vector3(18.5f, 0.5f, 0.5f), main.Bounds.Max);
        Assert.Equal(Color.White, main.Material.Color);
        Assert.Contains(Color.Gray, mesh.Colors!);
        Assert.Contains(Color.White, mesh.Colors!);

        // A new colour is baked in at the next frame.
        var version = main.Version;
        // The change is made on the shared material, not on a renderer, so the registry has to
        // notice it for all the members that use it.
        grass.Color = new Color(0f, 1f, 0f);
        host.Step();
        Assert.True(main.Version > version);
        Assert.Contains(new Color(0f, 1f, 0f), main.Meshes[0].Colors!);
        Assert.DoesNotContain(Color.Gray, main.Meshes[0].Colors!);
    }

    [Fact]
    public void AMovingStaticRendererLeavesAndRejoinsOnceStill()
    {
        var scene = new Scene();
        var grass = new Material(ShaderKind.Lit, Color.Gray);
        var a = Block(scene, Vector3.Zero, grass);
        Block(scene, new Vector3(2f, 0f, 0f), grass);
        var host = Host(scene);
        host.Step();
        var batch = a.Batch!;
        var version = batch.Version;

        for (var i = 0; i < 5; i++)
        {
            // The first pass writes a scale of 1, which the block already has, and it is still
            // expected to leave: the write counts, not the difference.
            a.Transform.LocalScale = Vector3.One * (1f + (i * 0.1f));
            host.Step();
            Assert.False(a.IsBatched);
        }

        Assert.Single(batch.Members);
        host.Step(RenderRegistry.SettleFrames);
        Assert.Same(batch, a.Batch);
        Assert.True(batch.Version > version);
        // The last scale written was 1.4, so the top is at 0.7. This proves the cell was merged
        // with the new size and not the old one.
        Assert.Equal(1.4f * 0.5f, batch.Bounds.Max.Y, 4);
    }

    [Fact]
    public void AStaticChildOfAMovingParentStaysOutWhileTheParentMoves()
    {
        var scene = new Scene();
        var grass = new Material(ShaderKind.Lit, Color.Gray);
        var cart = scene.CreateObject("Cart");
        var wheel = Block(scene, Vector3.Zero, grass);
        wheel.Transform.SetParent(cart.Transform, false);
        var host = Host(scene);
        // One frame more than SettleFrames, because attaching the wheel to the cart may itself
        // count as a move.
        host.Step(RenderRegistry.SettleFrames + 1);
        Assert.True(wheel.IsBatched);

        // The wheel's own local position does not change here. The loop runs three times as long
        // as settling takes, so a check of the local transform alone would let the wheel rejoin
        // while the cart still rolls.
        for (var i = 1; i <= 3 * RenderRegistry.SettleFrames; i++)
        {
            cart.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            host.Step();
            Assert.False(wheel.IsBatched, $"rejoined at frame {i} while moving");
        }

        host.Step(RenderRegistry.SettleFrames);
        Assert.True(wheel.IsBatched);
        Assert.Equal(3 * RenderRegistry.SettleFrames * 0.1f, wheel.Batch!.Bounds.Center.X, 3);
    }

    [Fact]
    public void MergingACellAgainAfterAMemberSwaysAllocatesNothingOnceWarm()
    {
        // A row of touching tiles (their shared faces are left out) and a tree that sways and
        // stands still again, as a chopped one does: each sway merges the cell twice.
        var scene = new Scene();
        var grass = new Material(ShaderKind.Lit, Color.Gray);
        var bark = new Material(ShaderKind.Lit, new Color(0.4f, 0.25f, 0.1f));
        for (var i = 0; i < 8; i++)
        {
            Block(scene, new Vector3(i, 0f, 0f), grass);
        }

        var tree = Block(scene, new Vector3(3f, 1f, 0f), bark);
        var host = Host(scene);
        host.Step();
        var batch = tree.Batch!;
        var mesh = batch.Meshes[0];
        // Eight tiles have 192 vertices and lose 7 contacts × 8 = 56; the tree adds 24 and its
        // contact with the tile hides 8, so 152 remain.
        var still = mesh.VertexCount;

        void Sway()
        {
            for (var i = 0; i < 3; i++)
            {
                tree.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f * (i % 2 == 0 ? 1f : -1f));
                host.Step();
            }

            tree.Transform.Rotation = Quaternion.Identity;
            // Setting the rotation back is a move as well, so the still frames are counted after
            // it.
            host.Step(RenderRegistry.SettleFrames + 1);
        }

        // The first round lets the buffers grow to their full size; the allocation count starts
        // after it.
        Sway();
        var version = batch.Version;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Sway();
        Sway();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        // Two rounds, each with one merge as the tree leaves and one as it returns. The frames in
        // between, while it is already out, must not merge again.
        Assert.Equal(version + 4, batch.Version);
        Assert.Same(batch, tree.Batch);
        Assert.Same(mesh, batch.Meshes[0]);
        Assert.Equal(still, mesh.VertexCount);

        // Out of the batch go the tree's box but for its hidden bottom, and back comes the top of the tile it stood on.
        tree.Transform.Position += Vector3.UnitY;
        host.Step();
        // In numbers: 152 - 20 + 4 = 136, which is the row of tiles alone.
        Assert.Equal(still - (24 - 4) + 4, mesh.VertexCount);
        // The mesh keeps its storage when it shrinks, so its lists must end at the new count and
        // not show leftover vertices of the tree.
        Assert.Equal(mesh.VertexCount, mesh.Positions.Count);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Count);
        Assert.Equal(mesh.TriangleCount * 3, mesh.Indices.Count);
        Assert.DoesNotContain(bark.Color, mesh.Colors!);
    }

    [Fact]
    public void ACellWhoseOnlyMemberSwaysKeepsItsBatchAndMeshes()
    {
        // The cell empties while the tree moves: the batch leaves the drawn list, not the cell.
        var scene = new Scene();
        var tree = Block(scene, Vector3.Zero, new Material(ShaderKind.Lit, Color.Gray));
        var host = Host(scene);
        var registry = scene.GetSystem<RenderRegistry>();
        host.Step();
        var batch = tree.Batch!;
        var mesh = batch.Meshes[0];
        var drawnWhileMoving = 0;

        void Sway()
        {
            tree.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f);
            host.Step();
            // Adds up the batches drawn in the moving frame of all three rounds, so the final 0
            // covers each of them.
            drawnWhileMoving += registry.Batches.Count;
            tree.Transform.Rotation = Quaternion.Identity;
            host.Step(RenderRegistry.SettleFrames + 1);
        }

        Sway();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Sway();
        Sway();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.Equal(0, allocated);
        Assert.Equal(0, drawnWhileMoving);
        Assert.Same(batch, tree.Batch);
        Assert.Same(batch, Assert.Single(registry.Batches));
        Assert.Same(mesh, Assert.Single(batch.Meshes));
        Assert.Equal(24, mesh.VertexCount);
    }

    [Fact]
    public void SwitchingOffOrMakingAMaterialUnmergeableTakesRenderersOut()
    {
        var scene = new Scene();
        var grass = new Material(ShaderKind.Lit, Color.Gray);
        var a = Block(scene, Vector3.Zero, grass);
        var b = Block(scene, new Vector3(2f, 0f, 0f), grass);
        var host = Host(scene);
        host.Step();

        // An inactive object leaves in the same way as a moving one, and its neighbour stays on
        // alone in the batch.
        a.GameObject.SetActive(false);
        host.Step();
        Assert.Single(scene.GetSystem<RenderRegistry>().Batches.Single().Members);

        // A cutoff height is a value of the material itself and is not baked into vertices as the
        // colour is, so a renderer using it has to be drawn separately.
        grass.SetFloat(Material.CutoffHeightId, 1f);
        host.Step();
        Assert.False(b.IsBatched);
        Assert.Empty(scene.GetSystem<RenderRegistry>().Batches);

        a.GameObject.SetActive(true);
        a.GameObject.Destroy();
        host.Step();
        Assert.DoesNotContain(a, scene.GetSystem<RenderRegistry>().Renderers);
    }
}
