namespace Tovel.World;

/// <summary>
/// A binary min-heap in a list: the children of index i sit at 2i + 1 and 2i + 2. A queued element
/// rises above its parent only when it compares below it; after a dequeue the moved element sinks
/// until it compares at or below its smaller child. Search nodes never compare equal, so such an
/// element sinks below a child of the same priority, and nodes of one priority do not come out in
/// the order they were queued: which of two equally cheap routes a search returns rests on this.
/// </summary>
public class PriorityQueue<T> where T : IComparable<T>
{
    /// <summary>The heap.</summary>
    public List<T> Data = [];

    /// <summary>The number of queued elements.</summary>
    public int Count => Data.Count;

    /// <summary>Queues an element.</summary>
    public void Enqueue(T item)
    {
        Data.Add(item);
        var i = Data.Count - 1;
        while (i > 0)
        {
            var p = (i - 1) / 2;
            if (Data[i].CompareTo(Data[p]) >= 0)
            {
                break;
            }
            (Data[i], Data[p]) = (Data[p], Data[i]);
            i = p;
        }
    }

    /// <summary>Takes the lowest element out; the type's default when the queue is empty.</summary>
    public T? Dequeue()
    {
        if (Data.Count == 0)
        {
            return default;
        }
        var li = Data.Count - 1;
        var front = Data[0];
        Data[0] = Data[li];
        Data.RemoveAt(li);
        li--;
        var pi = 0;
        while (true)
        {
            var ci = (2 * pi) + 1;
            if (ci > li)
            {
                break;
            }
            var rc = ci + 1;
            if (rc <= li && Data[rc].CompareTo(Data[ci]) < 0)
            {
                ci = rc;
            }
            if (Data[pi].CompareTo(Data[ci]) <= 0)
            {
                break;
            }
            (Data[pi], Data[ci]) = (Data[ci], Data[pi]);
            pi = ci;
        }
        return front;
    }

    /// <summary>False as soon as an element compares greater than one of its children.</summary>
    public bool IsConsistent()
    {
        for (var pi = 0; pi < Data.Count; pi++)
        {
            var lci = (2 * pi) + 1;
            var rci = lci + 1;
            if (lci < Data.Count && Data[pi].CompareTo(Data[lci]) > 0)
            {
                return false;
            }
            if (rci < Data.Count && Data[pi].CompareTo(Data[rci]) > 0)
            {
                return false;
            }
        }
        return true;
    }
}
