using System.Buffers;

namespace Cabline.Platform;

/// <summary>
/// A copy of a list to walk while the walk may change the list (a child activated, a component
/// added), taken from a shared pool instead of a new array: pieces of the line are shown and hidden
/// every few frames, and each change walks their children and components.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] items;

    public int Count { get; }

    public ListSnapshot(IReadOnlyList<T> source)
    {
        Count = source.Count;
        items = Count == 0 ? Array.Empty<T>() : ArrayPool<T>.Shared.Rent(Count);
        for (int i = 0; i < Count; i++) items[i] = source[i];
    }

    public T this[int index] => items[index];

    public void Dispose()
    {
        if (Count == 0) return;
        // Cleared, so the pool keeps no destroyed object alive.
        Array.Clear(items, 0, Count);
        ArrayPool<T>.Shared.Return(items);
    }
}
