/*
 * Lets scripts trigger sharing and read back what came of it. Both commands go through Call, which
 * checks the argument and finds the live ScreenController before acting on it. The sharing path
 * gathers the saved card files, the outbox entries and the link requests into one JSON object,
 * then picks out the part the script asked for.
 */
using System.Text.Json.Nodes;
using Cabline.Game.Share;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Game.Automation;

/// <summary>
/// The sharing part of the script language: the commands <c>share VALUE</c> and <c>social CODE</c>
/// (the screen controller's Share and StartSocial with any value, as the buttons do with theirs) and
/// the path <c>sharing</c> (cards written, outbox entries, links asked to open).
/// </summary>
public static class ShareAutomation
{
    public static void Register()
    {
        // Unquoted(0) is read inside the lambda, which Call invokes only after checking that
        // exactly one argument is there.
        AutomationRegistry.AddCommand("share", (line, _) => Call(line, s => s.Share(line.Unquoted(0))));
        AutomationRegistry.AddCommand("social", (line, _) => Call(line, s => s.StartSocial(line.Unquoted(0))));
        AutomationRegistry.AddPath("sharing", SharingPath);
        AutomationRegistry.DumpSections["sharing"] = () => SharingPath(Array.Empty<string>(), 0);
    }

    /// <summary>
    /// The action runs at once and no frame is requested. The screen is looked up first, so without
    /// a controller the script stops with an error and nothing is shared.
    /// </summary>
    private static IEnumerable<FrameRequest> Call(ScriptLine line, Action<ScreenController> action)
    {
        if (line.Args.Count != 1) throw new ScriptException(line.Number, $"{line.Command} takes one value (write \"\" for an empty one)");
        action(Screen() ?? throw new ScriptException(line.Number, "no screen controller in the scene"));
        return Array.Empty<FrameRequest>();
    }

    /// <summary>
    /// Takes the first controller found in the order of the live roots, or null when none has one.
    /// </summary>
    private static ScreenController? Screen()
    {
        foreach (var root in SceneManager.LiveRoots())
        {
            var s = root.GetComponentInChildren<ScreenController>();
            if (s != null) return s;
        }
        return null;
    }

    /// <summary>
    /// All three lists are rebuilt on each read, including a fresh look at the data folder,
    /// whichever part is asked for.
    /// </summary>
    private static JsonNode? SharingPath(IReadOnlyList<string> seg, int line)
    {
        var links = new JsonArray(ExternalLinks.Requests.Select(r => (JsonNode?)new JsonObject
        {
            ["link"] = r.link,
            ["result"] = r.result.ToString().ToLowerInvariant(),
        }).ToArray());
        var outbox = new JsonArray(DesktopSharer.Written.Select(e => (JsonNode?)new JsonObject
        {
            // Only the picture's file name is reported, so the result doesn't depend on where the
            // folder lies.
            ["file"] = e.file,
            ["message"] = e.message,
            ["picture"] = e.picture == null ? null : Path.GetFileName(e.picture),
        }).ToArray());
        var cards = new JsonArray(SavedCards().Select(f => (JsonNode?)JsonValue.Create(f)).ToArray());
        var all = new JsonObject { ["cards"] = cards, ["outbox"] = outbox, ["links"] = links };
        if (seg.Count == 0) return all;
        if (!all.TryGetPropertyValue(seg[0], out var list) || list is not JsonArray array)
            throw new ScriptException(line, $"unknown path sharing.{string.Join(".", seg)} (cards, outbox, links)");
        // The array already belongs to the combined object, and a JsonNode can have only one
        // parent. The clone has none, so the caller can place it in another tree.
        if (seg.Count == 1) return array.DeepClone();
        if (seg.Count == 2 && seg[1] == "count") return JsonValue.Create(array.Count);
        if (seg[1] == "last")
        {
            var last = array.Count == 0 ? null : array[^1]?.DeepClone();
            if (seg.Count == 2) return last;
            // sharing.links.last.result gives that field of the newest link request; a field the
            // entry lacks gives null. Cards are plain strings, so a field asked of an existing
            // card ends in the error below.
            if (seg.Count == 3 && last is JsonObject o) return o[seg[2]]?.DeepClone();
            // An empty list gives null for any field name.
            if (seg.Count == 3 && last == null) return null;
        }
        throw new ScriptException(line, $"unknown path sharing.{string.Join(".", seg)}");
    }

    /// <summary>The card pictures in the data folder ("img_…" saved, "s_…" shared), oldest first.</summary>
    private static IEnumerable<string> SavedCards()
    {
        // Without a data folder there are no cards, which scripts see as an empty list.
        if (!AppPaths.HasDataFolder || !Directory.Exists(AppPaths.DataFolder)) return Array.Empty<string>();
        // Files written at the same time are ordered by name, which keeps cards.last predictable.
        return new DirectoryInfo(AppPaths.DataFolder).EnumerateFiles("*.png")
            .Where(f => f.Name.StartsWith("img_", StringComparison.Ordinal) || f.Name.StartsWith("s_", StringComparison.Ordinal))
            .OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => f.Name);
    }
}
