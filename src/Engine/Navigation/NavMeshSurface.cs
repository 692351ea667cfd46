using System.Diagnostics;
using System.Numerics;
using Brindlecote.Engine.Math;
using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Navigation;

/// <summary>
/// Holds the navigation mesh of a level and bakes it from the level's collision shapes: the tops of
/// solid boxes on the walkable layers are ground, other solid shapes are obstacles (except those on
/// the ignored layers, such as characters), triggers are left out, and <see cref="NavMeshModifier"/>
/// overrides either. Only enabled shapes count, and only on active objects unless
/// <see cref="IncludeInactive"/> is set. Shapes under a <see cref="NavMeshModifierMode.Switchable"/>
/// modifier count whether enabled or not: the mesh keeps the agent out of them while they are enabled
/// and active, checked before each path query, so doors and walls that come and go need no new bake.
/// Baking happens at start unless turned off, and again whenever
/// <see cref="Bake"/> is called (for instance after ground opens). A host that wants the first
/// frame sooner starts the bake on a worker thread with <see cref="BakeInBackground"/> instead.
/// </summary>
public sealed class NavMeshSurface : Component
{
    [SerializeField]
    private string[] walkableLayers = ["Ground"];
    [SerializeField]
    private string[] ignoredLayers = ["Character"];
    [SerializeField]
    private float agentRadius = 0.4f;
    [SerializeField]
    private float agentHeight = 1.8f;
    [SerializeField]
    private float maxClimb = 0.4f;
    [SerializeField]
    private float maxSlope = 45f;
    [SerializeField]
    private bool bakeOnStart = true;
    [SerializeField]
    private bool includeInactive;

    [NonSerialized]
    private NavMesh? navMesh;

    [NonSerialized]
    private Task<(NavMesh Mesh, Collider[] Switchable, TimeSpan Took)>? baking;

    // The switchable shapes of the last bake, by their index in the mesh.
    [NonSerialized]
    private Collider[] switchShapes = [];

    /// <summary>
    /// The baked mesh; null until the first bake. While a bake started by
    /// <see cref="BakeInBackground"/> runs, asking for the mesh waits until it is done.
    /// </summary>
    public NavMesh? NavMesh => TakeBackgroundBake() ?? navMesh;

    /// <summary>Whether a bake started by <see cref="BakeInBackground"/> has not been taken in yet.</summary>
    public bool IsBakingInBackground => baking is not null;

    /// <summary>Wall-clock time the last bake took (for a background bake, its reading of the scene and its building), for tuning.</summary>
    [field: NonSerialized]
    public TimeSpan LastBakeTime { get; private set; }

    public bool BakeOnStart
    {
        get => bakeOnStart;
        set => bakeOnStart = value;
    }

    public NavMeshBuildSettings BuildSettings
    {
        get => new() { AgentRadius = agentRadius, AgentHeight = agentHeight, MaxClimb = maxClimb, MaxSlope = maxSlope };
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            agentRadius = value.AgentRadius;
            agentHeight = value.AgentHeight;
            maxClimb = value.MaxClimb;
            maxSlope = value.MaxSlope;
        }
    }

    /// <summary>
    /// Whether shapes on inactive objects count too, so that one bake covers the whole level, also the
    /// parts not shown yet. Shapes whose component is disabled never count.
    /// </summary>
    public bool IncludeInactive
    {
        get => includeInactive;
        set => includeInactive = value;
    }

    /// <summary>Names of the layers whose solid boxes are ground.</summary>
    public string[] WalkableLayers
    {
        get => walkableLayers;
        set => walkableLayers = value ?? [];
    }

    /// <summary>Names of the layers baking leaves out entirely.</summary>
    public string[] IgnoredLayers
    {
        get => ignoredLayers;
        set => ignoredLayers = value ?? [];
    }

    protected internal override void Start()
    {
        if (bakeOnStart && navMesh is null && baking is null)
        {
            Bake();
        }
    }

    /// <summary>Rebuilds the mesh from the scene's shapes as they are now and swaps it in; a background bake still running is dropped.</summary>
    public NavMesh Bake()
    {
        baking = null;
        var watch = Stopwatch.StartNew();
        var (input, settings, switchable) = Collect();
        var baked = NavMeshBuilder.Build(input, settings);
        Adopt(baked, switchable, watch.Elapsed);
        return baked;
    }

    /// <summary>
    /// Reads the scene's shapes now, on the calling thread (which must be the one that owns the
    /// scene), and builds the mesh from them on a worker thread. The mesh comes into use the first
    /// time it is asked for (<see cref="NavMesh"/>, <see cref="CalculatePath"/>), which waits for the
    /// bake if it is not done yet, so every query gets the same answer as after a bake in place; a
    /// bake that failed throws there. A later <see cref="Start"/> does not bake again.
    /// </summary>
    public void BakeInBackground()
    {
        var watch = Stopwatch.StartNew();
        var (input, settings, switchable) = Collect();
        var collecting = watch.Elapsed;
        baking = Task.Run(() =>
        {
            var building = Stopwatch.StartNew();
            return (NavMeshBuilder.Build(input, settings), switchable, collecting + building.Elapsed);
        });
    }

    /// <summary>Path query on the baked mesh; invalid while nothing is baked. See <see cref="Navigation.NavMesh.CalculatePath"/>.</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (NavMesh is not { } mesh)
        {
            path.ClearCorners();
            return false;
        }

        SyncSwitchables();
        return mesh.CalculatePath(source, target, path);
    }

    /// <summary>Brings the mesh's switchable obstacles in step with their shapes (path queries do this themselves).</summary>
    public void SyncSwitchables()
    {
        if (NavMesh is not { } mesh)
        {
            return;
        }

        for (var i = 0; i < switchShapes.Length; i++)
        {
            var shape = switchShapes[i];
            mesh.SetSwitchableBlocking(i, shape.Enabled && !shape.GameObject.IsDestroyed && shape.GameObject.ActiveInHierarchy);
        }
    }

    private (NavMeshBuildInput Input, NavMeshBuildSettings Settings, Collider[] Switchable) Collect()
    {
        var input = new NavMeshBuildInput();
        var settings = BuildSettings;
        var switchable = new List<Collider>();
        CollectSources(Scene, input, LayerMask.GetMask(walkableLayers), LayerMask.GetMask(ignoredLayers), settings, includeInactive, switchable);
        return (input, settings, [.. switchable]);
    }

    private void Adopt(NavMesh baked, Collider[] switchable, TimeSpan took)
    {
        if (navMesh is not null)
        {
            baked.QueryExtents = navMesh.QueryExtents;
        }

        navMesh = baked;
        switchShapes = switchable;
        LastBakeTime = took;
        SyncSwitchables();
    }

    private NavMesh? TakeBackgroundBake()
    {
        if (baking is not { } pending)
        {
            return null;
        }

        baking = null;
        var (mesh, switchable, took) = pending.GetAwaiter().GetResult();
        Adopt(mesh, switchable, took);
        return mesh;
    }

    /// <summary>
    /// Adds the ground and obstacles of a scene's enabled solid shapes (on active objects unless
    /// <paramref name="includeInactive"/>) to <paramref name="input"/>. Shapes under a switchable modifier
    /// are added as switchable obstacles, enabled or not, and listed in <paramref name="switchable"/> in
    /// the order of their indices.
    /// </summary>
    public static void CollectSources(Scene scene, NavMeshBuildInput input, LayerMask walkable, LayerMask ignored, NavMeshBuildSettings settings, bool includeInactive = false, List<Collider>? switchable = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(settings);
        scene.FindSystem<PhysicsWorld>()?.SyncTransforms();
        var minUp = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        foreach (var collider in scene.FindComponents<Collider>(includeInactive))
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            var mode = collider.GetComponentInParent<NavMeshModifier>(true)?.Mode;
            if (mode == NavMeshModifierMode.Switchable)
            {
                // A disabled shape has not placed itself in the world: place it now.
                AddSwitchable(collider, collider.World is null || !collider.Enabled ? collider.UpdateWorldShape() : collider.Bounds, input);
                switchable?.Add(collider);
                continue;
            }

            if (!collider.Enabled || (!includeInactive && !collider.IsActiveAndEnabled))
            {
                continue;
            }

            // A shape outside the physics world (on an inactive object) has not placed itself yet.
            var bounds = collider.World is null ? collider.UpdateWorldShape() : collider.Bounds;
            if (mode == NavMeshModifierMode.Ignore || (mode is null && ignored.Contains(collider.Layer)))
            {
                continue;
            }

            var ground = mode == NavMeshModifierMode.Walkable || (mode is null && walkable.Contains(collider.Layer));
            if (ground && collider is BoxCollider groundBox && AddTop(groundBox, input, minUp))
            {
                continue;
            }

            AddObstacle(collider, bounds, input);
        }
    }

    /// <summary>Adds the upward face of a box as ground; false when the box is too steep to stand on.</summary>
    private static bool AddTop(BoxCollider box, NavMeshBuildInput input, float minUp)
    {
        var rotation = box.WorldRotation;
        var half = box.WorldHalfExtents;
        Span<Vector3> axes = [Math3D.Rotate(rotation, Vector3.UnitX), Math3D.Rotate(rotation, Vector3.UnitY), Math3D.Rotate(rotation, Vector3.UnitZ)];
        var up = 0;
        for (var i = 1; i < 3; i++)
        {
            if (MathF.Abs(axes[i].Y) > MathF.Abs(axes[up].Y))
            {
                up = i;
            }
        }

        var normal = axes[up] * MathF.Sign(axes[up].Y);
        if (normal.Y < minUp)
        {
            return false;
        }

        var u = axes[(up + 1) % 3] * half[(up + 1) % 3];
        var v = axes[(up + 2) % 3] * half[(up + 2) % 3];
        var center = box.WorldCenter + (normal * half[up]);
        input.AddWalkableArea([center - u - v, center + u - v, center + u + v, center - u + v]);
        return true;
    }

    private static void AddObstacle(Collider collider, Bounds bounds, NavMeshBuildInput input)
    {
        switch (collider)
        {
            case BoxCollider box:
                AddBoxFootprint(box, bounds, input);
                break;
            case SphereCollider sphere:
                input.AddCircleObstacle(new Vector2(sphere.WorldCenter.X, sphere.WorldCenter.Z), sphere.WorldRadius, bounds.Min.Y, bounds.Max.Y);
                break;
            case CapsuleCollider capsule:
                input.AddObstacle([new(capsule.WorldBottom.X, capsule.WorldBottom.Z), new(capsule.WorldTop.X, capsule.WorldTop.Z)], capsule.WorldRadius, bounds.Min.Y, bounds.Max.Y);
                break;
            default:
                input.AddBoxObstacle(new Vector2(bounds.Min.X, bounds.Min.Z), new Vector2(bounds.Max.X, bounds.Max.Z), bounds.Min.Y, bounds.Max.Y);
                break;
        }
    }

    private static void AddSwitchable(Collider collider, Bounds bounds, NavMeshBuildInput input)
    {
        if (collider is BoxCollider box)
        {
            input.AddSwitchableObstacle(BoxFootprint(box), 0f, bounds.Min.Y, bounds.Max.Y);
        }
        else
        {
            input.AddSwitchableObstacle([new(bounds.Min.X, bounds.Min.Z), new(bounds.Max.X, bounds.Min.Z), new(bounds.Max.X, bounds.Max.Z), new(bounds.Min.X, bounds.Max.Z)], 0f, bounds.Min.Y, bounds.Max.Y);
        }
    }

    /// <summary>A box seen from above: the hull of its eight corners.</summary>
    private static void AddBoxFootprint(BoxCollider box, Bounds bounds, NavMeshBuildInput input) =>
        input.AddObstacle(BoxFootprint(box), 0f, bounds.Min.Y, bounds.Max.Y);

    private static Vector2[] BoxFootprint(BoxCollider box)
    {
        var rotation = box.WorldRotation;
        var h = box.WorldHalfExtents;
        var ax = Math3D.Rotate(rotation, Vector3.UnitX) * h.X;
        var ay = Math3D.Rotate(rotation, Vector3.UnitY) * h.Y;
        var az = Math3D.Rotate(rotation, Vector3.UnitZ) * h.Z;
        var corners = new Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var p = box.WorldCenter + ((i & 1) == 0 ? -ax : ax) + ((i & 2) == 0 ? -ay : ay) + ((i & 4) == 0 ? -az : az);
            corners[i] = new Vector2(p.X, p.Z);
        }

        return corners;
    }
}
