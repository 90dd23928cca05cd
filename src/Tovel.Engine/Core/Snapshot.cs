using System.Buffers;

namespace Tovel.Engine.Core;

/// <summary>
/// A pooled copy of an engine-owned list, walked while hooks may add to it or destroy from it;
/// disposing it hands the array back cleared, so a snapshot holds nothing afterwards.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable
    where T : class
{
    private readonly T[] _items;
    private readonly int _count;

    public Snapshot(ListView<T> list)
    {
        _count = list.Count;
        _items = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        list.CopyTo(_items);
    }

    public ReadOnlySpan<T> Items => new(_items, 0, _count);

    public void Dispose()
    {
        if (_count > 0)
        {
            ArrayPool<T>.Shared.Return(_items, clearArray: true);
        }
    }
}
