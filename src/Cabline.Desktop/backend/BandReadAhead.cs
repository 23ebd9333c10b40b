namespace Cabline.Desktop.Backend;

/// <summary>
/// Reads and checks a ready page's bands on a worker, a few ahead of the game's thread, which then
/// only sends them: the reads from the kit cache and their hash checks no longer lengthen the
/// loading frames. Bands come out in order; the first that fails to read ends the reading, and
/// nothing after it is read. At most <see cref="Depth"/> bands wait at a time, in buffers used again.
/// </summary>
internal sealed class BandReadAhead : IDisposable
{
    /// <summary>How many bands may wait, read, for the game's thread (a band is about a megabyte).</summary>
    public const int Depth = 4;

    private readonly IReadOnlyList<int> sizes;
    private readonly ReadInto read;
    private readonly Queue<(byte[] data, bool ok)> ready = new();
    private readonly Stack<byte[]> free = new();
    private readonly object gate = new();
    private readonly Task worker;
    private byte[]? lent;
    private int handedOut;
    private bool stopping, ended;

    /// <summary>Reads band <paramref name="index"/> into <paramref name="into"/> (its size at least); false when it is damaged.</summary>
    public delegate bool ReadInto(int index, Span<byte> into);

    /// <param name="sizes">Each band's size in bytes, in the order they are read.</param>
    public BandReadAhead(IReadOnlyList<int> sizes, ReadInto read)
    {
        this.sizes = sizes;
        this.read = read;
        worker = Task.Run(Work);
    }

    /// <summary>
    /// The next band's bytes (its size at the start of the buffer), waiting for its read if need be;
    /// false when it is damaged. The buffer is the caller's until the next call.
    /// </summary>
    public bool Next(out byte[] data)
    {
        lock (gate)
        {
            if (handedOut >= sizes.Count) throw new InvalidOperationException("every band has been handed out");
            if (lent != null) free.Push(lent);
            lent = null;
            Monitor.PulseAll(gate);
            while (ready.Count == 0)
            {
                if (ended) throw new InvalidOperationException("the reading ended at a damaged band");
                Monitor.Wait(gate);
            }
            var (bytes, ok) = ready.Dequeue();
            handedOut++;
            lent = bytes;
            data = bytes;
            return ok;
        }
    }

    private void Work()
    {
        try { ReadAll(); }
        finally
        {
            lock (gate)
            {
                ended = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void ReadAll()
    {
        for (int i = 0; i < sizes.Count; i++)
        {
            byte[]? buffer;
            lock (gate)
            {
                while (!stopping && ready.Count + (lent != null ? 1 : 0) >= Depth) Monitor.Wait(gate);
                if (stopping) return;
                buffer = free.Count > 0 ? free.Pop() : null;
            }
            if (buffer == null || buffer.Length < sizes[i]) buffer = GC.AllocateUninitializedArray<byte>(sizes[i]);
            bool ok;
            try { ok = read(i, buffer); }
            catch (Exception) { ok = false; }
            lock (gate)
            {
                ready.Enqueue((buffer, ok));
                Monitor.PulseAll(gate);
                if (!ok) return;   // nothing after a damaged band is read
            }
        }
    }

    /// <summary>Stops the reading and waits for a read under way to end: after this, nothing is read any more.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        worker.Wait();
    }
}
