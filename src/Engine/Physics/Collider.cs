using System.Numerics;

namespace Brindlecote.Engine.Physics;

/// <summary>
/// A collision shape on its object's layer, following the object's transform. While the component
/// is enabled on an active object it belongs to its scene's <see cref="PhysicsWorld"/> and queries
/// can find it; a disabled shape or one on an inactive object is invisible to them. A trigger shape
/// is found by queries (see <see cref="PhysicsWorld.QueriesHitTriggers"/>) but never blocks
/// character motion.
/// </summary>
public abstract class Collider : Component
{
    private static int nextSequence;
    private bool isTrigger;
    private Vector3 center;

    [NonSerialized]
    internal PhysicsWorld? World;
    [NonSerialized]
    internal int WorldIndex = -1;
    [NonSerialized]
    internal int CellMinX;
    [NonSerialized]
    internal int CellMinZ;
    [NonSerialized]
    internal int CellMaxX = -1;
    [NonSerialized]
    internal int CellMaxZ = -1;
    [NonSerialized]
    internal bool InLargeList;
    [NonSerialized]
    internal int PlacedLayer;
    [NonSerialized]
    internal int Slot = -1;
    [NonSerialized]
    internal int SyncedVersion = -1;
    [NonSerialized]
    internal Bounds WorldBounds;

    [NonSerialized]
    private bool placedByOwner;

    /// <summary>Set for a shape whose world placement its owner writes (the character motor's capsule).</summary>
    internal bool PlacedByOwner
    {
        get => placedByOwner;
        set
        {
            placedByOwner = value;
            World?.OwnerPlacementChanged(this);
        }
    }

    /// <summary>
    /// Fixed rank of the shape in query results: shapes are reported in the order they were first
    /// enabled in a scene.
    /// </summary>
    [field: NonSerialized]
    internal int Sequence { get; private set; } = -1;

    /// <summary>True for a volume that is found by queries but does not block motion.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                World?.Touched(this);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The object's layer number (see <see cref="Layers"/>).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The world-space box around the shape as of the last transform sync.</summary>
    public Bounds Bounds => WorldBounds;

    /// <summary>The point of the shape (surface or inside) nearest to <paramref name="point"/>, in world space.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>Whether the shape meets the sphere.</summary>
    public abstract bool OverlapsSphere(Vector3 sphereCenter, float radius);

    /// <summary>Whether the shape meets the capsule around segment a–b.</summary>
    public abstract bool OverlapsCapsule(Vector3 a, Vector3 b, float radius);

    /// <summary>
    /// The ray's first entry into the shape within <paramref name="maxDistance"/>; a ray that starts
    /// inside the shape does not hit it. <paramref name="direction"/> must be of unit length.
    /// </summary>
    public abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>
    /// How far and along which unit normal a capsule around segment a–b must move to stop
    /// overlapping this shape; false when they do not overlap.
    /// </summary>
    public abstract bool ComputeCapsulePenetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth);

    /// <summary>Recomputes the world-space shape from the transform; returns its bounds.</summary>
    internal abstract Bounds UpdateWorldShape();

    /// <summary>Makes the world take a new size or centre into account at once.</summary>
    protected void ShapeChanged()
    {
        SyncedVersion = -1;
        World?.Resync(this);
    }

    protected internal override void OnEnable()
    {
        if (Sequence < 0)
        {
            Sequence = Interlocked.Increment(ref nextSequence);
        }

        Scene.GetSystem<PhysicsWorld>().Add(this);
    }

    protected internal override void OnDisable() => World?.Remove(this);

    /// <summary>Largest absolute scale component of the object (radii grow with the largest axis).</summary>
    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
