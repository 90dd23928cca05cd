using System.Collections;

namespace Tovel.Engine.Core;

/// <summary>
/// A read-only view of an engine-owned list. <c>foreach</c> over it uses the list's own struct
/// enumerator, so walking a tree's children or an object's components allocates nothing.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    /// <summary>A snapshot to walk while the list may change (hooks that add or destroy).</summary>
    public T[] ToArray() => _list.ToArray();

    /// <summary>Copies the items into the start of <paramref name="array"/>.</summary>
    public void CopyTo(T[] array) => _list.CopyTo(array);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
