using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cabline.Platform;

/// <summary>
/// Values the game is configured with: the shipped defaults (settings.default.json, embedded in this
/// assembly) overridden by the player's settings.json. Every key must have a default; its kind there
/// (text, whole number, number, true/false) is the kind the game reads. The player's file may carry
/// comments and trailing commas. Bad values are logged and replaced by the default; keys that are
/// secret (<see cref="IsSecret"/>) are logged by name only.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Name of the embedded defaults resource (and of the shipped file).</summary>
    public const string DefaultsResourceName = "settings.default.json";

    /// <summary>The largest player's file read: far more than any settings file needs, little memory for one that never ends.</summary>
    public const int MaxFileBytes = BoundedFile.Megabyte;

    private static readonly JsonDocumentOptions readOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, (SettingKind Kind, object Value)> defaults;
    private readonly Dictionary<string, object> current = new(StringComparer.Ordinal);
    // The player's file as read, in its order, unknown and bad keys included: saving keeps them.
    private readonly JsonObject userValues = new();
    private readonly bool userFileUnusable;
    private bool changed;

    private GameSettings(Dictionary<string, (SettingKind Kind, object Value)> defaults, string? userPath)
    {
        this.defaults = defaults;
        UserPath = userPath;
        foreach (var (key, (_, value)) in defaults) current[key] = value;
        if (userPath != null) userFileUnusable = !ReadUserFile(userPath);
    }

    /// <summary>The player's settings file, or null for <see cref="LoadDefaultsOnly"/>.</summary>
    public string? UserPath { get; }

    /// <summary>Every setting's key, sorted (ordinal).</summary>
    public IReadOnlyList<string> Keys => defaults.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>The defaults overridden by the player's file at <paramref name="userPath"/> (a missing file is fine).</summary>
    public static GameSettings Load(string userPath) => new(ReadDefaults(), Path.GetFullPath(userPath));

    /// <summary>The shipped defaults alone; <see cref="SaveUser"/> has nowhere to write.</summary>
    public static GameSettings LoadDefaultsOnly() => new(ReadDefaults(), null);

    /// <summary>True for keys whose values must never reach the log: names ending in Key, Token or Secret.</summary>
    public static bool IsSecret(string key)
    {
        return key.EndsWith("Key", StringComparison.OrdinalIgnoreCase)
               || key.EndsWith("Token", StringComparison.OrdinalIgnoreCase)
               || key.EndsWith("Secret", StringComparison.OrdinalIgnoreCase);
    }

    public string GetString(string key) => (string)Get(key, SettingKind.Text);

    public int GetInt(string key) => (int)Get(key, SettingKind.WholeNumber);

    /// <summary>Reads a number setting; whole-number settings are read as doubles too.</summary>
    public double GetDouble(string key)
    {
        return Kind(key) == SettingKind.WholeNumber ? (int)current[key] : (double)Get(key, SettingKind.Number);
    }

    public bool GetBool(string key) => (bool)Get(key, SettingKind.Flag);

    /// <summary>The value in force of a setting (string, int, double or bool); false for a key that is no setting.</summary>
    public bool TryGetValue(string key, out object value)
    {
        if (current.TryGetValue(key, out var v)) { value = v; return true; }
        value = "";
        return false;
    }

    /// <summary>
    /// Changes a setting for this run and for <see cref="SaveUser"/>. <paramref name="value"/> must fit
    /// the setting's kind: string, int, double (int and float accepted) or bool.
    /// </summary>
    public void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        SettingKind kind = Kind(key);
        if (!SettingKinds.TryConvert(value, kind, out object converted))
            throw new ArgumentException($"Setting \"{key}\" takes {SettingKinds.Describe(kind)}, not a {value.GetType().Name}", nameof(value));
        // Storing what is already in effect changes nothing, and keeps the player's file untouched.
        if (current[key].Equals(converted)) return;
        current[key] = converted;
        userValues[key] = converted switch
        {
            string s => JsonValue.Create(s),
            int i => JsonValue.Create(i),
            double d => JsonValue.Create(d),
            _ => JsonValue.Create((bool)converted),
        };
        changed = true;
    }

    /// <summary>
    /// Writes the player's file (keys it did not change are kept as they were) through a temporary file
    /// and a rename, so a crash mid-write never leaves half a file. Does nothing when nothing changed,
    /// and leaves a file that could not be read alone so the player can fix it.
    /// </summary>
    public void SaveUser()
    {
        if (UserPath == null)
        {
            Log.Info("Settings were loaded without a user file; changes are not saved");
            return;
        }
        if (userFileUnusable)
        {
            Log.Info($"Settings file {UserPath} was not saved: it could not be read (see above), and it is left as it is to be fixed");
            return;
        }
        if (!changed) return;

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(UserPath)!);
            WholeFile.Replace(UserPath, stream =>
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions
                       {
                           Indented = true,
                           // Font paths and the like stay readable in the player's file.
                           Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                       }))
                {
                    userValues.WriteTo(writer);
                }
                stream.WriteByte((byte)'\n');
            });
            changed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings file {UserPath} could not be saved ({e.Message})");
        }
    }

    private object Get(string key, SettingKind wanted)
    {
        SettingKind kind = Kind(key);
        if (kind != wanted)
            throw new InvalidOperationException($"Setting \"{key}\" is {SettingKinds.Describe(kind)}, not {SettingKinds.Describe(wanted)}");
        return current[key];
    }

    private SettingKind Kind(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return defaults.TryGetValue(key, out var entry)
            ? entry.Kind
            : throw new KeyNotFoundException($"\"{key}\" is not a setting: every setting needs a value in {DefaultsResourceName}");
    }

    /// <summary>Reads the player's file into <see cref="userValues"/> and applies its good values; false when it is unusable.</summary>
    private bool ReadUserFile(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return true;
            if (!BoundedFile.TryReadAllText(path, MaxFileBytes, out text))
            {
                Log.Info($"Settings file {path} is larger than {BoundedFile.Describe(MaxFileBytes)}, the most a settings file may hold; " +
                         "it was read no further and the defaults are used for every setting");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Settings file {path} cannot be read ({e.Message}); using the defaults");
            return false;
        }
        if (string.IsNullOrWhiteSpace(text)) return true;

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, readOptions);
        }
        catch (JsonException e)
        {
            // The parser's message may quote the text it stopped at, which could be part of a secret.
            Log.Info($"Settings file {path} is not valid JSON (error at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}); " +
                     "using the defaults for every setting");
            return false;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Info($"Settings file {path} should hold one {{ … }} object of settings but holds " +
                         $"{SettingKinds.Describe(document.RootElement)}; using the defaults for every setting");
                return false;
            }

            var unknown = new List<string>();
            var repeated = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (userValues.ContainsKey(property.Name)) repeated.Add(property.Name);
                userValues[property.Name] = JsonNode.Parse(property.Value.GetRawText(), documentOptions: readOptions);
                if (!defaults.TryGetValue(property.Name, out var entry))
                    unknown.Add(property.Name);
                else
                    Apply(path, property.Name, entry.Kind, property.Value);
            }
            if (repeated.Count > 0)
                Log.Info($"Settings file {path} sets {Quote(repeated)} more than once; the last one counts");
            if (unknown.Count > 0)
                Log.Info($"Settings file {path} has settings this game does not know, ignored: {Quote(unknown)}");
        }
        return true;
    }

    private void Apply(string path, string key, SettingKind kind, JsonElement value)
    {
        if (SettingKinds.TryRead(value, kind, out object read))
        {
            current[key] = read;
            return;
        }
        current[key] = defaults[key].Value;
        string found = SettingKinds.Describe(value);
        Log.Info(IsSecret(key)
            ? $"Settings file {path}: \"{key}\" should be {SettingKinds.Describe(kind)} but is {found}; using the default"
            : $"Settings file {path}: \"{key}\" should be {SettingKinds.Describe(kind)} but is {found} ({Shorten(value.GetRawText())}); " +
              $"using the default {Show(defaults[key].Value)}");
    }

    private static Dictionary<string, (SettingKind Kind, object Value)> ReadDefaults()
    {
        using Stream stream = typeof(GameSettings).Assembly.GetManifestResourceStream(DefaultsResourceName)
            ?? throw new InvalidOperationException($"{DefaultsResourceName} is not embedded in {typeof(GameSettings).Assembly.GetName().Name}");
        using var document = JsonDocument.Parse(stream, readOptions);
        var defaults = new Dictionary<string, (SettingKind, object)>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            SettingKind kind = SettingKinds.Of(property.Value)
                ?? throw new InvalidOperationException($"{DefaultsResourceName}: \"{property.Name}\" must be text, a number or true/false");
            SettingKinds.TryRead(property.Value, kind, out object value);
            defaults[property.Name] = (kind, value);
        }
        return defaults;
    }

    private static string Quote(IEnumerable<string> keys) => string.Join(", ", keys.Select(k => $"\"{k}\""));

    private static string Show(object value) => value switch
    {
        string s => JsonSerializer.Serialize(s),
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
