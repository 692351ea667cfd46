using System.Numerics;
using Brindlecote.Engine.Rendering;
using Raylib_cs;
using EngineColor = Brindlecote.Engine.Rendering.Color;
using EngineMaterial = Brindlecote.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Brindlecote.Engine.Raylib.Rendering;

/// <summary>
/// Draws a scene through its main camera: the static batches and the single opaque renderers
/// that the camera can see, then transparent renderers far to near, then particles, then world
/// overlays and debug lines, then screen overlays. Call <see cref="Render"/> between raylib's
/// <c>BeginDrawing</c> and <c>EndDrawing</c>; needs an open window.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly EngineColor NoCameraBackground = new(0.1f, 0.11f, 0.13f);

    private readonly GpuMeshCache meshes = new();
    private readonly LitShader shader = new();
    private readonly List<IRenderOverlay> overlays = [];
    private readonly List<(float Distance, MeshRenderer Renderer)> transparent = [];
    private readonly List<MeshRenderer> cutOff = [];
    private readonly RenderContext context;
    private readonly ParticleDrawer particles;
    private readonly Texture2D white;
    private RlMaterial material;
    private int drawCalls;
    private int vertices;

    public SceneRenderer()
    {
        Textures = new TextureCache();
        context = new RenderContext(Textures);
        particles = new ParticleDrawer(Textures);
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>GPU copies of engine textures, shared with the overlays.</summary>
    public TextureCache Textures { get; }

    /// <summary>Counts of the last frame.</summary>
    public RenderStats LastStats { get; private set; }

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
        drawCalls = 0;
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

            foreach (var batch in registry.Batches)
            {
                if (!frustum.Intersects(batch.Bounds))
                {
                    culled++;
                    continue;
                }

                batchesDrawn++;
                foreach (var mesh in batch.Meshes)
                {
                    Draw(mesh, batch.Material, RaylibSpace.WorldModelMatrix, float.MaxValue);
                }
            }

            var cameraPosition = camera.Transform.Position;
            transparent.Clear();
            cutOff.Clear();
            foreach (var r in registry.Renderers)
            {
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

                Draw(mesh, mat, RaylibSpace.ModelMatrix(r.Transform.LocalToWorld), float.MaxValue);
            }

            if (cutOff.Count > 0)
            {
                // A cut model is open at the top: its inside must show, so both sides are drawn.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                foreach (var r in cutOff)
                {
                    DrawRenderer(r, r.Mesh!, r.SharedMaterial!);
                }

                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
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

            particles.Draw(scene, view, RaylibSpace.ToRaylib(camera.Transform.Up));
            foreach (var overlay in overlays)
            {
                overlay.DrawWorld(context);
            }

            DrawDebugLines(scene);
            Raylib_cs.Raylib.EndMode3D();
        }

        foreach (var overlay in overlays)
        {
            overlay.DrawScreen(context);
        }

        meshes.EndFrame();
        LastStats = new RenderStats(drawCalls, batchesDrawn, renderersDrawn, culled, vertices);
    }

    public void Dispose()
    {
        meshes.Dispose();
        Textures.Dispose();
        shader.Dispose();

        // The default material's maps array is raylib's; the shader and textures were freed above.
        Raylib_cs.Raylib.MemFree(material.Maps);
    }

    private void SetLight(RenderRegistry registry)
    {
        var sun = registry.Sun;
        var direction = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)) : Vector3.Normalize(sun.Direction);
        var color = sun is null ? new EngineColor(0.65f, 0.62f, 0.58f) : sun.Color * sun.Intensity;
        var (sky, ground) = registry.Ambient;
        shader.SetLight(RaylibSpace.ToRaylib(direction), Rgb(color), Rgb(sky), Rgb(ground));

        static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    }

    /// <summary>Draws one renderer alone; with a "CutoffHeight" nothing above that height over the renderer's origin shows.</summary>
    private void DrawRenderer(MeshRenderer r, Brindlecote.Engine.Rendering.Mesh mesh, EngineMaterial mat)
    {
        var transform = r.Transform;
        var cutoffY = mat.HasCutoff ? transform.Position.Y + mat.GetFloat(EngineMaterial.CutoffHeightId) : float.MaxValue;
        Draw(mesh, mat, RaylibSpace.ModelMatrix(transform.LocalToWorld), cutoffY);
    }

    private void Draw(Brindlecote.Engine.Rendering.Mesh mesh, EngineMaterial mat, Matrix4x4 model, float cutoffY)
    {
        if (!meshes.TryGet(mesh, out RlMesh gpu))
        {
            return;
        }

        shader.SetDraw(mat.Shader != ShaderKind.Unlit, cutoffY);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.ToRaylib(mat.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.MainTexture is { } texture ? Textures.Get(texture) : white;
        Raylib_cs.Raylib.DrawMesh(gpu, material, model);
        drawCalls++;
        vertices += gpu.VertexCount;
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
        foreach (var line in debug.Lines)
        {
            Raylib_cs.Raylib.DrawLine3D(RaylibSpace.ToRaylib(line.From), RaylibSpace.ToRaylib(line.To), RaylibSpace.ToRaylib(line.Color));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
