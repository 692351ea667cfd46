using System.Diagnostics;
using System.Numerics;
using Brindlecote.Engine.Rendering;
using Raylib_cs;
using EngineColor = Brindlecote.Engine.Rendering.Color;
using EngineMaterial = Brindlecote.Engine.Rendering.Material;
using EngineMesh = Brindlecote.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// Draws a scene through its main camera: the static batches and the single opaque renderers
/// that the camera can see, then those shown through occluders (see <see cref="SilhouettePass"/>),
/// then transparent renderers far to near, then particles, then world overlays and debug lines,
/// then screen overlays. Call <see cref="Render"/> between raylib's
/// <c>BeginDrawing</c> and <c>EndDrawing</c>; needs an open window.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly EngineColor NoCameraBackground = new(0.1f, 0.11f, 0.13f);

    private readonly GpuMeshCache meshes = new();
    /// <summary>Copies of one mesh and material drawn alone beyond this count go in one instanced draw.</summary>
    private const int InstancingThreshold = 8;

    private readonly LitShader shader = new();
    private readonly LitShader cutShader = new(cut: true);
    private readonly LitShader plainShader = new(textured: false);
    private readonly LitShader instancedShader = new(instanced: true);
    private readonly LitShader cutInstancedShader = new(instanced: true, cut: true);
    private readonly SilhouettePass silhouettes = new();
    private readonly InstanceGroups<CutGroupKey> cutGroups = new();
    private readonly InstanceGroups<DrawGroupKey> groups = new();
    private readonly Dictionary<CutMeshKey, CutMesh> cutMeshes = [];
    private readonly List<CutMeshKey> staleCuts = [];
    private int frameNumber;
    private readonly List<IRenderOverlay> overlays = [];
    private readonly List<(float Distance, MeshRenderer Renderer)> transparent = [];
    private readonly List<MeshRenderer> cutOff = [];
    private readonly RenderContext context;
    private readonly ParticleDrawer particles;
    private readonly Texture2D white;
    private RlMaterial material;
    private RlMaterial cutMaterial;
    private RlMaterial plainMaterial;
    private RlMaterial instancedMaterial;
    private RlMaterial cutInstancedMaterial;
    private long meshTicks;
    private long overlayTicks;
    private int renderedFrames;
    private int drawCalls;
    private int instancedDraws;
    private int vertices;

    public SceneRenderer()
    {
        Textures = new TextureCache();
        context = new RenderContext(Textures);
        particles = new ParticleDrawer(Textures);
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        cutMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        cutMaterial.Shader = cutShader.Shader;
        plainMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plainShader.Shader;
        instancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader.Shader;
        cutInstancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        cutInstancedMaterial.Shader = cutInstancedShader.Shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>GPU copies of engine textures, shared with the overlays.</summary>
    public TextureCache Textures { get; }

    /// <summary>Counts of the last frame.</summary>
    public RenderStats LastStats { get; private set; }

    /// <summary>Mean milliseconds per frame spent handing the scene's meshes to the driver (culling and batching included).</summary>
    public double MeanMeshMs => renderedFrames == 0 ? 0 : Stopwatch.GetElapsedTime(0, meshTicks).TotalMilliseconds / renderedFrames;

    /// <summary>Mean milliseconds per frame spent in particles, overlays (world and screen) and debug lines.</summary>
    public double MeanOverlayMs => renderedFrames == 0 ? 0 : Stopwatch.GetElapsedTime(0, overlayTicks).TotalMilliseconds / renderedFrames;

    /// <summary>Adds an overlay drawn every frame from now on (see <see cref="IRenderOverlay"/>).</summary>
    public void AddOverlay(IRenderOverlay overlay)
    {
        overlays.Add(overlay);

        // Stable: overlays of equal order keep the order they were added in.
        var sorted = overlays.OrderBy(o => o.Order).ToList();
        overlays.Clear();
        overlays.AddRange(sorted);
    }

    public void RemoveOverlay(IRenderOverlay overlay) => overlays.Remove(overlay);

    /// <summary>Draws <paramref name="scene"/> into a view of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Render(Scene scene, int width, int height)
    {
        var startTicks = Stopwatch.GetTimestamp();
        drawCalls = 0;
        instancedDraws = 0;
        vertices = 0;
        var registry = scene.GetSystem<RenderRegistry>();
        registry.SetViewport(width, height);
        registry.PrepareFrame();
        var camera = registry.MainCamera;
        context.Scene = scene;
        context.Camera = camera;
        context.Width = width;
        context.Height = height;

        Raylib_cs.Raylib.ClearBackground(RaylibSpace.ToRaylib(camera?.BackgroundColor ?? NoCameraBackground));
        var batchesDrawn = 0;
        var renderersDrawn = 0;
        var culled = 0;
        if (camera is not null)
        {
            Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
            var view = RaylibSpace.ToRaylib(camera);
            Raylib_cs.Raylib.BeginMode3D(view);
            SetLight(registry);
            var frustum = camera.Frustum;

            // Indexed loops: foreach over these read-only lists would box an enumerator every frame.
            var batches = registry.Batches;
            for (var b = 0; b < batches.Count; b++)
            {
                var batch = batches[b];
                if (!frustum.Intersects(batch.Bounds))
                {
                    culled++;
                    continue;
                }

                batchesDrawn++;
                var batchMeshes = batch.Meshes;
                for (var m = 0; m < batchMeshes.Count; m++)
                {
                    Draw(batchMeshes[m], batch.Material, RaylibSpace.WorldModelMatrix, float.MaxValue);
                }
            }

            var cameraPosition = camera.Transform.Position;
            transparent.Clear();
            cutOff.Clear();
            silhouettes.Members.Clear();
            var renderers = registry.Renderers;
            for (var i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (r.IsBatched || r.Mesh is not { } mesh || r.SharedMaterial is not { } mat)
                {
                    continue;
                }

                var bounds = r.WorldBounds;
                if (!frustum.Intersects(bounds))
                {
                    culled++;
                    continue;
                }

                renderersDrawn++;
                if (mat.IsTransparent)
                {
                    transparent.Add((Vector3.DistanceSquared(bounds.Center, cameraPosition), r));
                    continue;
                }

                if (mat.HasCutoff)
                {
                    cutOff.Add(r);
                    continue;
                }

                if (SilhouettePass.Takes(r, mat))
                {
                    silhouettes.Members.Add(r);
                    continue;
                }

                Collect(mesh, mat, RaylibSpace.ModelMatrix(r.Transform.LocalToWorld));
            }

            DrawGroups();

            if (cutOff.Count > 0)
            {
                // A cut model is open at the top: its inside must show, so both sides are drawn.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                DrawCutGroups();

                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
            }

            if (silhouettes.Members.Count > 0)
            {
                var (draws, silhouetteVertices) = silhouettes.DrawHidden(meshes);
                drawCalls += draws;
                vertices += silhouetteVertices;
                foreach (var r in silhouettes.Members)
                {
                    Draw(r.Mesh!, r.SharedMaterial!, RaylibSpace.ModelMatrix(r.Transform.LocalToWorld), float.MaxValue);
                }
            }

            if (transparent.Count > 0)
            {
                transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var (_, r) in transparent)
                {
                    DrawRenderer(r, r.Mesh!, r.SharedMaterial!);
                }

                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }

            var meshesDone = Stopwatch.GetTimestamp();
            meshTicks += meshesDone - startTicks;
            particles.Draw(scene, view, RaylibSpace.ToRaylib(camera.Transform.Up));
            foreach (var overlay in overlays)
            {
                overlay.DrawWorld(context);
            }

            DrawDebugLines(scene);
            overlayTicks += Stopwatch.GetTimestamp() - meshesDone;
            Raylib_cs.Raylib.EndMode3D();
        }

        var screenStart = Stopwatch.GetTimestamp();
        foreach (var overlay in overlays)
        {
            overlay.DrawScreen(context);
        }

        overlayTicks += Stopwatch.GetTimestamp() - screenStart;
        renderedFrames++;

        meshes.EndFrame();
        SweepCutMeshes();
        frameNumber++;
        LastStats = new RenderStats(drawCalls, batchesDrawn, renderersDrawn, culled, vertices, instancedDraws);
    }

    public void Dispose()
    {
        meshes.Dispose();
        Textures.Dispose();
        shader.Dispose();
        cutShader.Dispose();
        plainShader.Dispose();
        instancedShader.Dispose();
        cutInstancedShader.Dispose();
        silhouettes.Dispose();

        // The default materials' maps arrays are raylib's; the shaders and textures were freed above.
        Raylib_cs.Raylib.MemFree(material.Maps);
        Raylib_cs.Raylib.MemFree(cutMaterial.Maps);
        Raylib_cs.Raylib.MemFree(plainMaterial.Maps);
        Raylib_cs.Raylib.MemFree(instancedMaterial.Maps);
        Raylib_cs.Raylib.MemFree(cutInstancedMaterial.Maps);
    }

    private void SetLight(RenderRegistry registry)
    {
        var sun = registry.Sun;
        var direction = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)) : Vector3.Normalize(sun.Direction);
        var color = sun is null ? new EngineColor(0.65f, 0.62f, 0.58f) : sun.Color * sun.Intensity;
        var (sky, ground) = registry.Ambient;
        shader.SetLight(RaylibSpace.ToRaylib(direction), Rgb(color), Rgb(sky), Rgb(ground));
        cutShader.SetLight(RaylibSpace.ToRaylib(direction), Rgb(color), Rgb(sky), Rgb(ground));
        plainShader.SetLight(RaylibSpace.ToRaylib(direction), Rgb(color), Rgb(sky), Rgb(ground));
        instancedShader.SetLight(RaylibSpace.ToRaylib(direction), Rgb(color), Rgb(sky), Rgb(ground));
        cutInstancedShader.SetLight(RaylibSpace.ToRaylib(direction), Rgb(color), Rgb(sky), Rgb(ground));

        static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    }

    /// <summary>Draws one renderer alone; with a "CutoffHeight" nothing above that height over the renderer's origin shows.</summary>
    private void DrawRenderer(MeshRenderer r, EngineMesh mesh, EngineMaterial mat)
    {
        var (drawn, model, cutoffY) = Placement(r, mesh, mat);
        Draw(drawn, mat, model, cutoffY);
    }

    /// <summary>What to draw for a renderer, where (raylib's model matrix), and its world cut-off height (none: the largest float).</summary>
    private (EngineMesh Mesh, Matrix4x4 Model, float CutoffY) Placement(MeshRenderer r, EngineMesh mesh, EngineMaterial mat)
    {
        var transform = r.Transform;
        var localToWorld = transform.LocalToWorld;
        var cutoffY = float.MaxValue;
        if (mat.HasCutoff)
        {
            var height = mat.GetFloat(EngineMaterial.CutoffHeightId);
            cutoffY = transform.Position.Y + height;

            // Upright (turned about y, scaled alike): local heights map straight to world heights,
            // so triangles wholly above the cut can be left out before they cost anything.
            var localHeight = height / localToWorld.M22;
            if (localToWorld.M12 == 0f && localToWorld.M32 == 0f && localToWorld.M22 > 0f && MathF.Abs(localHeight) < 1e6f)
            {
                mesh = BelowCut(mesh, localHeight);
            }
        }

        return (mesh, RaylibSpace.ModelMatrix(localToWorld), cutoffY);
    }

    /// <summary>
    /// Draws this frame's cut renderers: copies of one mesh and look in one instanced call, each
    /// with its own cut-off height carried in its model matrix, the rest one by one.
    /// </summary>
    private void DrawCutGroups()
    {
        foreach (var r in cutOff)
        {
            var mat = r.SharedMaterial!;
            var (mesh, model, cutoffY) = Placement(r, r.Mesh!, mat);

            // The bottom row of raylib's column-major model matrix is M41..M44 here.
            model.M41 = cutoffY;
            cutGroups.Add(CutGroupKey.Of(mesh, mat), mat, model);
        }

        foreach (var group in cutGroups.Drawn)
        {
            var key = group.Key;
            if (group.Count == 1)
            {
                var model = group.Models[0];
                var cutoffY = model.M41;
                model.M41 = 0f;
                Draw(key.Mesh, group.Material!, model, cutoffY);
            }
            else if (meshes.TryGet(key.Mesh, out RlMesh gpu))
            {
                cutInstancedShader.SetDraw(key.Lit, 0f);
                cutInstancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(key.Color);
                cutInstancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = key.Texture is { } texture ? Textures.Get(texture) : white;
                fixed (Matrix4x4* models = group.Models)
                {
                    Raylib_cs.Raylib.DrawMeshInstanced(gpu, cutInstancedMaterial, models, group.Count);
                }

                drawCalls++;
                instancedDraws++;
                vertices += gpu.VertexCount * group.Count;
            }
        }

        cutGroups.EndFrame();
    }

    /// <summary>
    /// <paramref name="mesh"/> without its triangles above <paramref name="height"/>, rounded up to
    /// a step so that a cut being tweened makes a new copy every few frames rather than every frame.
    /// </summary>
    private EngineMesh BelowCut(EngineMesh mesh, float height)
    {
        const float Step = 0.25f;
        var key = new CutMeshKey(mesh, mesh.Version, (int)MathF.Ceiling(height / Step));
        if (!cutMeshes.TryGetValue(key, out var entry))
        {
            entry = new CutMesh(mesh.Below(key.Step * Step));
            cutMeshes.Add(key, entry);
        }

        entry.LastUsed = frameNumber;
        return entry.Mesh;
    }

    /// <summary>Forgets cut copies not drawn for a while (cuts passed, meshes changed, houses gone).</summary>
    private void SweepCutMeshes()
    {
        if (frameNumber % 600 != 0)
        {
            return;
        }

        foreach (var (key, entry) in cutMeshes)
        {
            if (frameNumber - entry.LastUsed > 600)
            {
                staleCuts.Add(key);
            }
        }

        foreach (var key in staleCuts)
        {
            cutMeshes.Remove(key);
        }

        staleCuts.Clear();
    }

    private void Draw(EngineMesh mesh, EngineMaterial mat, Matrix4x4 model, float cutoffY)
    {
        if (!meshes.TryGet(mesh, out RlMesh gpu))
        {
            return;
        }

        // Only a cut needs the program that can discard, only a texture one that samples; software
        // GL runs the fragment program for every pixel, so each draw takes the shortest that fits.
        var cut = cutoffY < float.MaxValue;
        var (program, target) = cut ? (cutShader, cutMaterial) : mat.MainTexture is null ? (plainShader, plainMaterial) : (shader, material);
        program.SetDraw(mat.Shader != ShaderKind.Unlit, cutoffY);
        target.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(mat.Color);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.MainTexture is { } texture ? Textures.Get(texture) : white;
        Raylib_cs.Raylib.DrawMesh(gpu, target, model);
        drawCalls++;
        vertices += gpu.VertexCount;
    }

    /// <summary>Queues one opaque, uncut copy of a mesh for <see cref="DrawGroups"/>.</summary>
    private void Collect(EngineMesh mesh, EngineMaterial mat, Matrix4x4 model) => groups.Add(new DrawGroupKey(mesh, mat), mat, model);

    /// <summary>Draws the queued copies: many of one kind in one instanced call, the rest one by one.</summary>
    private void DrawGroups()
    {
        foreach (var group in groups.Drawn)
        {
            var (mesh, mat) = group.Key;
            if (group.Count < InstancingThreshold)
            {
                for (var i = 0; i < group.Count; i++)
                {
                    Draw(mesh, mat, group.Models[i], float.MaxValue);
                }
            }
            else if (meshes.TryGet(mesh, out RlMesh gpu))
            {
                instancedShader.SetDraw(mat.Shader != ShaderKind.Unlit, float.MaxValue);
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(mat.Color);
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.MainTexture is { } texture ? Textures.Get(texture) : white;
                fixed (Matrix4x4* models = group.Models)
                {
                    Raylib_cs.Raylib.DrawMeshInstanced(gpu, instancedMaterial, models, group.Count);
                }

                drawCalls++;
                instancedDraws++;
                vertices += gpu.VertexCount * group.Count;
            }
        }

        groups.EndFrame();
    }

    private static void DrawDebugLines(Scene scene)
    {
        if (scene.FindSystem<DebugLines>() is not { Visible: true } debug || debug.Lines.Count == 0)
        {
            return;
        }

        // Lines stay visible through what stands in front of them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var lines = debug.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            Raylib_cs.Raylib.DrawLine3D(RaylibSpace.ToRaylib(line.From), RaylibSpace.ToRaylib(line.To), RaylibSpace.ToRaylib(line.Color));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private sealed class CutMesh(EngineMesh mesh)
    {
        public EngineMesh Mesh { get; } = mesh;

        public int LastUsed { get; set; }
    }
}
