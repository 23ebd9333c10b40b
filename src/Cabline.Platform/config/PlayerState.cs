using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cabline.Platform;

/// <summary>
/// What the player changed from inside the game (mute, volumes, window size, full screen, bindings,
/// text language), kept in the game's own file "state.json" in the data folder and laid over the
/// settings in force at start. The player's settings.json is theirs: the game reads it and never
/// writes it. Every change is written through a temporary file, flushed to disk and renamed over the
/// old one, so a kill at any moment leaves the last complete file; a damaged or oversized file is
/// logged and ignored. Class-wide state: the values and the file; <see cref="Reset"/> forgets both.
/// </summary>
public static class PlayerState
{
    public const string FileName = "state.json";

    /// <summary>A state file is a few hundred bytes; anything far larger is not one of ours.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly SortedDictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private static string? filePath;
    private static bool unsaved;

    /// <summary>The state file of this launch, or null before <see cref="Load"/>.</summary>
    public static string? FilePath => filePath;

    /// <summary>A change waits for <see cref="Save"/> (a deferred one, such as a window being resized).</summary>
    public static bool Unsaved => unsaved;

    /// <summary>
    /// Reads the state file in <paramref name="dataFolder"/> and lays its values over
    /// <paramref name="settings"/>; a value that does not fit its setting is logged and dropped.
    /// </summary>
    public static void Load(string dataFolder, GameSettings settings)
    {
        values.Clear();
        unsaved = false;
        filePath = Path.Combine(dataFolder, FileName);
        if (ReadObject(filePath) is not { } read) return;
        var known = settings.Keys.ToHashSet(StringComparer.Ordinal);
        foreach (var (key, node) in read)
        {
            if (node is not JsonValue value || Plain(value) is not { } plain)
            {
                Log.Info($"State file {filePath}: \"{key}\" holds no plain value; ignored");
                continue;
            }
            if (!known.Contains(key))
            {
                // Kept for a later version that knows it, but nothing reads it now.
                values[key] = value.DeepClone();
                continue;
            }
            try
            {
                settings.Set(key, plain);
                values[key] = value.DeepClone();
            }
            catch (ArgumentException e)
            {
                Log.Info($"State file {filePath}: \"{key}\" is ignored ({e.Message})");
            }
        }
    }

    /// <summary>Changes <paramref name="key"/> in force and in the state file; written at once unless <paramref name="saveNow"/> is false.</summary>
    public static void Set(string key, object value, bool saveNow = true)
    {
        AppSettings.Current.Set(key, value);
        values[key] = value switch
        {
            string s => JsonValue.Create(s),
            int i => JsonValue.Create(i),
            float f => JsonValue.Create((double)f),
            double d => JsonValue.Create(d),
            bool b => JsonValue.Create(b),
            _ => throw new ArgumentException($"a {value.GetType().Name} cannot be kept in the state file", nameof(value)),
        };
        unsaved = true;
        if (saveNow) Save();
    }

    /// <summary>Writes the state file if anything changed since the last write. Failures are logged; the values stay in force.</summary>
    public static void Save()
    {
        if (!unsaved) return;
        if (filePath == null)
        {
            unsaved = false;
            return;   // a run without a data folder (tests): the changes live for this run only
        }
        var json = new JsonObject();
        foreach (var (key, node) in values) json[key] = node.DeepClone();
        try
        {
            byte[] bytes = Encoding.UTF8.GetBytes(json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            WholeFile.Replace(filePath, stream => stream.Write(bytes));
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"State file {filePath} could not be written ({e.Message}); the change holds for this run");
        }
    }

    public static void Reset()
    {
        values.Clear();
        filePath = null;
        unsaved = false;
    }

    private static JsonObject? ReadObject(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read at most one byte past the limit, whatever the file claims to be.
            var buffer = new byte[MaxBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxBytes)
            {
                Log.Info($"State file {path} is larger than {MaxBytes} bytes; it is ignored and the settings are used");
                return null;
            }
            bytes = buffer[..total];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"State file {path} cannot be read ({e.Message}); the settings are used");
            return null;
        }
        try
        {
            if (JsonNode.Parse(bytes) is JsonObject o) return o;
            Log.Info($"State file {path} holds no {{ … }} object; it is ignored and the settings are used");
        }
        catch (JsonException e)
        {
            Log.Info($"State file {path} is damaged (line {e.LineNumber + 1}); it is ignored and the settings are used");
        }
        return null;
    }

    /// <summary>A JSON value as the setting types: string, int, double or bool.</summary>
    private static object? Plain(JsonValue value) => value.GetValueKind() switch
    {
        JsonValueKind.String => value.GetValue<string>(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number when value.TryGetValue(out int i) => i,
        JsonValueKind.Number when value.TryGetValue(out double d) => d,
        _ => null,
    };
}
