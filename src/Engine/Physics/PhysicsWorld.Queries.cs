using System.Numerics;

namespace Brindlecote.Engine.Physics;

// The queries: overlaps, checks and ray casts over the broad phase.
public sealed partial class PhysicsWorld
{
    private bool Accepts(Collider c, LayerMask mask, QueryTriggerInteraction triggers)
    {
        if ((mask.Value & (1 << c.GameObject.Layer)) == 0)
        {
            return false;
        }

        return AcceptsTrigger(c, triggers);
    }

    // Shapes from the grid's lists of the asked layers need only the trigger rule.
    private bool AcceptsTrigger(Collider c, QueryTriggerInteraction triggers) =>
        !c.IsTrigger || triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Visits every shape whose bounds meet <paramref name="box"/> and that passes the mask and
    /// trigger rule, each once, calling <paramref name="visitor"/>; stops when it returns false.
    /// </summary>
    internal void Visit<TVisitor>(in Bounds box, LayerMask mask, QueryTriggerInteraction triggers, ref TVisitor visitor)
        where TVisitor : struct, IShapeVisitor
    {
        var current = ++stamp;
        var withTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        for (var i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if (c.WorldBounds.Intersects(box) && Accepts(c, mask, triggers) && !visitor.Visit(c))
            {
                return;
            }
        }

        if (gridWidth == 0)
        {
            return;
        }

        ColumnsOf(box, out var minX, out var minZ, out var maxX, out var maxZ);
        for (var z = minZ; z <= maxZ; z++)
        {
            var row = (z - gridMinZ) * gridWidth;
            for (var x = minX; x <= maxX; x++)
            {
                var column = row + (x - gridMinX);
                for (var layers = columnLists.LayersSpanning(column, box.Min.Y, box.Max.Y) & mask.Value; layers != 0; layers &= layers - 1)
                {
                    var layer = BitOperations.TrailingZeroCount(layers);
                    if (!columnLists.SpansHeight(column, layer, box.Min.Y, box.Max.Y))
                    {
                        continue;
                    }

                    for (var node = columnLists.First(column, layer); node >= 0; node = columnLists.Next(node))
                    {
                        var slot = columnLists.Slot(node);
                        if (slotStamps[slot] == current)
                        {
                            continue;
                        }

                        slotStamps[slot] = current;

                        // Bounds and trigger flag sit in the world's packed arrays: a shape left out costs no look at its object.
                        if (!slotBounds[slot].Intersects(box) || (slotTriggers[slot] && !withTriggers))
                        {
                            continue;
                        }

                        if (!visitor.Visit(columnLists.Item(node)))
                        {
                            return;
                        }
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
            if (Accepts(c, layerMask, triggers))
            {
                TestRay(c, origin, dir, inverse, triggers, ref best, ref bestCollider, ref bestNormal);
            }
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

    private void TestRay(Collider c, Vector3 origin, Vector3 dir, Vector3 inverse, QueryTriggerInteraction triggers, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (!c.WorldBounds.IntersectRay(origin, inverse, best, out _) || !AcceptsTrigger(c, triggers))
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

        var y0 = HeightAt(origin.Y, dir.Y, tEnter);
        while (true)
        {
            var column = ((z - gridMinZ) * gridWidth) + (x - gridMinX);
            var leave = MathF.Min(nextX, nextZ);

            // Skip columns whose shapes all lie above or below the ray's stretch through them.
            var y1 = HeightAt(origin.Y, dir.Y, MathF.Min(leave, MathF.Min(best, tExit)));
            var low = MathF.Min(y0, y1);
            var high = MathF.Max(y0, y1);
            for (var layers = columnLists.LayersSpanning(column, low, high) & mask.Value; layers != 0; layers &= layers - 1)
            {
                var layer = BitOperations.TrailingZeroCount(layers);
                if (!columnLists.SpansHeight(column, layer, low, high))
                {
                    continue;
                }

                for (var node = columnLists.First(column, layer); node >= 0; node = columnLists.Next(node))
                {
                    var slot = columnLists.Slot(node);
                    if (slotStamps[slot] == current)
                    {
                        continue;
                    }

                    slotStamps[slot] = current;
                    if (slotBounds[slot].IntersectRay(origin, inverse, best, out _))
                    {
                        TestRay(columnLists.Item(node), origin, dir, inverse, triggers, ref best, ref bestCollider, ref bestNormal);
                    }
                }
            }

            // The walk goes on only when the ray left this column at `leave`, where the next begins.
            y0 = y1;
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
        if (found <= InsertionSortLimit)
        {
            // Insertion sort: results are usually few.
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
        }
        else
        {
            // A wide search finds hundreds: sort by rank as plain keys instead of in quadratic time.
            if (scratchKeys.Length < scratch.Length)
            {
                scratchKeys = new int[scratch.Length];
            }

            for (var i = 0; i < found; i++)
            {
                scratchKeys[i] = scratch[i].Sequence;
            }

            Array.Sort(scratchKeys, scratch, 0, found);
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
