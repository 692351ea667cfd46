namespace Brindlecote.Engine.Physics;

/// <summary>
/// The shape lists of the broad phase's grid columns, one list per column and layer, as linked
/// nodes in one shared array with a free list, so shapes moving from column to column allocate
/// nothing once the array has grown to the largest number of entries seen. A query walks only the
/// lists of the layers it asks for: a crowd of characters in a column costs a query on another
/// layer nothing. Each column keeps a mask of the layers it holds and the height range of all its shapes, and each list the height range
/// its shapes cover (widened on every addition, reset when the list empties) so rays can skip
/// columns they pass above or below.
/// </summary>
internal sealed class ColumnLists
{
    // Per layer, made when the layer's first shape arrives: each column's list head and height
    // range side by side, so a query reads one place per column and layer.
    private readonly Column[]?[] lists = new Column[]?[Layers.Count];
    // Per column: the layers it holds and the height range of all its shapes.
    private Summary[] summaries = [];
    // Per column: the revision of its latest change, apart from the summaries that queries read.
    private long[] changedAt = [];
    private Node[] nodes = new Node[256];
    private int columns;
    private long revision;
    private int used;
    private int free = -1;

    public int Columns => columns;

    /// <summary>Counts every change to the lists; each column keeps the count of its latest change.</summary>
    public long Revision => revision;

    /// <summary>Counts a change that no single column records (a grid reset, a large shape).</summary>
    public long Bump() => ++revision;

    /// <summary>The <see cref="Revision"/> of the column's latest change.</summary>
    public long ChangedAt(int column) => changedAt[column];

    public void Reset(int columnCount)
    {
        columns = columnCount;
        if (summaries.Length != columnCount)
        {
            summaries = new Summary[columnCount];
            changedAt = new long[columnCount];
        }

        Array.Fill(summaries, Summary.Empty);

        for (var layer = 0; layer < Layers.Count; layer++)
        {
            if (lists[layer] is not null)
            {
                Allocate(layer);
            }
        }

        Array.Clear(nodes, 0, used);
        used = 0;
        free = -1;
    }

    /// <summary>
    /// The layers (as mask bits) of the column whose shapes, taken together, can reach the heights
    /// from <paramref name="low"/> to <paramref name="high"/>; none when all lie above or below.
    /// </summary>
    public int LayersSpanning(int column, float low, float high)
    {
        ref readonly var s = ref summaries[column];
        return low <= s.MaxY && high >= s.MinY ? s.Layers : 0;
    }

    public int First(int column, int layer) => lists[layer]![column].Head;

    public int Next(int node) => nodes[node].Next;

    public Collider Item(int node) => nodes[node].Item!;

    /// <summary>The world's slot of the node's shape, where its bounds and query stamp are kept side by side with the others'.</summary>
    public int Slot(int node) => nodes[node].Slot;

    /// <summary>Whether the layer's shapes in the column can reach the heights from <paramref name="low"/> to <paramref name="high"/>.</summary>
    public bool SpansHeight(int column, int layer, float low, float high)
    {
        ref readonly var c = ref lists[layer]![column];
        return low <= c.MaxY && high >= c.MinY;
    }

    public void Add(int column, int layer, Collider collider, int slot, float low, float high)
    {
        if (lists[layer] is null)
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

        ref var c = ref lists[layer]![column];
        nodes[node] = new Node { Item = collider, Next = c.Head, Slot = slot };
        c.Head = node;
        summaries[column].Layers |= 1 << layer;
        Widen(column, layer, low, high);
    }

    /// <summary>Widens the list's height range to take in a shape that moved within its column.</summary>
    public void Widen(int column, int layer, float low, float high)
    {
        ref var c = ref lists[layer]![column];
        c.MinY = MathF.Min(c.MinY, low);
        c.MaxY = MathF.Max(c.MaxY, high);
        ref var s = ref summaries[column];
        s.MinY = MathF.Min(s.MinY, low);
        s.MaxY = MathF.Max(s.MaxY, high);
        changedAt[column] = ++revision;
    }

    /// <summary>Records a change to a shape listed in the column that moves none of its lists (a trigger flag).</summary>
    public void Touch(int column) => changedAt[column] = ++revision;

    public void Remove(int column, int layer, Collider collider)
    {
        var list = lists[layer];
        if (list is null)
        {
            return;
        }

        ref var c = ref list[column];
        var previous = -1;
        for (var node = c.Head; node >= 0; node = nodes[node].Next)
        {
            if (nodes[node].Item != collider)
            {
                previous = node;
                continue;
            }

            if (previous < 0)
            {
                c.Head = nodes[node].Next;
            }
            else
            {
                nodes[previous].Next = nodes[node].Next;
            }

            nodes[node] = new Node { Next = free };
            free = node;
            break;
        }

        ref var s = ref summaries[column];
        if (c.Head < 0)
        {
            c = Column.Empty;
            s.Layers &= ~(1 << layer);
            if (s.Layers == 0)
            {
                s = Summary.Empty;
            }
        }

        changedAt[column] = ++revision;
    }

    private void Allocate(int layer)
    {
        var list = lists[layer];
        if (list is null || list.Length != columns)
        {
            lists[layer] = list = new Column[columns];
        }

        Array.Fill(list, Column.Empty);
    }

    private struct Column
    {
        public static readonly Column Empty = new() { Head = -1, MinY = float.PositiveInfinity, MaxY = float.NegativeInfinity };

        public int Head;
        public float MinY;
        public float MaxY;
    }

    private struct Summary
    {
        public static readonly Summary Empty = new() { MinY = float.PositiveInfinity, MaxY = float.NegativeInfinity };

        public int Layers;
        public float MinY;
        public float MaxY;
    }

    private struct Node
    {
        public Collider? Item;
        public int Next;
        public int Slot;
    }
}
