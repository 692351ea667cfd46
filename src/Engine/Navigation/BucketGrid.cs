/*
 * Narrows a box query to the items listed in the grid cells it touches. Add appends an item's
 * number to each cell its box covers, and Query gathers the numbers from the cells under its own
 * box, with a mark per item to report each number once. Both turn coordinates into cells through
 * Range, so they agree on the cells; a hit means shared cells, not overlapping boxes.
 */
using System.Runtime.CompilerServices;

namespace Brindlecote.Engine.Navigation;

/// <summary>Items listed in the square cells their boxes touch, for point and box look-ups during baking.</summary>
internal sealed class BucketGrid
{
    private readonly double minX;
    private readonly double minZ;
    private readonly double inverseCell;
    private readonly int width;
    private readonly int depth;
    private readonly List<int>[] cells;
    private readonly int[] marks;
    private int mark;

    public BucketGrid(double minX, double minZ, double maxX, double maxZ, int itemCount)
    {
        this.minX = minX;
        this.minZ = minZ;
        var extent = System.Math.Max(maxX - minX, maxZ - minZ);
        // The square root is truncated before doubling, so 100 items give 20 cells along the
        // longer side. The cell count thus follows the item count up to the cap of 256 per side.
        var side = System.Math.Clamp((int)System.Math.Sqrt(System.Math.Max(1, itemCount)) * 2, 1, 256);
        inverseCell = side / System.Math.Max(extent, 1e-3);
        width = System.Math.Max(1, (int)System.Math.Ceiling((maxX - minX) * inverseCell) + 1);
        depth = System.Math.Max(1, (int)System.Math.Ceiling((maxZ - minZ) * inverseCell) + 1);
        cells = new List<int>[width * depth];
        // Query indexes this by item number, so items must lie in 0 to itemCount - 1.
        marks = new int[System.Math.Max(1, itemCount)];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int item, double x0, double z0, double x1, double z1)
    {
        Range(x0, z0, x1, z1, out var cx0, out var cz0, out var cx1, out var cz1);
        for (var z = cz0; z <= cz1; z++)
        {
            for (var x = cx0; x <= cx1; x++)
            {
                (cells[(z * width) + x] ??= []).Add(item);
            }
        }
    }

    /// <summary>Every item whose cells meet the box, each once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Query(double x0, double z0, double x1, double z1, List<int> results)
    {
        results.Clear();
        // A new mark makes all earlier ones stale without clearing the array; the first query uses
        // 1, which no fresh slot holds.
        mark++;
        Range(x0, z0, x1, z1, out var cx0, out var cz0, out var cx1, out var cz1);
        for (var z = cz0; z <= cz1; z++)
        {
            for (var x = cx0; x <= cx1; x++)
            {
                var cell = cells[(z * width) + x];
                if (cell is null)
                {
                    continue;
                }

                foreach (var item in cell)
                {
                    if (marks[item] != mark)
                    {
                        marks[item] = mark;
                        results.Add(item);
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Range(double x0, double z0, double x1, double z1, out int cx0, out int cz0, out int cx1, out int cz1)
    {
        // Clamping puts anything outside the bounds into the border cells, for Add and Query
        // alike, so the two still meet there.
        cx0 = System.Math.Clamp((int)System.Math.Floor((x0 - minX) * inverseCell), 0, width - 1);
        cz0 = System.Math.Clamp((int)System.Math.Floor((z0 - minZ) * inverseCell), 0, depth - 1);
        cx1 = System.Math.Clamp((int)System.Math.Floor((x1 - minX) * inverseCell), 0, width - 1);
        cz1 = System.Math.Clamp((int)System.Math.Floor((z1 - minZ) * inverseCell), 0, depth - 1);
    }
}
