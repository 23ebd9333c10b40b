using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// What a kill -9 would leave on disk at every crash point of the store: at each point the store file
/// and its WAL are copied as they lie (the process's memory, and so any open transaction, is what a
/// kill loses). Opening a copy afterwards is opening the store after that kill.
/// </summary>
internal sealed class KillSnapshots : IDisposable
{
    private readonly string storePath;
    private readonly string folder;
    private readonly List<(string Path, StoreCrashPoint Point)> taken = new();

    public KillSnapshots(string storePath)
    {
        this.storePath = storePath;
        folder = storePath + ".kills";
        Directory.CreateDirectory(folder);
        StoreCrashPoints.Hook = Take;
    }

    public int Count => taken.Count;

    public IReadOnlyList<StoreCrashPoint> Points => taken.Select(t => t.Point).ToList();

    /// <summary>Stops taking copies (the hook is cleared).</summary>
    public void Stop() => StoreCrashPoints.Hook = null;

    /// <summary>Every copy opened as the store, its entries, in the order the points were reached.</summary>
    public List<IReadOnlyList<StoreEntry>> Stores()
    {
        Stop();
        var stores = new List<IReadOnlyList<StoreEntry>>();
        foreach (var (path, _) in taken)
        {
            using var store = SettingsStore.Open(path);
            Assert.False(store.Recovered, $"the copy at {path} did not open cleanly");
            stores.Add(store.Entries());
        }
        return stores;
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private void Take(StoreCrashPoint point)
    {
        string copy = Path.Combine(folder, $"kill{taken.Count + 1}", Path.GetFileName(storePath));
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(storePath, copy);
        if (File.Exists(storePath + "-wal")) File.Copy(storePath + "-wal", copy + "-wal");
        taken.Add((copy, point));
    }
}
