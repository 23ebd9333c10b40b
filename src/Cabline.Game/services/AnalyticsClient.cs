using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>One analytics event handed to the analytics client: a name and its properties in the order they were added.</summary>
public sealed record AnalyticsEvent(string name, IReadOnlyDictionary<string, object> props);

/// <summary>
/// Our analytics client. The newest <see cref="KeptEvents"/> events are kept in memory in order (the
/// automation's "events" path reads them) and every one, while the user setting "analyticsEnabled" is on and the data folder is known,
/// appended as one JSON line to <see cref="FileName"/> in the data folder. The key it was
/// initialised with is held only in memory: it is never written to the log or to that file.
/// Class-wide state: the events, the key and the switches; <see cref="Reset"/> clears them.
/// </summary>
public static class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How many of the newest events stay in memory (the file gets every one).</summary>
    public const int KeptEvents = 5_000;

    private static readonly RecentList<AnalyticsEvent> events = new(KeptEvents);
    private static bool fileFailed;

    // Nested, so neither the automation's dump nor its CLASS.FIELD paths can reach the key.
    private static class Secret
    {
        public static string key = "";
    }

    public static IReadOnlyList<AnalyticsEvent> Events => events;

    /// <summary>The client's own diagnostic lines (one per event) in the log.</summary>
    public static bool LogEnabled { get; set; } = true;

    /// <summary>True once initialised with a key.</summary>
    public static bool IsInitialized => Secret.key.Length > 0;

    /// <summary>Initialises the client with <paramref name="analyticsKey"/> (kept in memory only).</summary>
    public static void Initialize(string analyticsKey)
    {
        ArgumentNullException.ThrowIfNull(analyticsKey);
        Secret.key = analyticsKey;
    }

    public static void LogEvent(string name) => Add(name, new Dictionary<string, object>());

    public static void LogEvent(string name, IReadOnlyDictionary<string, object> props)
    {
        // Copied in the caller's order: the dictionary keeps insertion order, so the properties stay in it.
        var copy = new Dictionary<string, object>();
        foreach (var (k, v) in props) copy[k] = v;
        Add(name, copy);
    }

    private static void Add(string name, Dictionary<string, object> props)
    {
        var e = new AnalyticsEvent(name, props);
        events.Add(e);
        if (LogEnabled) Log.Info($"Analytics: {name}");
        Append(e);
    }

    /// <summary>The event as the file holds it: {"time":…,"name":…,"props":{…}}.</summary>
    public static string ToJsonLine(AnalyticsEvent e, double time)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("time", Math.Round(time, 3));
            w.WriteString("name", e.name);
            w.WriteStartObject("props");
            foreach (var (k, v) in e.props)
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case float f: w.WriteNumber(k, f); break;
                    case double d: w.WriteNumber(k, d); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Append(AnalyticsEvent e)
    {
        if (fileFailed || !AppPaths.HasDataFolder || !AppSettings.Current.GetBool("analyticsEnabled")) return;
        string path = Path.Combine(AppPaths.DataFolder, FileName);
        try
        {
            SafeFile.AppendAllText(path, ToJsonLine(e, FrameClock.TimeExact) + "\n");
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            // Said once: the game plays on the same whether events are delivered or not.
            fileFailed = true;
            Log.Info($"Analytics: {path} cannot be written ({x.Message}); events are kept in memory only");
        }
    }

    public static void Reset()
    {
        events.Clear();
        Secret.key = "";
        LogEnabled = true;
        fileFailed = false;
        AnalyticsLoader.Reset();
    }
}

/// <summary>
/// Starts the analytics client once per key. Class-wide state: the key it last used
/// (<c>analyticsId</c>, held out of the automation's reach like the client's); <see cref="Reset"/> clears it.
/// </summary>
public static class AnalyticsLoader
{
    private static class Held
    {
        /// <summary>The key the client was last initialised with (empty at first).</summary>
        public static string analyticsId = "";
    }

    /// <summary>How many times the client was initialised this launch.</summary>
    public static int initCount;

    public static void InitAnalytics(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (id == Held.analyticsId) return;
        Held.analyticsId = id;
        initCount++;
        AnalyticsClient.LogEnabled = false;
        AnalyticsClient.Initialize(id);
        Log.Info("Analytics client initialised");
    }

    public static void Reset()
    {
        Held.analyticsId = "";
        initCount = 0;
    }
}
