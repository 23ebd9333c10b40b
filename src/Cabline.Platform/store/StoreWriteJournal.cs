using System.Buffers;
using System.Text.Json;

namespace Cabline.Platform;

/// <summary>
/// A line-per-write record of what the store was asked to write, kept so that a crash run can tell
/// which values a killed process may have left behind. Each line is one JSON object:
/// <c>{"k":KEY,"i":NUMBER}</c>, <c>{"k":KEY,"t":TEXT}</c> or <c>{"k":KEY,"d":true}</c>, or for writes
/// committed together <c>{"g":[WRITE,WRITE,…]}</c>, written with a single unbuffered write before the
/// store touches its database, so every line that is complete in the file was handed to the OS before
/// the write (or group) it describes began. A kill can leave at most
/// the last line torn; <see cref="Read"/> ignores it and the next <see cref="Open"/> cuts it off.
/// </summary>
public sealed class StoreWriteJournal : IDisposable
{
    private const byte NewLine = (byte)'\n';

    private readonly object gate = new();
    private readonly FileStream stream;
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter writer;
    private bool failed;
    private bool disposed;

    private StoreWriteJournal(string filePath, FileStream stream)
    {
        FilePath = filePath;
        this.stream = stream;
        writer = new Utf8JsonWriter(line);
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens <paramref name="path"/> for appending (creating it and its folder), after cutting off a
    /// torn last line a killed run left, so the first new line does not run into it.
    /// Throws IOException or UnauthorizedAccessException when the file cannot be used.
    /// </summary>
    public static StoreWriteJournal Open(string path)
    {
        string fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        CutTornTail(fullPath);
        // bufferSize 0: every Write goes straight to the OS, which keeps it when the process is killed.
        var stream = new FileStream(fullPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        return new StoreWriteJournal(fullPath, stream);
    }

    /// <summary><see cref="Open"/>, or null with a log line when the file cannot be used.</summary>
    public static StoreWriteJournal? TryOpen(string path)
    {
        try
        {
            return Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info($"Store writes cannot be journalled to {path} ({e.Message}); the game goes on without a journal");
            return null;
        }
    }

    public void RecordInt(string key, int value) => Record(StoreWrite.Int(key, value));

    public void RecordText(string key, string value) => Record(StoreWrite.OfText(key, value));

    public void RecordDelete(string key) => Record(StoreWrite.Delete(key));

    public void Record(StoreWrite write)
    {
        ArgumentNullException.ThrowIfNull(write.Key);
        Append(w => WriteObject(w, write));
    }

    /// <summary>Writes that are committed together, as one line: a kill tears the whole line or none of it.</summary>
    public void RecordGroup(IReadOnlyList<StoreWrite> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        foreach (var write in writes) ArgumentNullException.ThrowIfNull(write.Key);
        Append(w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("g");
            foreach (var write in writes) WriteObject(w, write);
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            writer.Dispose();
            stream.Dispose();
        }
    }

    /// <summary>
    /// Every complete line of the journal at <paramref name="path"/>, gathered per key. A missing file
    /// reads as an empty journal; a complete line that is not a journal line is skipped with a log line
    /// and counted in <see cref="StoreJournalContents.UnreadableLines"/>.
    /// </summary>
    public static StoreJournalContents Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new StoreJournalContents(new Dictionary<string, StoreKeyHistory>(StringComparer.Ordinal), 0, 0, false, Array.Empty<StoreJournalGroup>());
        }

        var ints = new Dictionary<string, List<int?>>(StringComparer.Ordinal);
        var texts = new Dictionary<string, List<string?>>(StringComparer.Ordinal);
        var order = new List<string>();
        var groups = new List<StoreJournalGroup>();
        int lines = 0, unreadable = 0;
        void Add(string key, JournalledWrite write)
        {
            if (!ints.ContainsKey(key))
            {
                order.Add(key);
                ints[key] = new List<int?>();
                texts[key] = new List<string?>();
            }
            // A delete empties both slots, so it is the newest value of each.
            if (write.Kind is WriteKind.Int or WriteKind.Delete) ints[key].Add(write.Kind == WriteKind.Int ? write.Number : null);
            if (write.Kind is WriteKind.Text or WriteKind.Delete) texts[key].Add(write.Kind == WriteKind.Text ? write.Text : null);
        }
        ReadOnlyMemory<byte> rest = bytes;
        while (true)
        {
            int end = rest.Span.IndexOf(NewLine);
            // Bytes after the last newline are a line whose write never finished: the store write it
            // announced had not started either.
            if (end < 0) break;
            lines++;
            if (!TryParseLine(rest[..end], out var writes, out bool isGroup))
            {
                unreadable++;
                Log.Info($"Store write journal {path}: line {lines} is not a journal line; skipped it");
            }
            else
            {
                // Where each slot of the group stood before it and after it, in the slot's history.
                var before = new Dictionary<(string, bool), int>();
                foreach (var (key, write) in writes)
                {
                    if (isGroup)
                    {
                        if (write.Kind is WriteKind.Int or WriteKind.Delete) before.TryAdd((key, true), ints.TryGetValue(key, out var li) ? li.Count : 0);
                        if (write.Kind is WriteKind.Text or WriteKind.Delete) before.TryAdd((key, false), texts.TryGetValue(key, out var lt) ? lt.Count : 0);
                    }
                    Add(key, write);
                }
                if (isGroup)
                {
                    groups.Add(new StoreJournalGroup(lines, before.Select(b => new StoreGroupSlot(b.Key.Item1, b.Key.Item2, b.Value,
                        (b.Key.Item2 ? ints[b.Key.Item1].Count : texts[b.Key.Item1].Count) - 1)).ToList()));
                }
            }
            rest = rest[(end + 1)..];
        }

        var keys = new Dictionary<string, StoreKeyHistory>(StringComparer.Ordinal);
        foreach (string key in order) keys[key] = new StoreKeyHistory(key, ints[key], texts[key]);
        return new StoreJournalContents(keys, lines, unreadable, !rest.IsEmpty, groups);
    }

    private void Append(Action<Utf8JsonWriter> write)
    {
        lock (gate)
        {
            if (failed || disposed) return;
            line.ResetWrittenCount();
            writer.Reset(line);
            write(writer);
            writer.Flush();
            line.GetSpan(1)[0] = NewLine;
            line.Advance(1);
            try
            {
                // One write call per line: a kill tears at most this line, never an earlier one.
                stream.Write(line.WrittenSpan);
            }
            catch (IOException e)
            {
                // The store must keep working; a journal with a gap can no longer vouch for the store.
                failed = true;
                Log.Info($"Store write journal {FilePath} could not be written ({e.Message}); later writes are not journalled, " +
                         "so a check against this journal no longer holds");
            }
        }
    }

    private static void CutTornTail(string fullPath)
    {
        if (!File.Exists(fullPath)) return;
        using var file = new FileStream(fullPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
        long length = file.Length;
        if (length == 0) return;
        var chunk = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int size = (int)Math.Min(chunk.Length, end);
            file.Position = end - size;
            file.ReadExactly(chunk, 0, size);
            int last = chunk.AsSpan(0, size).LastIndexOf(NewLine);
            if (last >= 0)
            {
                long keep = end - size + last + 1;
                if (keep == length) return;
                file.SetLength(keep);
                Log.Info($"Store write journal {fullPath}: cut off a torn last line ({length - keep} bytes) left by a killed run");
                return;
            }
            end -= size;
        }
        file.SetLength(0);
        Log.Info($"Store write journal {fullPath}: cut off a torn last line ({length} bytes) left by a killed run");
    }

    private static void WriteObject(Utf8JsonWriter w, StoreWrite write)
    {
        w.WriteStartObject();
        w.WriteString("k", write.Key);
        switch (write.Kind)
        {
            case StoreWriteKind.Int: w.WriteNumber("i", write.Number); break;
            case StoreWriteKind.Text: w.WriteString("t", write.Text); break;
            default: w.WriteBoolean("d", true); break;
        }
        w.WriteEndObject();
    }

    private enum WriteKind { Int, Text, Delete }

    private readonly record struct JournalledWrite(WriteKind Kind, int Number, string? Text);

    private static bool TryParseLine(ReadOnlyMemory<byte> bytes, out List<(string Key, JournalledWrite Write)> writes, out bool isGroup)
    {
        writes = new List<(string, JournalledWrite)>();
        isGroup = false;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("g", out var group))
            {
                isGroup = true;
                if (group.ValueKind != JsonValueKind.Array || Count(root) != 1 || group.GetArrayLength() == 0) return false;
                foreach (var item in group.EnumerateArray())
                {
                    if (!TryParse(item, out string k, out var w)) return false;
                    writes.Add((k, w));
                }
                return true;
            }
            if (!TryParse(root, out string key, out var write)) return false;
            writes.Add((key, write));
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static int Count(JsonElement o)
    {
        int fields = 0;
        foreach (var _ in o.EnumerateObject()) fields++;
        return fields;
    }

    private static bool TryParse(JsonElement root, out string key, out JournalledWrite write)
    {
        key = "";
        write = default;
        if (root.ValueKind != JsonValueKind.Object) return false;
        if (!root.TryGetProperty("k", out var k) || k.ValueKind != JsonValueKind.String) return false;
        if (Count(root) != 2) return false;
        key = k.GetString()!;
        if (root.TryGetProperty("i", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int number))
            write = new JournalledWrite(WriteKind.Int, number, null);
        else if (root.TryGetProperty("t", out var t) && t.ValueKind == JsonValueKind.String)
            write = new JournalledWrite(WriteKind.Text, 0, t.GetString());
        else if (root.TryGetProperty("d", out var d) && d.ValueKind == JsonValueKind.True)
            write = new JournalledWrite(WriteKind.Delete, 0, null);
        else
            return false;
        return true;
    }
}
