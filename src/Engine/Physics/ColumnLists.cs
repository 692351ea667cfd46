namespace Brindlecote.Engine.Physics;

/// <summary>
/// The shape lists of the broad phase's grid columns, as linked nodes in one shared array with a
/// free list, so shapes moving from column to column allocate nothing once the array has grown to
/// the largest number of entries seen. Each column also keeps the height range its shapes cover
/// (widened on every addition, reset when the column empties) so rays can skip columns they pass
/// above or below.
/// </summary>
internal sealed class ColumnLists
{
    private int[] heads = [];
    private float[] minY = [];
    private float[] maxY = [];
    private Node[] nodes = new Node[256];
    private int used;
    private int free = -1;

    public int Columns => heads.Length;

    public void Reset(int columns)
    {
        if (heads.Length != columns)
        {
            heads = new int[columns];
            minY = new float[columns];
            maxY = new float[columns];
        }

        Array.Fill(heads, -1);
        Array.Fill(minY, float.PositiveInfinity);
        Array.Fill(maxY, float.NegativeInfinity);
        Array.Clear(nodes, 0, used);
        used = 0;
        free = -1;
    }

    public int First(int column) => heads[column];

    public int Next(int node) => nodes[node].Next;

    public Collider Item(int node) => nodes[node].Item!;

    /// <summary>Whether the column's shapes can reach the heights from <paramref name="low"/> to <paramref name="high"/>.</summary>
    public bool SpansHeight(int column, float low, float high) => low <= maxY[column] && high >= minY[column];

    public void Add(int column, Collider collider, float low, float high)
    {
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

        nodes[node] = new Node { Item = collider, Next = heads[column] };
        heads[column] = node;
        minY[column] = MathF.Min(minY[column], low);
        maxY[column] = MathF.Max(maxY[column], high);
    }

    /// <summary>Widens the column's height range to take in a shape that moved within it.</summary>
    public void Widen(int column, float low, float high)
    {
        minY[column] = MathF.Min(minY[column], low);
        maxY[column] = MathF.Max(maxY[column], high);
    }

    public void Remove(int column, Collider collider)
    {
        var previous = -1;
        for (var node = heads[column]; node >= 0; node = nodes[node].Next)
        {
            if (nodes[node].Item != collider)
            {
                previous = node;
                continue;
            }

            if (previous < 0)
            {
                heads[column] = nodes[node].Next;
            }
            else
            {
                nodes[previous].Next = nodes[node].Next;
            }

            nodes[node] = new Node { Next = free };
            free = node;
            break;
        }

        if (heads[column] < 0)
        {
            minY[column] = float.PositiveInfinity;
            maxY[column] = float.NegativeInfinity;
        }
    }

    private struct Node
    {
        public Collider? Item;
        public int Next;
    }
}
