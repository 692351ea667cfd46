/*
 * Measures three costs of rendering a static level: preparing a frame when nothing moves, merging
 * a batch again after a block is toggled, and testing renderers against a camera frustum. The
 * benchmarks share no state, as each Setup has LevelFixture build a fresh scene with the same
 * content. The first two must call PrepareFrame often enough in Setup for the level to settle, or
 * their timings would include the first merging. The culling case never prepares a frame and works
 * on its own list of renderers.
 */
using System.Numerics;
using Brindlecote.Engine;
using Brindlecote.Engine.Rendering;

namespace Brindlecote.Bench.Rendering;

/// <summary>Builds the stress level's static content: 400 blocks, 200 two-part trees, 100 rocks, 10 five-part warehouses.</summary>
internal static class LevelFixture
{
    /// <summary>
    /// Adds 950 renderers: 400 blocks, 200 × 2 tree parts, 100 rocks and 10 × 5 warehouse boxes.
    /// The benchmark names quote this total, so a change here must be carried over to them.
    /// </summary>
    public static (Scene Scene, RenderRegistry Registry, List<MeshRenderer> Blocks) Build()
    {
        var scene = new Scene();
        var registry = scene.GetSystem<RenderRegistry>();
        var blocks = new List<MeshRenderer>();
        var block = Mesh.CreateBox(new Vector3(11.8f, 1f, 11.8f));
        var trunk = Mesh.CreateCylinder(0.3f, 1.6f, 8);
        var crown = Mesh.CreateCone(1.4f, 2.8f, 10);
        var rock = Mesh.CreateSphere(0.9f, 8, 6);
        var box = Mesh.CreateBox();
        Material[] materials = [new(ShaderKind.Lit, Color.Gray), new(ShaderKind.Lit, Color.White), new(ShaderKind.Lit, Color.Black)];
        // The fixed seed repeats the same level on each build. Materials and positions draw from
        // this one sequence, so an extra part or draw shifts everything placed after it.
        var random = new Random(7);

        // Without a parent the position is in world space; with one it is an offset from that
        // parent.
        MeshRenderer Add(Mesh mesh, Vector3 position, Transform? parent = null)
        {
            var go = scene.CreateObject("Part", parent);
            go.Transform.LocalPosition = position;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = materials[random.Next(materials.Length)];
            r.IsStatic = true;
            return r;
        }

        // Blocks sit 12 units apart, from -114 to 114 on both axes; being 11.8 wide, they leave
        // gaps of 0.2.
        for (var x = 0; x < 20; x++)
        {
            for (var z = 0; z < 20; z++)
            {
                blocks.Add(Add(block, new Vector3((x * 12f) - 114f, -0.5f, (z * 12f) - 114f)));
            }
        }

        // The first 200 roots become trees and the last 100 rocks. The roots carry no renderer
        // themselves.
        for (var i = 0; i < 300; i++)
        {
            var root = scene.CreateObject("Giver");
            root.Transform.Position = new Vector3(random.Next(-120, 120), 0f, random.Next(-120, 120));
            if (i < 200)
            {
                Add(trunk, new Vector3(0f, 0.8f, 0f), root.Transform);
                Add(crown, new Vector3(0f, 2.9f, 0f), root.Transform);
            }
            else
            {
                Add(rock, new Vector3(0f, 0.5f, 0f), root.Transform);
            }
        }

        for (var i = 0; i < 50; i++)
        {
            Add(box, new Vector3((i * 4f) - 100f, 2f, 95f));
        }

        return (scene, registry, blocks);
    }
}

/// <summary>The per-frame bookkeeping of a settled level: nothing moved, nothing to merge.</summary>
public sealed class SettledStaticLevelBenchmark : Benchmark
{
    private RenderRegistry registry = null!;

    public override string Name => "rendering: prepare a settled level of 950 static renderers, one frame";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 100;

    public override void Setup()
    {
        (_, registry, _) = LevelFixture.Build();
        // Runs SettleFrames + 1 frames, one past the threshold, so that Iterate starts with the
        // merging done.
        for (var i = 0; i <= RenderRegistry.SettleFrames; i++)
        {
            registry.PrepareFrame();
        }
    }

    public override void Iterate() => registry.PrepareFrame();
}

/// <summary>A ground block switching look: it leaves its batch and joins again, so its 64-unit cell is merged twice.</summary>
public sealed class BatchRebuildBenchmark : Benchmark
{
    private RenderRegistry registry = null!;
    private MeshRenderer block = null!;

    public override string Name => "rendering: one block off and on again, its batch merged twice";

    public override int MeasuredIterations => 200;

    public override double BudgetMicroseconds => 2_000;

    // The merged meshes are refilled in place: once warm, merging again allocates nothing.
    public override bool MustNotAllocate => true;

    public override void Setup()
    {
        List<MeshRenderer> blocks;
        (_, registry, blocks) = LevelFixture.Build();
        // Blocks are added z first, so index 210 is x = 10, z = 10: the block at (6, -0.5, 6),
        // near the middle of the level.
        block = blocks[210];
        for (var i = 0; i <= RenderRegistry.SettleFrames; i++)
        {
            registry.PrepareFrame();
        }
    }

    /// <summary>
    /// Each change needs its own PrepareFrame; with a single call at the end the block would look
    /// unchanged. Ending enabled gives the next iteration the same start.
    /// </summary>
    public override void Iterate()
    {
        block.Enabled = false;
        registry.PrepareFrame();
        block.Enabled = true;
        registry.PrepareFrame();
    }
}

/// <summary>Culling the level's renderers against the game's camera.</summary>
public sealed class FrustumCullingBenchmark : Benchmark
{
    private readonly List<MeshRenderer> renderers = [];
    private Camera camera = null!;
    /// <summary>
    /// Keeps the count beyond Iterate, so the culling loop has a result that is used.
    /// </summary>
    private int visible;

    public override string Name => "rendering: cull 950 renderers against the follow camera";

    public override string Unit => "frame";

    public override double BudgetMicroseconds => 200;

    public override void Setup()
    {
        var (scene, registry, _) = LevelFixture.Build();
        var go = scene.CreateObject("Camera");
        go.Transform.Position = new Vector3(0f, 13.5f, -10f);
        go.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        camera = go.AddComponent<Camera>();
        renderers.AddRange(registry.Renderers);
    }

    public override void Iterate()
    {
        var frustum = camera.Frustum;
        var count = 0;
        foreach (var r in renderers)
        {
            if (frustum.Intersects(r.WorldBounds))
            {
                count++;
            }
        }

        visible = count;
    }

    public override void Teardown() => GC.KeepAlive(visible);
}
