namespace Brindlecote.Engine.Rendering;

/// <summary>
/// What a scene has to draw: its live renderers, lights and cameras, the static batches made of
/// its static renderers, and the size of the view it is drawn into. Components register
/// themselves while they are enabled; the window backend calls <see cref="PrepareFrame"/> once per
/// rendered frame and then reads the lists.
/// </summary>
public sealed class RenderRegistry : SceneSystem
{
    /// <summary>Frames a moved static renderer must stand still before it is merged again.</summary>
    public const int SettleFrames = 10;

    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<Camera> cameras = [];
    private readonly List<SpriteRenderer> sprites = [];
    private readonly Dictionary<(ShaderKind Shader, Texture? Texture, int X, int Z), StaticBatch> batchesByKey = [];
    private readonly List<StaticBatch> batches = [];

    /// <summary>Every enabled renderer on an active object, batched ones included, in no fixed order.</summary>
    public ListView<MeshRenderer> Renderers => new(renderers);

    /// <summary>Every enabled sprite renderer on an active object, in no fixed order.</summary>
    public ListView<SpriteRenderer> Sprites => new(sprites);

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The static batches holding at least one renderer after the last <see cref="PrepareFrame"/>, one per grid cell, shader kind and main texture.</summary>
    public ListView<StaticBatch> Batches => new(batches);

    /// <summary>
    /// Side of the square world cells static renderers are merged within, in world units. Smaller
    /// cells cull finer but cost more draw calls; under software GL a draw call costs about as much
    /// as a few hundred vertices, so cells are large.
    /// </summary>
    public float BatchCellSize { get; set; } = 64f;

    /// <summary>Width of the view in pixels (the window, or 1280 without one).</summary>
    public int ViewportWidth { get; private set; } = 1280;

    /// <summary>Height of the view in pixels (the window, or 720 without one).</summary>
    public int ViewportHeight { get; private set; } = 720;

    /// <summary>Width over height of the view.</summary>
    public float Aspect => (float)ViewportWidth / ViewportHeight;

    /// <summary>
    /// The camera the scene is seen through: the first enabled camera on an object tagged
    /// "MainCamera", else the first enabled camera, else null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The light the lit shaders take their direction from: the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var light in lights)
            {
                if (light.Kind == LightKind.Directional)
                {
                    return light;
                }
            }

            return null;
        }
    }

    /// <summary>Sky and ground colours of the ambient light: the sum of the enabled ambient lights, or a soft default without one.</summary>
    public (Color Sky, Color Ground) Ambient
    {
        get
        {
            var found = false;
            var sky = Color.Black;
            var ground = Color.Black;
            foreach (var light in lights)
            {
                if (light.Kind != LightKind.Ambient)
                {
                    continue;
                }

                found = true;
                var s = light.Color * light.Intensity;
                var g = light.GroundColor * light.Intensity;
                sky = new Color(sky.R + s.R, sky.G + s.G, sky.B + s.B);
                ground = new Color(ground.R + g.R, ground.G + g.G, ground.B + g.B);
            }

            return found ? (sky, ground) : (new Color(0.42f, 0.45f, 0.5f), new Color(0.3f, 0.28f, 0.25f));
        }
    }

    /// <summary>Sets the size of the view in pixels; the host calls it when the window is made or resized.</summary>
    public void SetViewport(int width, int height)
    {
        ViewportWidth = System.Math.Max(1, width);
        ViewportHeight = System.Math.Max(1, height);
    }

    /// <summary>
    /// Brings the static batches up to date: static renderers that moved or changed leave their
    /// batch, those that stood still for <see cref="SettleFrames"/> frames join one, and changed
    /// batches are merged again. Call once per rendered frame before drawing.
    /// </summary>
    public void PrepareFrame()
    {
        foreach (var batch in batches)
        {
            batch.CheckMaterials();
        }

        foreach (var r in renderers)
        {
            var version = r.Transform.Version;
            if (version != r.SeenTransformVersion)
            {
                // Reading the placement settles the transform, so that its next move counts as one.
                _ = r.WorldBounds;
            }

            if (r.Batch is { } batch)
            {
                if (version != r.SeenTransformVersion || r.Mesh is null || r.Mesh.Version != r.BakedMeshVersion)
                {
                    batch.Remove(r);
                    r.SeenTransformVersion = version;
                }

                continue;
            }

            if (!r.IsStatic || r.Mesh is null || r.SharedMaterial is not { } material || !CanMerge(material))
            {
                continue;
            }

            if (version != r.SeenTransformVersion)
            {
                r.SeenTransformVersion = version;
                r.StillFrames = 0;
                continue;
            }

            if (++r.StillFrames >= SettleFrames)
            {
                var (x, z) = StaticBatch.CellOf(r.Transform.Position, BatchCellSize);
                var key = (material.Shader, material.MainTexture, x, z);
                if (!batchesByKey.TryGetValue(key, out var target))
                {
                    target = new StaticBatch(material.Shader, material.MainTexture, (x, z));
                    batchesByKey.Add(key, target);
                }

                if (!target.Listed)
                {
                    target.Listed = true;
                    batches.Add(target);
                }

                target.Add(r);
            }
        }

        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var batch = batches[i];
            if (batch.Members.Count == 0)
            {
                // Kept by its cell with its meshes: the one tree of a cell sways at every chop,
                // and its batch is back ten frames later.
                batch.Listed = false;
                batches.RemoveAt(i);
            }
            else if (batch.IsDirty)
            {
                batch.Rebuild();
            }
        }
    }

    /// <summary>Merged geometry keeps no per-object origin and no draw order, so cut-off and transparent materials draw alone.</summary>
    internal static bool CanMerge(Material material) => !material.IsTransparent && !material.HasCutoff;

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            return;
        }

        renderer.RegistrySlot = renderers.Count;
        renderers.Add(renderer);
    }

    // Swap-remove keeps removal O(1) with thousands of renderers switching on and off.
    internal void Remove(MeshRenderer renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0)
        {
            return;
        }

        var last = renderers[^1];
        renderers[slot] = last;
        last.RegistrySlot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        renderer.RegistrySlot = -1;
    }

    internal void Add(Light light)
    {
        if (!lights.Contains(light))
        {
            lights.Add(light);
        }
    }

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(SpriteRenderer sprite)
    {
        if (sprite.RegistrySlot < 0)
        {
            sprite.RegistrySlot = sprites.Count;
            sprites.Add(sprite);
        }
    }

    internal void Remove(SpriteRenderer sprite)
    {
        var slot = sprite.RegistrySlot;
        if (slot < 0)
        {
            return;
        }

        var last = sprites[^1];
        sprites[slot] = last;
        last.RegistrySlot = slot;
        sprites.RemoveAt(sprites.Count - 1);
        sprite.RegistrySlot = -1;
    }
}
