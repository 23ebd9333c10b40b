/*
 * Lets scripts read what the game recorded about ads, analytics events, toasts, visible text and
 * the store mode, and choose how ads answer and how long they take. Register hands the handlers to
 * AutomationRegistry and also registers the recording checks. Path handlers receive the segments
 * after the path's name, compute their JSON anew from the current logs on each read, and throw a
 * ScriptException with the script's line number for a path they don't know. Command handlers check
 * their arguments before changing shared state.
 */
using System.Text.Json.Nodes;
using Cabline.Game.Services;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Game.Automation;

/// <summary>The game's part of the script language: the ad, event and toast paths and the ads command.</summary>
public static class GameAutomation
{
    public static void Register()
    {
        AutomationRegistry.AddPath("ads", AdsPath);
        AutomationRegistry.AddPath("events", EventsPath);
        AutomationRegistry.AddPath("toasts", ToastsPath);
        AutomationRegistry.AddPath("text", TextPath);
        AutomationRegistry.AddPath("storemode", StoreModePath);
        AutomationRegistry.DumpSections["ads"] = () => AdsPath(Array.Empty<string>(), 0);
        AutomationRegistry.DumpSections["events"] = () => EventsPath(Array.Empty<string>(), 0);
        AutomationRegistry.DumpSections["toasts"] = () => new JsonArray(AndroidExtras.Toasts.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray());
        AutomationRegistry.AddCommand("ads", AdsCommand);
        AutomationRegistry.AddCommand("adtime", AdTimeCommand);
        RecordingChecks.Register();
    }

    /// <summary>Whether the store saves this session: "normal", "memory", "readonly", "full" or "locked".</summary>
    private static JsonNode? StoreModePath(IReadOnlyList<string> rest, int line)
    {
        if (rest.Count != 0) throw new ScriptException(line, "storemode has no further parts");
        return JsonValue.Create(SettingsStore.Current.Mode.Name());
    }

    /// <summary>
    /// There is no yield here, so the switch happens as soon as the method is called, and the empty
    /// result requests no frame.
    /// </summary>
    private static IEnumerable<FrameRequest> AdTimeCommand(ScriptLine line, ScriptContext context)
    {
        if (line.Args.Count != 1 || line.Args[0] is not ("instant" or "real" or "timed"))
            throw new ScriptException(line.Number, "adtime takes instant, real or timed");
        // Both flags are written every time, so the modes exclude each other: "timed" clears
        // InstantAds, and "real" leaves both false.
        ServiceMode.InstantAds = line.Args[0] == "instant";
        ServiceMode.TimedAds = line.Args[0] == "timed";
        return Array.Empty<FrameRequest>();
    }

    private static IEnumerable<FrameRequest> AdsCommand(ScriptLine line, ScriptContext context)
    {
        if (line.Args.Count != 1) throw new ScriptException(line.Number, "ads takes one of watch, close, none");
        // An unknown word throws before the assignment, so the earlier answer stays. The setter
        // also notes the matching "ads" line with SessionRecorder, even when the value is
        // unchanged.
        AdAnswers.Current = line.Args[0] switch
        {
            "watch" => AdAnswer.Watch,
            "close" => AdAnswer.Close,
            "none" => AdAnswer.None,
            _ => throw new ScriptException(line.Number, $"ads takes watch, close or none, not {line.Args[0]}"),
        };
        return Array.Empty<FrameRequest>();
    }

    /// <summary>
    /// Bare "ads" lists every logged request with its service, op and arguments. The longer forms
    /// look only at rewarded videos, or at the interstitial counter.
    /// </summary>
    private static JsonNode? AdsPath(IReadOnlyList<string> seg, int line)
    {
        var requests = AdRequestLog.Requests;
        if (seg.Count == 0)
            return new JsonArray(requests.Select(r => (JsonNode?)new JsonObject
            {
                ["service"] = r.service,
                ["op"] = r.op,
                ["args"] = new JsonArray(r.args.Select(a => (JsonNode?)JsonValue.Create(a)).ToArray()),
            }).ToArray());
        // With rewarded requests whose first arguments are "a" then "b", ads.rewarded.count is 2
        // and ads.rewarded.last is "b". With none, last is null rather than an error.
        return seg[0] switch
        {
            "rewarded" when seg.Count == 1 => new JsonArray(Rewarded().Select(p => (JsonNode?)JsonValue.Create(p)).ToArray()),
            "rewarded" when seg.Count == 2 && seg[1] == "count" => JsonValue.Create(Rewarded().Count),
            "rewarded" when seg.Count == 2 && seg[1] == "last" => Rewarded().Count == 0 ? null : JsonValue.Create(Rewarded()[^1]),
            "interstitial" when seg.Count == 1 => JsonValue.Create(AdRequestLog.InterstitialCount),
            _ => throw new ScriptException(line, $"unknown ads path ads.{string.Join(".", seg)}"),
        };
    }

    /// <summary>
    /// The first argument of each rewarded request, in log order. A request without arguments still
    /// counts, as a null entry.
    /// </summary>
    private static List<string?> Rewarded() =>
        AdRequestLog.Requests.Where(r => r.op == "rewardedVideo").Select(r => r.args.FirstOrDefault()).ToList();

    /// <summary>toasts (every toast text, in order), toasts.count, toasts.last.</summary>
    private static JsonNode? ToastsPath(IReadOnlyList<string> seg, int line)
    {
        var toasts = AndroidExtras.Toasts;
        if (seg.Count == 0) return new JsonArray(toasts.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray());
        // The length guards reject longer paths such as toasts.count.x. Before the first toast,
        // last is null and count is 0.
        return seg[0] switch
        {
            "count" when seg.Count == 1 => JsonValue.Create(toasts.Count),
            "last" when seg.Count == 1 => toasts.Count == 0 ? null : JsonValue.Create(toasts[^1]),
            _ => throw new ScriptException(line, $"unknown toasts path toasts.{string.Join(".", seg)} (toasts.count, toasts.last)"),
        };
    }

    /// <summary>
    /// text.language: the slot of the string tables shown, as a language code; text.cjk: the visible
    /// labels that hold a Chinese, Japanese or Korean character, as "path: text; …" ("" when none);
    /// text.cjk.count: how many they are.
    /// </summary>
    private static JsonNode? TextPath(IReadOnlyList<string> seg, int line)
    {
        // Language slot 0 reads as "zh", and any other slot as "en".
        if (seg.Count == 1 && seg[0] == "language")
            return JsonValue.Create(Cabline.Game.I18n.LanguageController.langNum == 0 ? "zh" : "en");
        if (seg.Count >= 1 && seg[0] == "cjk" && seg.Count <= 2 && (seg.Count == 1 || seg[1] == "count"))
        {
            // Labels are collected at each read, so the answer follows the screen being shown;
            // both forms use the same search.
            var found = Cabline.Game.I18n.CjkText.Find(ScreenLabels.Collect());
            return seg.Count == 1 ? JsonValue.Create(Cabline.Game.I18n.CjkText.Describe(found)) : JsonValue.Create(found.Count);
        }
        throw new ScriptException(line, $"unknown text path text.{string.Join(".", seg)} (text.language, text.cjk, text.cjk.count)");
    }

    private static JsonNode? EventsPath(IReadOnlyList<string> seg, int line)
    {
        var events = AnalyticsClient.Events;
        if (seg.Count == 0)
            return new JsonArray(events.Select(e => (JsonNode?)new JsonObject
            {
                ["name"] = e.name,
                ["props"] = ValueJson.From(e.props),
            }).ToArray());
        // The first segment is an event name, matched exactly. A name never logged gives a count
        // of 0, so a script can check that an event was not sent.
        var named = events.Where(e => e.name == seg[0]).ToList();
        if (seg.Count == 1) return JsonValue.Create(named.Count);
        // events.NAME.last.PROP reads one property of the newest event of that name. It is null
        // both when no such event exists and when the event lacks the property; events.NAME.last
        // without a property is an error.
        if (seg.Count == 3 && seg[1] == "last")
            return named.Count == 0 ? null : named[^1].props.TryGetValue(seg[2], out var v) ? ValueJson.From(v) : null;
        throw new ScriptException(line, $"unknown events path events.{string.Join(".", seg)}");
    }
}
