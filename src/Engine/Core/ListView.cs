using System.Collections;

namespace Brindlecote.Engine;

/// <summary>
/// A read-only view of a list that <c>foreach</c> walks with the list's own struct enumerator, so
/// walking it every frame allocates nothing (a plain <see cref="IReadOnlyList{T}"/> boxes one).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> items;

    public ListView(List<T> items)
    {
        this.items = items;
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
