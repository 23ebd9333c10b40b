using System.Collections;

namespace Cabline.Platform;

/// <summary>
/// A record that keeps only its newest <see cref="Capacity"/> entries, oldest first. The in-memory
/// records kept for tests and the automation (log lines, analytics events, ad requests, toasts...)
/// use it so that a session of many hours cannot pile them up without end; a normal run never
/// reaches the cap. Memory grows with the entries held, up to the cap, and no further.
/// Not thread-safe: a caller shared between threads locks around it.
/// </summary>
public sealed class RecentList<T> : IReadOnlyList<T>
{
    private readonly List<T> items = new();
    private int oldest;      // where the oldest entry sits once the list is full and wraps round
    private int version;     // enumerating while entries are added fails, as with a List

    public RecentList(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    /// <summary>The most entries kept; an entry added beyond it drops the oldest.</summary>
    public int Capacity { get; }

    public int Count => items.Count;

    /// <summary>The entry at <paramref name="index"/>, 0 being the oldest kept.</summary>
    public T this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, items.Count);
            int at = oldest + index;
            return items[at < items.Count ? at : at - items.Count];
        }
    }

    public void Add(T item)
    {
        version++;
        if (items.Count < Capacity)
        {
            items.Add(item);
            return;
        }
        items[oldest] = item;
        oldest = oldest + 1 == Capacity ? 0 : oldest + 1;
    }

    public void Clear()
    {
        version++;
        items.Clear();
        oldest = 0;
    }

    /// <summary>A copy of the entries, oldest first.</summary>
    public T[] ToArray()
    {
        var copy = new T[items.Count];
        int tail = items.Count - oldest;
        items.CopyTo(oldest, copy, 0, tail);
        items.CopyTo(0, copy, tail, oldest);
        return copy;
    }

    public IEnumerator<T> GetEnumerator()
    {
        int seen = version;
        for (int i = 0; i < items.Count; i++)
        {
            if (version != seen) throw new InvalidOperationException("the list changed while it was being read");
            yield return this[i];
        }
        if (version != seen) throw new InvalidOperationException("the list changed while it was being read");
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
