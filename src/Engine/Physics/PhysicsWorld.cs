using System.Numerics;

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
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>Shapes whose bounds would cover more columns than this go to the always-tested list.</summary>
    public const int LargeShapeCellLimit = 256;

    private const int MaxGridSide = 2048;

    private readonly List<Collider> colliders = [];
    private readonly List<Collider> large = [];
    private readonly ColumnLists columnLists = new();
    private int gridMinX;
    private int gridMinZ;
    private int gridWidth;
    private int gridDepth;
    private float inverseCellSize = 0.25f;
    private int stamp;
    private Collider[] scratch = new Collider[64];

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

    public override int Order => 1000;

    /// <summary>Re-reads the transforms of every shape that moved since the last sync.</summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.PlacedByOwner && c.SyncedVersion != c.Transform.Version)
            {
                Resync(c);
            }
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
        last.WorldIndex = collider.WorldIndex;
        colliders.RemoveAt(colliders.Count - 1);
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
        if (collider.World != this)
        {
            return;
        }

        collider.WorldBounds = bounds;
        Reinsert(collider);
    }

    private void Place(Collider collider)
    {
        collider.WorldBounds = collider.UpdateWorldShape();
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
        if (!wantsLarge && !collider.InLargeList && minX == collider.CellMinX && minZ == collider.CellMinZ && maxX == collider.CellMaxX && maxZ == collider.CellMaxZ)
        {
            // Same columns: only their height ranges may need to widen.
            for (var z = minZ; z <= maxZ; z++)
            {
                var row = (z - gridMinZ) * gridWidth;
                for (var x = minX; x <= maxX; x++)
                {
                    columnLists.Widen(row + (x - gridMinX), b.Min.Y, b.Max.Y);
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
            return;
        }

        collider.CellMinX = minX;
        collider.CellMinZ = minZ;
        collider.CellMaxX = maxX;
        collider.CellMaxZ = maxZ;
        for (var z = minZ; z <= maxZ; z++)
        {
            var row = (z - gridMinZ) * gridWidth;
            for (var x = minX; x <= maxX; x++)
            {
                columnLists.Add(row + (x - gridMinX), collider, b.Min.Y, b.Max.Y);
            }
        }
    }

    private void Unplace(Collider collider)
    {
        if (collider.InLargeList)
        {
            large.Remove(collider);
            collider.InLargeList = false;
        }
        else if (collider.CellMaxX >= collider.CellMinX)
        {
            for (var z = collider.CellMinZ; z <= collider.CellMaxZ; z++)
            {
                var row = (z - gridMinZ) * gridWidth;
                for (var x = collider.CellMinX; x <= collider.CellMaxX; x++)
                {
                    columnLists.Remove(row + (x - gridMinX), collider);
                }
            }
        }

        collider.CellMinX = 0;
        collider.CellMinZ = 0;
        collider.CellMaxX = -1;
        collider.CellMaxZ = -1;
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
        foreach (var c in listed)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var row = (z - gridMinZ) * gridWidth;
                for (var x = c.CellMinX; x <= c.CellMaxX; x++)
                {
                    columnLists.Add(row + (x - gridMinX), c, c.WorldBounds.Min.Y, c.WorldBounds.Max.Y);
                }
            }
        }

        return true;
    }

    private bool Accepts(Collider c, LayerMask mask, QueryTriggerInteraction triggers)
    {
        if ((mask.Value & (1 << c.GameObject.Layer)) == 0)
        {
            return false;
        }

        if (c.IsTrigger)
        {
            return triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        }

        return true;
    }

    /// <summary>
    /// Visits every shape whose bounds meet <paramref name="box"/> and that passes the mask and
    /// trigger rule, each once, calling <paramref name="visitor"/>; stops when it returns false.
    /// </summary>
    internal void Visit<TVisitor>(in Bounds box, LayerMask mask, QueryTriggerInteraction triggers, ref TVisitor visitor)
        where TVisitor : struct, IShapeVisitor
    {
        var current = ++stamp;
        for (var i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c.QueryStamp = current;
            if (c.WorldBounds.Intersects(box) && Accepts(c, mask, triggers) && !visitor.Visit(c))
            {
                return;
            }
        }

        if (gridWidth == 0)
        {
            return;
        }

        var minX = System.Math.Max(CellOf(box.Min.X), gridMinX);
        var minZ = System.Math.Max(CellOf(box.Min.Z), gridMinZ);
        var maxX = System.Math.Min(CellOf(box.Max.X), gridMinX + gridWidth - 1);
        var maxZ = System.Math.Min(CellOf(box.Max.Z), gridMinZ + gridDepth - 1);
        for (var z = minZ; z <= maxZ; z++)
        {
            var row = (z - gridMinZ) * gridWidth;
            for (var x = minX; x <= maxX; x++)
            {
                var column = row + (x - gridMinX);
                if (!columnLists.SpansHeight(column, box.Min.Y, box.Max.Y))
                {
                    continue;
                }

                for (var node = columnLists.First(column); node >= 0; node = columnLists.Next(node))
                {
                    var c = columnLists.Item(node);
                    if (c.QueryStamp == current)
                    {
                        continue;
                    }

                    c.QueryStamp = current;
                    if (c.WorldBounds.Intersects(box) && Accepts(c, mask, triggers) && !visitor.Visit(c))
                    {
                        return;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Writes the shapes that meet the sphere into <paramref name="results"/> (the buffer is the
    /// caller's) in the world's fixed order and returns how many were written; at most the buffer's
    /// length. Allocates nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var visitor = new SphereCollector(this, center, radius);
        Visit(Bounds.FromCenter(center, new Vector3(radius)), layerMask, triggers, ref visitor);
        return TakeOrdered(visitor.Count, results);
    }

    /// <summary>Like <see cref="OverlapSphere(Vector3, float, Collider[], LayerMask, QueryTriggerInteraction)"/> on every layer.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results) => OverlapSphere(center, radius, results, LayerMask.Everything);

    /// <summary>Writes the shapes that meet the capsule around segment a–b into <paramref name="results"/>; returns how many.</summary>
    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, Collider[] results, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var visitor = new CapsuleCollector(this, a, b, radius, stopAtFirst: false);
        var r = new Vector3(radius);
        Visit(new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r), layerMask, triggers, ref visitor);
        return TakeOrdered(visitor.Count, results);
    }

    /// <summary>Whether any shape of the mask meets the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var visitor = new SphereCheck(center, radius);
        Visit(Bounds.FromCenter(center, new Vector3(radius)), layerMask, triggers, ref visitor);
        return visitor.Found;
    }

    /// <summary>Whether any shape of the mask meets the capsule around segment a–b.</summary>
    public bool CheckCapsule(Vector3 a, Vector3 b, float radius, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var visitor = new CapsuleCollector(this, a, b, radius, stopAtFirst: true);
        var r = new Vector3(radius);
        Visit(new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r), layerMask, triggers, ref visitor);
        return visitor.Count > 0;
    }

    /// <summary>Casts a ray against every layer (<see cref="DefaultRaycastLayers"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, DefaultRaycastLayers);

    /// <summary>
    /// The nearest shape of the mask that the ray enters within <paramref name="maxDistance"/> world
    /// units (unlimited by default). <paramref name="direction"/> need not be of unit length; a zero
    /// direction hits nothing. Shapes that contain the origin are not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        var dir = direction / length;
        var current = ++stamp;
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);

        for (var i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c.QueryStamp = current;
            TestRay(c, origin, dir, inverse, layerMask, triggers, ref best, ref bestCollider, ref bestNormal);
        }

        if (gridWidth > 0)
        {
            WalkGrid(origin, dir, inverse, current, layerMask, triggers, ref best, ref bestCollider, ref bestNormal);
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(bestCollider, origin + (dir * best), bestNormal, best);
        return true;
    }

    private void TestRay(Collider c, Vector3 origin, Vector3 dir, Vector3 inverse, LayerMask mask, QueryTriggerInteraction triggers, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (!c.WorldBounds.IntersectRay(origin, inverse, best, out _) || !Accepts(c, mask, triggers))
        {
            return;
        }

        if (c.Raycast(origin, dir, best, out var distance, out var normal) && (distance < best || bestCollider is null))
        {
            best = distance;
            bestCollider = c;
            bestNormal = normal;
        }
    }

    /// <summary>Walks the grid's columns along the ray (Amanatides–Woo), nearest first, stopping once a hit lies before the next column.</summary>
    private void WalkGrid(Vector3 origin, Vector3 dir, Vector3 inverse, int current, LayerMask mask, QueryTriggerInteraction triggers, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        var cellSize = CellSize;
        var gridMin = new Vector2(gridMinX * cellSize, gridMinZ * cellSize);
        var gridMax = new Vector2((gridMinX + gridWidth) * cellSize, (gridMinZ + gridDepth) * cellSize);

        // Clip the ray to the grid's rectangle in x and z.
        var tEnter = 0f;
        var tExit = best;
        if (!Clip(origin.X, dir.X, gridMin.X, gridMax.X, ref tEnter, ref tExit) || !Clip(origin.Z, dir.Z, gridMin.Y, gridMax.Y, ref tEnter, ref tExit))
        {
            return;
        }

        var start = origin + (dir * tEnter);
        var x = System.Math.Clamp(CellOf(start.X), gridMinX, gridMinX + gridWidth - 1);
        var z = System.Math.Clamp(CellOf(start.Z), gridMinZ, gridMinZ + gridDepth - 1);
        var stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        var stepZ = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
        var nextX = stepX == 0 ? float.PositiveInfinity : ((((stepX > 0 ? x + 1 : x) * cellSize) - origin.X) * inverse.X);
        var nextZ = stepZ == 0 ? float.PositiveInfinity : ((((stepZ > 0 ? z + 1 : z) * cellSize) - origin.Z) * inverse.Z);
        var deltaX = stepX == 0 ? float.PositiveInfinity : cellSize * MathF.Abs(inverse.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : cellSize * MathF.Abs(inverse.Z);

        var enterColumn = tEnter;
        while (true)
        {
            var column = ((z - gridMinZ) * gridWidth) + (x - gridMinX);
            var leave = MathF.Min(nextX, nextZ);

            // Skip columns whose shapes all lie above or below the ray's stretch through them.
            var y0 = HeightAt(origin.Y, dir.Y, enterColumn);
            var y1 = HeightAt(origin.Y, dir.Y, MathF.Min(leave, MathF.Min(best, tExit)));
            if (columnLists.SpansHeight(column, MathF.Min(y0, y1), MathF.Max(y0, y1)))
            {
                for (var node = columnLists.First(column); node >= 0; node = columnLists.Next(node))
                {
                    var c = columnLists.Item(node);
                    if (c.QueryStamp == current)
                    {
                        continue;
                    }

                    c.QueryStamp = current;
                    TestRay(c, origin, dir, inverse, mask, triggers, ref best, ref bestCollider, ref bestNormal);
                }
            }

            enterColumn = leave;
            if (leave >= best || leave >= tExit)
            {
                return;
            }

            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
                if (x < gridMinX || x >= gridMinX + gridWidth)
                {
                    return;
                }
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
                if (z < gridMinZ || z >= gridMinZ + gridDepth)
                {
                    return;
                }
            }
        }
    }

    private static float HeightAt(float originY, float directionY, float t) =>
        float.IsFinite(t) ? originY + (directionY * t) : directionY > 0f ? float.PositiveInfinity : directionY < 0f ? float.NegativeInfinity : originY;

    private static bool Clip(float origin, float direction, float min, float max, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= min && origin <= max;
        }

        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        tEnter = MathF.Max(tEnter, t1);
        tExit = MathF.Min(tExit, t2);
        return tEnter <= tExit;
    }

    private void AddScratch(Collider c, int index)
    {
        if (index == scratch.Length)
        {
            Array.Resize(ref scratch, scratch.Length * 2);
        }

        scratch[index] = c;
    }

    private int TakeOrdered(int found, Collider[] results)
    {
        // Insertion sort: results are few, and this keeps the query free of allocations.
        for (var i = 1; i < found; i++)
        {
            var item = scratch[i];
            var j = i - 1;
            while (j >= 0 && scratch[j].Sequence > item.Sequence)
            {
                scratch[j + 1] = scratch[j];
                j--;
            }

            scratch[j + 1] = item;
        }

        var count = System.Math.Min(found, results.Length);
        Array.Copy(scratch, results, count);
        Array.Clear(scratch, 0, found);
        return count;
    }

    internal interface IShapeVisitor
    {
        /// <summary>Returns false to stop the visit.</summary>
        bool Visit(Collider collider);
    }

    private struct SphereCollector(PhysicsWorld world, Vector3 center, float radius) : IShapeVisitor
    {
        public int Count;

        public bool Visit(Collider collider)
        {
            if (collider.OverlapsSphere(center, radius))
            {
                world.AddScratch(collider, Count++);
            }

            return true;
        }
    }

    private struct CapsuleCollector(PhysicsWorld world, Vector3 a, Vector3 b, float radius, bool stopAtFirst) : IShapeVisitor
    {
        public int Count;

        public bool Visit(Collider collider)
        {
            if (!collider.OverlapsCapsule(a, b, radius))
            {
                return true;
            }

            if (stopAtFirst)
            {
                Count = 1;
                return false;
            }

            world.AddScratch(collider, Count++);
            return true;
        }
    }

    private struct SphereCheck(Vector3 center, float radius) : IShapeVisitor
    {
        public bool Found;

        public bool Visit(Collider collider)
        {
            Found = collider.OverlapsSphere(center, radius);
            return !Found;
        }
    }
}
