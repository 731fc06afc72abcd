using System.Collections;

namespace Pelmor.Platform.Scene;

/// <summary>
/// A read-only view of a list the scene owns (children, components, roots). A struct with a
/// struct enumerator, so walking the tree with foreach every frame allocates nothing; it is
/// still an <see cref="IReadOnlyList{T}"/> for LINQ and the like.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) { _list = list; }

    public int Count => _list.Count;
    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    public int IndexOf(T item) => _list.IndexOf(item);
    public bool Contains(T item) => _list.Contains(item);
}
