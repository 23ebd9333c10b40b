namespace Cabline.Game.Services;

/// <summary>One analytics event handed to the analytics client.</summary>
public sealed record AnalyticsEvent(string name, IReadOnlyDictionary<string, object> props);

/// <summary>
/// The analytics client as the game calls it; every event is kept in order for the automation's
/// "events" path. (Sending them anywhere comes with the analytics stand-in.)
/// </summary>
public static class AnalyticsClient
{
    private static readonly List<AnalyticsEvent> events = new();

    public static IReadOnlyList<AnalyticsEvent> Events => events;

    public static void LogEvent(string name) => events.Add(new AnalyticsEvent(name, new Dictionary<string, object>()));

    public static void LogEvent(string name, IReadOnlyDictionary<string, object> props) =>
        events.Add(new AnalyticsEvent(name, new Dictionary<string, object>(props)));

    public static void Reset() => events.Clear();
}
