using System.Numerics;

namespace Tovel.Engine.Rendering;

/// <summary>
/// Ring buffers of trail points (position and the clock reading when it was recorded), one per
/// slot, in flat arrays so thousands of trails cost no allocation per frame.
/// </summary>
internal sealed class TrailStore
{
    private int _capacity;
    private Vector3[] _positions = [];
    private float[] _times = [];
    private int[] _start = [];
    private int[] _count = [];
    private int[] _free = [];
    private int _freeCount;
    private int _slots;

    /// <summary>Points one slot holds.</summary>
    public int Capacity => _capacity;

    public int Allocate(int capacity)
    {
        if (_capacity == 0)
        {
            _capacity = capacity;
        }
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            slot = _slots++;
            if (slot >= _start.Length)
            {
                var n = Math.Max(16, _start.Length * 2);
                Array.Resize(ref _start, n);
                Array.Resize(ref _count, n);
                Array.Resize(ref _positions, n * _capacity);
                Array.Resize(ref _times, n * _capacity);
            }
        }
        _start[slot] = 0;
        _count[slot] = 0;
        return slot;
    }

    public void Free(int slot)
    {
        if (_freeCount == _free.Length)
        {
            Array.Resize(ref _free, Math.Max(16, _free.Length * 2));
        }
        _free[_freeCount++] = slot;
    }

    public void Reset()
    {
        _slots = 0;
        _freeCount = 0;
    }

    public int Count(int slot) => _count[slot];

    /// <summary>Drops points older than <paramref name="lifetime"/>, then records the position when it is far enough from the newest point (or there is none).</summary>
    public void Update(int slot, Vector3 position, float now, float lifetime, float minDistanceSquared, bool mayRecord = true)
    {
        var baseIndex = slot * _capacity;
        var start = _start[slot];
        var count = _count[slot];
        while (count > 0 && now - _times[baseIndex + start] > lifetime)
        {
            start = (start + 1) % _capacity;
            count--;
        }
        var record = count == 0;
        if (!record)
        {
            var newest = _positions[baseIndex + (start + count - 1) % _capacity];
            record = Vector3.DistanceSquared(newest, position) >= minDistanceSquared;
        }
        if (record && mayRecord && lifetime > 0f)
        {
            if (count == _capacity)
            {
                // Full: the oldest point gives way.
                start = (start + 1) % _capacity;
                count--;
            }
            var at = baseIndex + (start + count) % _capacity;
            _positions[at] = position;
            _times[at] = now;
            count++;
        }
        _start[slot] = start;
        _count[slot] = count;
    }

    /// <summary>Copies a slot's points, oldest first, with their ages at <paramref name="now"/>.</summary>
    public int Read(int slot, float now, Span<Vector3> positions, Span<float> ages)
    {
        var baseIndex = slot * _capacity;
        var n = Math.Min(_count[slot], Math.Min(positions.Length, ages.Length));
        // When the spans are short, keep the newest points.
        var skip = _count[slot] - n;
        for (var k = 0; k < n; k++)
        {
            var at = baseIndex + (_start[slot] + skip + k) % _capacity;
            positions[k] = _positions[at];
            ages[k] = now - _times[at];
        }
        return n;
    }
}
