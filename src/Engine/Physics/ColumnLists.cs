namespace Brindlecote.Engine.Physics;

/// <summary>
/// The shape lists of the broad phase's grid columns, one list per column and layer, as linked
/// nodes in one shared array with a free list, so shapes moving from column to column allocate
/// nothing once the array has grown to the largest number of entries seen. A query walks only the
/// lists of the layers it asks for: a crowd of characters in a column costs a query on another
/// layer nothing. Each column keeps a mask of the layers it holds, and each list the height range
/// its shapes cover (widened on every addition, reset when the list empties) so rays can skip
/// columns they pass above or below.
/// </summary>
internal sealed class ColumnLists
{
    // Per layer, made when the layer's first shape arrives: heads and height ranges by column.
    private readonly int[]?[] heads = new int[]?[Layers.Count];
    private readonly float[]?[] minY = new float[]?[Layers.Count];
    private readonly float[]?[] maxY = new float[]?[Layers.Count];
    private int[] layersAt = [];
    private Node[] nodes = new Node[256];
    private int columns;
    private int used;
    private int free = -1;

    public int Columns => columns;

    public void Reset(int columnCount)
    {
        columns = columnCount;
        if (layersAt.Length != columnCount)
        {
            layersAt = new int[columnCount];
        }
        else
        {
            Array.Clear(layersAt);
        }

        for (var layer = 0; layer < Layers.Count; layer++)
        {
            if (heads[layer] is not null)
            {
                Allocate(layer);
            }
        }

        Array.Clear(nodes, 0, used);
        used = 0;
        free = -1;
    }

    /// <summary>The layers (as mask bits) that have shapes in the column.</summary>
    public int LayersAt(int column) => layersAt[column];

    public int First(int column, int layer) => heads[layer]![column];

    public int Next(int node) => nodes[node].Next;

    public Collider Item(int node) => nodes[node].Item!;

    /// <summary>The world's slot of the node's shape, where its bounds and query stamp are kept side by side with the others'.</summary>
    public int Slot(int node) => nodes[node].Slot;

    /// <summary>Whether the layer's shapes in the column can reach the heights from <paramref name="low"/> to <paramref name="high"/>.</summary>
    public bool SpansHeight(int column, int layer, float low, float high) => low <= maxY[layer]![column] && high >= minY[layer]![column];

    public void Add(int column, int layer, Collider collider, int slot, float low, float high)
    {
        if (heads[layer] is null)
        {
            Allocate(layer);
        }

        int node;
        if (free >= 0)
        {
            node = free;
            free = nodes[node].Next;
        }
        else
        {
            if (used == nodes.Length)
            {
                Array.Resize(ref nodes, nodes.Length * 2);
            }

            node = used++;
        }

        var list = heads[layer]!;
        nodes[node] = new Node { Item = collider, Next = list[column], Slot = slot };
        list[column] = node;
        layersAt[column] |= 1 << layer;
        Widen(column, layer, low, high);
    }

    /// <summary>Widens the list's height range to take in a shape that moved within its column.</summary>
    public void Widen(int column, int layer, float low, float high)
    {
        ref var min = ref minY[layer]![column];
        ref var max = ref maxY[layer]![column];
        min = MathF.Min(min, low);
        max = MathF.Max(max, high);
    }

    public void Remove(int column, int layer, Collider collider)
    {
        var list = heads[layer];
        if (list is null)
        {
            return;
        }

        var previous = -1;
        for (var node = list[column]; node >= 0; node = nodes[node].Next)
        {
            if (nodes[node].Item != collider)
            {
                previous = node;
                continue;
            }

            if (previous < 0)
            {
                list[column] = nodes[node].Next;
            }
            else
            {
                nodes[previous].Next = nodes[node].Next;
            }

            nodes[node] = new Node { Next = free };
            free = node;
            break;
        }

        if (list[column] < 0)
        {
            layersAt[column] &= ~(1 << layer);
            minY[layer]![column] = float.PositiveInfinity;
            maxY[layer]![column] = float.NegativeInfinity;
        }
    }

    private void Allocate(int layer)
    {
        var list = heads[layer];
        if (list is null || list.Length != columns)
        {
            heads[layer] = list = new int[columns];
            minY[layer] = new float[columns];
            maxY[layer] = new float[columns];
        }

        Array.Fill(list, -1);
        Array.Fill(minY[layer]!, float.PositiveInfinity);
        Array.Fill(maxY[layer]!, float.NegativeInfinity);
    }

    private struct Node
    {
        public Collider? Item;
        public int Next;
        public int Slot;
    }
}
