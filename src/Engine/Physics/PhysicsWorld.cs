namespace Brindlecote.Engine.Physics;

/// <summary>
/// The collision shapes of one scene and the queries over them.
/// <para>
/// Broad phase: a uniform grid of square columns (<see cref="CellSize"/> units in x and z, all
/// heights) over the area the shapes cover; each shape is listed in every column its bounds touch.
/// Shapes that would span more than <see cref="LargeShapeCellLimit"/> columns (a ground plane) or
/// lie far outside the grid sit in a short list that every query tests.
/// </para>
/// <para>
/// Query order: overlap queries report shapes in the order they were first enabled in the scene
/// (stable from run to run for the same scene building); when the caller's buffer is too small the
/// first shapes in that order are kept. Triggers count unless the query or
/// <see cref="QueriesHitTriggers"/> says otherwise. A ray that starts inside a shape never reports
/// that shape.
/// </para>
/// <para>
/// Transforms are read at fixed points of the frame: when a shape is enabled or resized, before the
/// character motors step, at the end of every fixed step, after the frame's updates, at the end of
/// the frame, and whenever <see cref="SyncTransforms"/> is called. A shape moved in between is found
/// at its old place until then. A character motor's own capsule is placed by its motor at the
/// simulated pose, never at the interpolated pose its transform shows between steps. All queries
/// run on the main thread and allocate nothing.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>Shapes whose bounds would cover more columns than this go to the always-tested list.</summary>
    public const int LargeShapeCellLimit = 256;

    private const int MaxGridSide = 2048;
    private const int InsertionSortLimit = 24;

    private readonly List<Collider> colliders = [];

    // By world index: whether the shape follows its transform. The syncs walk this, so a crowd of
    // capsules placed by their motors costs them no visit to each capsule.
    private bool[] follows = new bool[64];
    private readonly List<Collider> large = [];
    private readonly ColumnLists columnLists = new();
    private int gridMinX;
    private int gridMinZ;
    private int gridWidth;
    private int gridDepth;
    // Four-unit columns: a character's gather box (about 1.5 units across) meets one or two of
    // them instead of three or four, and the grid stays small enough to sit in the cache.
    private float inverseCellSize = 0.25f;
    private int stamp;
    private long largeRevision;
    private Collider[] scratch = new Collider[64];
    private int[] scratchKeys = [];

    // Bounds and query stamps of the gridded shapes by slot, packed so a query that passes over a
    // crowd reads one small array instead of every shape's object.
    private Bounds[] slotBounds = new Bounds[64];
    private int[] slotStamps = new int[64];
    private bool[] slotTriggers = new bool[64];
    private readonly Stack<int> freeSlots = new();
    private int slotsUsed;

    /// <summary>Layers a ray cast tests when no mask is given: every layer.</summary>
    public static readonly LayerMask DefaultRaycastLayers = LayerMask.Everything;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger shapes. True by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Edge of a grid column in world units; set it before the first shape is added.</summary>
    public float CellSize
    {
        get => 1f / inverseCellSize;
        set
        {
            if (colliders.Count > 0)
            {
                throw new InvalidOperationException("The cell size is fixed once shapes are in the world.");
            }

            inverseCellSize = 1f / MathF.Max(0.01f, value);
        }
    }

    /// <summary>Enabled shapes on active objects.</summary>
    public int Count => colliders.Count;

    /// <summary>Grows with every change to where shapes are, which shapes there are, and how they are flagged.</summary>
    internal long Revision => columnLists.Revision;

    /// <summary>
    /// Whether any shape that could meet <paramref name="box"/> was added, removed, moved or
    /// re-flagged since <see cref="Revision"/> read <paramref name="revision"/>. Changes are kept per
    /// column, so a change to a shape near the box may count too.
    /// </summary>
    internal bool ChangedSince(in Bounds box, long revision)
    {
        if (largeRevision > revision)
        {
            return true;
        }

        if (gridWidth == 0)
        {
            return false;
        }

        ColumnsOf(box, out var minX, out var minZ, out var maxX, out var maxZ);
        for (var z = minZ; z <= maxZ; z++)
        {
            var row = (z - gridMinZ) * gridWidth;
            for (var x = minX; x <= maxX; x++)
            {
                if (columnLists.ChangedAt(row + (x - gridMinX)) > revision)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public override int Order => 1000;

    /// <summary>Re-reads the transforms of every shape that moved since the last sync.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            if (follows[i] && colliders[i] is var c && c.SyncedVersion != c.Transform.Version)
            {
                Resync(c);
            }
        }
    }

    internal void OwnerPlacementChanged(Collider collider)
    {
        if (collider.World == this)
        {
            follows[collider.WorldIndex] = !collider.PlacedByOwner;
        }
    }

    protected internal override void FixedStep(float deltaTime) => SyncTransforms();

    protected internal override void FrameUpdate(float deltaTime) => SyncTransforms();

    protected internal override void EndOfFrame() => SyncTransforms();

    internal void Add(Collider collider)
    {
        if (collider.World == this)
        {
            return;
        }

        collider.World = this;
        collider.WorldIndex = colliders.Count;
        colliders.Add(collider);
        if (follows.Length < colliders.Count)
        {
            Array.Resize(ref follows, follows.Length * 2);
        }

        follows[collider.WorldIndex] = !collider.PlacedByOwner;
        collider.Slot = TakeSlot();
        collider.SyncedVersion = -1;
        Place(collider);
    }

    internal void Remove(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        Unplace(collider);
        var last = colliders[^1];
        colliders[collider.WorldIndex] = last;
        follows[collider.WorldIndex] = follows[last.WorldIndex];
        last.WorldIndex = collider.WorldIndex;
        colliders.RemoveAt(colliders.Count - 1);
        slotStamps[collider.Slot] = 0;
        freeSlots.Push(collider.Slot);
        collider.Slot = -1;
        collider.World = null;
        collider.WorldIndex = -1;
    }

    /// <summary>Re-reads one shape's transform and moves it in the grid.</summary>
    internal void Resync(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        Place(collider);
    }

    /// <summary>Moves a shape whose world geometry was set directly (the character motor's capsule).</summary>
    internal void Moved(Collider collider, Bounds bounds)
    {
        if (collider.World != this || (bounds == collider.WorldBounds && collider.CellMaxX >= collider.CellMinX))
        {
            return;
        }

        collider.WorldBounds = bounds;
        slotBounds[collider.Slot] = bounds;
        Reinsert(collider);
    }

    /// <summary>Moves a shape whose object changed layer to that layer's lists.</summary>
    internal void LayerChanged(Collider collider)
    {
        if (collider.World == this && !collider.InLargeList && collider.CellMaxX >= collider.CellMinX)
        {
            Unplace(collider);
            Reinsert(collider);
        }
        else if (collider.World == this)
        {
            largeRevision = columnLists.Bump();
        }
    }

    /// <summary>Records a change to a shape that leaves its place alone (it became or stopped being a trigger).</summary>
    internal void Touched(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        slotTriggers[collider.Slot] = collider.IsTrigger;
        if (collider.InLargeList || collider.CellMaxX < collider.CellMinX)
        {
            largeRevision = columnLists.Bump();
            return;
        }

        for (var z = collider.CellMinZ; z <= collider.CellMaxZ; z++)
        {
            var row = (z - gridMinZ) * gridWidth;
            for (var x = collider.CellMinX; x <= collider.CellMaxX; x++)
            {
                columnLists.Touch(row + (x - gridMinX));
            }
        }
    }

    private void Place(Collider collider)
    {
        collider.WorldBounds = collider.UpdateWorldShape();
        slotBounds[collider.Slot] = collider.WorldBounds;
        slotTriggers[collider.Slot] = collider.IsTrigger;
        collider.SyncedVersion = collider.Transform.Version;
        Reinsert(collider);
    }

    private void Reinsert(Collider collider)
    {
        var b = collider.WorldBounds;
        var minX = CellOf(b.Min.X);
        var minZ = CellOf(b.Min.Z);
        var maxX = CellOf(b.Max.X);
        var maxZ = CellOf(b.Max.Z);
        var columns = ((long)(maxX - minX) + 1) * ((long)(maxZ - minZ) + 1);
        var wantsLarge = columns > LargeShapeCellLimit || !float.IsFinite(b.Min.X + b.Max.X + b.Min.Z + b.Max.Z);
        var layer = collider.GameObject.Layer & (Layers.Count - 1);
        if (!wantsLarge && !collider.InLargeList && layer == collider.PlacedLayer && minX == collider.CellMinX && minZ == collider.CellMinZ && maxX == collider.CellMaxX && maxZ == collider.CellMaxZ)
        {
            // Same columns: only their height ranges may need to widen.
            for (var z = minZ; z <= maxZ; z++)
            {
                var row = (z - gridMinZ) * gridWidth;
                for (var x = minX; x <= maxX; x++)
                {
                    columnLists.Widen(row + (x - gridMinX), layer, b.Min.Y, b.Max.Y);
                }
            }

            return;
        }

        Unplace(collider);
        if (!wantsLarge && !EnsureGridCovers(minX, minZ, maxX, maxZ))
        {
            wantsLarge = true;
        }

        if (wantsLarge)
        {
            collider.InLargeList = true;
            large.Add(collider);
            largeRevision = columnLists.Bump();
            return;
        }

        collider.PlacedLayer = layer;
        collider.CellMinX = minX;
        collider.CellMinZ = minZ;
        collider.CellMaxX = maxX;
        collider.CellMaxZ = maxZ;
        for (var z = minZ; z <= maxZ; z++)
        {
            var row = (z - gridMinZ) * gridWidth;
            for (var x = minX; x <= maxX; x++)
            {
                columnLists.Add(row + (x - gridMinX), layer, collider, collider.Slot, b.Min.Y, b.Max.Y);
            }
        }
    }

    private void Unplace(Collider collider)
    {
        if (collider.InLargeList)
        {
            large.Remove(collider);
            collider.InLargeList = false;
            largeRevision = columnLists.Bump();
        }
        else if (collider.CellMaxX >= collider.CellMinX)
        {
            for (var z = collider.CellMinZ; z <= collider.CellMaxZ; z++)
            {
                var row = (z - gridMinZ) * gridWidth;
                for (var x = collider.CellMinX; x <= collider.CellMaxX; x++)
                {
                    columnLists.Remove(row + (x - gridMinX), collider.PlacedLayer, collider);
                }
            }
        }

        collider.CellMinX = 0;
        collider.CellMinZ = 0;
        collider.CellMaxX = -1;
        collider.CellMaxZ = -1;
    }

    private int TakeSlot()
    {
        if (freeSlots.TryPop(out var slot))
        {
            return slot;
        }

        if (slotsUsed == slotBounds.Length)
        {
            Array.Resize(ref slotBounds, slotBounds.Length * 2);
            Array.Resize(ref slotStamps, slotStamps.Length * 2);
            Array.Resize(ref slotTriggers, slotTriggers.Length * 2);
        }

        return slotsUsed++;
    }

    /// <summary>The grid's columns under the box, clipped to the grid.</summary>
    private void ColumnsOf(in Bounds box, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = System.Math.Max(CellOf(box.Min.X), gridMinX);
        minZ = System.Math.Max(CellOf(box.Min.Z), gridMinZ);
        maxX = System.Math.Min(CellOf(box.Max.X), gridMinX + gridWidth - 1);
        maxZ = System.Math.Min(CellOf(box.Max.Z), gridMinZ + gridDepth - 1);
    }

    private int CellOf(float coordinate)
    {
        var c = MathF.Floor(coordinate * inverseCellSize);
        return c < -1e9f ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : (int)c;
    }

    /// <summary>Grows the grid (doubling, re-listing every shape) to cover the columns; false when that would be too large.</summary>
    private bool EnsureGridCovers(int minX, int minZ, int maxX, int maxZ)
    {
        if (gridWidth > 0 && minX >= gridMinX && minZ >= gridMinZ && maxX < gridMinX + gridWidth && maxZ < gridMinZ + gridDepth)
        {
            return true;
        }

        int newMinX, newMinZ, newMaxX, newMaxZ;
        if (gridWidth == 0)
        {
            newMinX = minX - 8;
            newMinZ = minZ - 8;
            newMaxX = maxX + 8;
            newMaxZ = maxZ + 8;
        }
        else
        {
            newMinX = System.Math.Min(gridMinX, minX);
            newMinZ = System.Math.Min(gridMinZ, minZ);
            newMaxX = System.Math.Max(gridMinX + gridWidth - 1, maxX);
            newMaxZ = System.Math.Max(gridMinZ + gridDepth - 1, maxZ);
            var growX = (newMaxX - newMinX + 1) / 2;
            var growZ = (newMaxZ - newMinZ + 1) / 2;
            if (minX < gridMinX)
            {
                newMinX -= growX;
            }

            if (maxX >= gridMinX + gridWidth)
            {
                newMaxX += growX;
            }

            if (minZ < gridMinZ)
            {
                newMinZ -= growZ;
            }

            if (maxZ >= gridMinZ + gridDepth)
            {
                newMaxZ += growZ;
            }
        }

        var width = (long)newMaxX - newMinX + 1;
        var depth = (long)newMaxZ - newMinZ + 1;
        if (width > MaxGridSide || depth > MaxGridSide)
        {
            return false;
        }

        // Take every gridded shape out, resize, and put them back.
        var listed = new List<Collider>();
        foreach (var c in colliders)
        {
            if (!c.InLargeList && c.CellMaxX >= c.CellMinX)
            {
                listed.Add(c);
            }
        }

        gridMinX = newMinX;
        gridMinZ = newMinZ;
        gridWidth = (int)width;
        gridDepth = (int)depth;
        columnLists.Reset(gridWidth * gridDepth);
        largeRevision = columnLists.Bump();
        foreach (var c in listed)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var row = (z - gridMinZ) * gridWidth;
                for (var x = c.CellMinX; x <= c.CellMaxX; x++)
                {
                    columnLists.Add(row + (x - gridMinX), c.PlacedLayer, c, c.Slot, c.WorldBounds.Min.Y, c.WorldBounds.Max.Y);
                }
            }
        }

        return true;
    }
}
