using Brindlecote.Engine.Physics;

namespace Brindlecote.Engine.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> with a material at its object's transform while it is enabled on an
/// active object. The mesh and <see cref="SharedMaterial"/> are shared references, not owned;
/// reading <see cref="Material"/> gives the renderer its own copy on first use.
/// <para>
/// A renderer marked <see cref="IsStatic"/> is merged with the other static renderers nearby that
/// share its shader kind and texture, and drawn with them in one call (see <see cref="StaticBatch"/>). It may still
/// move, change or switch off: it then leaves its batch, is drawn alone while it keeps moving and
/// joins again once it has stood still for a few frames.
/// </para>
/// </summary>
public sealed class MeshRenderer : Component
{
    [SerializeField]
    private Mesh? mesh;

    [SerializeField]
    private Material? sharedMaterial;

    [SerializeField]
    private bool isStatic;

    [NonSerialized]
    private bool ownsMaterial;

    [NonSerialized]
    internal int RegistrySlot = -1;

    [NonSerialized]
    internal StaticBatch? Batch;

    /// <summary>Transform version last seen by the registry, and how many frames it has not changed.</summary>
    [NonSerialized]
    internal int SeenTransformVersion = -1;

    [NonSerialized]
    internal int StillFrames;

    [NonSerialized]
    internal int BakedMeshVersion = -1;

    [NonSerialized]
    private Bounds worldBounds;

    [NonSerialized]
    private int boundsTransformVersion = -1;

    [NonSerialized]
    private Mesh? boundsMesh;

    [NonSerialized]
    private int boundsMeshVersion = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value))
            {
                return;
            }

            mesh = value;
            Batch?.Remove(this);
        }
    }

    /// <summary>The material as given; changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            if (ReferenceEquals(sharedMaterial, value))
            {
                return;
            }

            sharedMaterial = value;
            ownsMaterial = false;
            Batch?.Remove(this);
        }
    }

    /// <summary>
    /// This renderer's own material: the first read replaces a shared material with a copy of it,
    /// so changes here touch no other renderer. Setting it makes the given material this renderer's.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (!ownsMaterial && sharedMaterial is not null)
            {
                SharedMaterial = sharedMaterial.Copy();
                ownsMaterial = true;
            }

            return sharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownsMaterial = value is not null;
        }
    }

    /// <summary>Whether the renderer may be merged with its static neighbours (ground, props that stand still).</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            isStatic = value;
            if (!value)
            {
                Batch?.Remove(this);
            }
        }
    }

    /// <summary>
    /// A flat colour the renderer shows in wherever other geometry stands between it and the
    /// camera (a character behind a roof or a tree); null keeps hidden parts hidden. Honoured for
    /// opaque, uncut materials; such a renderer is drawn alone, after the rest of the opaque scene.
    /// </summary>
    public Color? Silhouette { get; set; }

    /// <summary>Whether the renderer is drawn through a <see cref="StaticBatch"/> at the moment rather than alone.</summary>
    public bool IsBatched => Batch is not null;

    /// <summary>The world-space box around the mesh as placed now, for culling; empty at the origin without a mesh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (mesh is null)
            {
                return default;
            }

            var transform = Transform;
            if (boundsTransformVersion != transform.Version || !ReferenceEquals(boundsMesh, mesh) || boundsMeshVersion != mesh.Version)
            {
                worldBounds = mesh.Bounds.Transformed(transform.LocalToWorld);
                boundsTransformVersion = transform.Version;
                boundsMesh = mesh;
                boundsMeshVersion = mesh.Version;
            }

            return worldBounds;
        }
    }

    protected internal override void OnEnable()
    {
        // A renderer switched on in place joins its batch straight away; one that moved waits.
        StillFrames = RenderRegistry.SettleFrames;
        SeenTransformVersion = Transform.Version;
        Scene.GetSystem<RenderRegistry>().Add(this);
    }

    protected internal override void OnDisable()
    {
        Batch?.Remove(this);
        GameObject.Scene?.FindSystem<RenderRegistry>()?.Remove(this);
    }
}
