/*
 * Turns a dotted script path into a JSON value, and builds the full state dump. Resolve splits the
 * path and tries three sources in turn: resolvers the game registered, the built-in heads in the
 * switch, and finally CLASS.FIELD lookup through ClassFields. Dump gathers the clock, store, class
 * fields, camera, registered sections and data files into one object. Both read live state at the
 * moment of the call and share DataFiles for the file list.
 */
using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>The values behind script paths.</summary>
public static class PathValues
{
    /// <summary>
    /// Kept in UTC to match DateTime.UtcNow in the "clock" path; a local start time would shift the
    /// result by the time zone offset.
    /// </summary>
    private static readonly DateTime processStart = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static JsonNode? Resolve(string path, int line)
    {
        var seg = ScriptText.SplitPath(path, line);
        string head = seg[0];
        // Joins the segments back with dots, so a key or object name may itself contain them:
        // "store.a.b" looks up the key "a.b".
        string Rest(int from) => string.Join(".", seg.Skip(from));

        // Checked before the switch, so a registered path replaces a built-in one with the same
        // head. The resolver gets an empty array when the path is the head alone.
        if (AutomationRegistry.Paths.TryGetValue(head, out var custom)) return custom(seg.Skip(1).ToArray(), line);

        // A case whose segment count does not fit is passed over, so a bare "store" goes on to the
        // class lookup and, if no class has that name, ends as an unknown path.
        switch (head)
        {
            case "frame": return JsonValue.Create(FrameClock.FrameCount);
            case "time": return JsonValue.Create(Math.Round(FrameClock.TimeExact, 6));
            case "clock": return JsonValue.Create(Math.Round((DateTime.UtcNow - processStart).TotalSeconds, 3));
            case "focus" when seg.Count == 1: return JsonValue.Create(FocusRing.Current?.Name ?? "");
            case "log": return JsonValue.Create(string.Join("\n", Log.Lines));
            case "files": return new JsonArray(DataFiles().Select(f => (JsonNode?)JsonValue.Create(f)).ToArray());
            case "store" when seg.Count >= 2: return StoreValue(Rest(1), preferText: null);
            case "storeint" when seg.Count >= 2: return StoreValue(Rest(1), preferText: false);
            case "storetext" when seg.Count >= 2: return StoreValue(Rest(1), preferText: true);
            case "labels" when seg.Count == 1: return ScreenLabels.Collect();
            case "settings" when seg.Count >= 2:
                // An unknown setting throws, whereas a missing store key gives null.
                return AppSettings.Current.TryGetValue(Rest(1), out var setting)
                    ? ValueJson.From(setting)
                    : throw new ScriptException(line, $"no setting named \"{Rest(1)}\" (the settings are the keys of settings.default.json)");
            case "exists" when seg.Count >= 2: return JsonValue.Create(ObjectPaths.Find(Rest(1)) != null);
            // A missing object counts as inactive here, while label, sprite and color throw
            // through Require.
            case "active" when seg.Count >= 2: return JsonValue.Create(ObjectPaths.Find(Rest(1))?.ActiveInHierarchy ?? false);
            case "label" when seg.Count >= 2:
            {
                var o = ObjectPaths.Require(Rest(1), line);
                return JsonValue.Create(o.GetComponentInChildren<UiText>()?.Text);
            }
            case "sprite" when seg.Count >= 2:
            {
                var o = ObjectPaths.Require(Rest(1), line);
                // The UI image's sprite is preferred; the sprite renderer is asked when there is
                // no image or its sprite is null. With neither, the value is null.
                var s = o.GetComponent<UiImage>()?.Sprite ?? o.GetComponent<SpriteRenderer>()?.Sprite;
                return JsonValue.Create(s?.Name);
            }
            case "color" when seg.Count >= 2:
            {
                var o = ObjectPaths.Require(Rest(1), line);
                Color? c = o.GetComponent<UiImage>()?.Color ?? o.GetComponent<UiText>()?.Color ?? o.GetComponent<SpriteRenderer>()?.Color;
                return JsonValue.Create(c?.ToRgbaHex());
            }
            case "camera" when seg.Count == 2:
            {
                var cam = Camera.Main ?? throw new ScriptException(line, "no camera in the scene");
                var p = cam.Owner.Position;
                return seg[1] switch
                {
                    "x" => JsonValue.Create(Math.Round(p.X, 4)),
                    "y" => JsonValue.Create(Math.Round(p.Y, 4)),
                    "z" => JsonValue.Create(Math.Round(p.Z + AutomationRegistry.OriginZ(), 4)),
                    _ => throw new ScriptException(line, $"unknown camera path \"{path}\""),
                };
            }
            case "component" when seg.Count >= 4:
                // The object is a single segment here, because everything after it is the class,
                // the field and any deeper steps.
                return ClassFields.ResolveOnObject(ObjectPaths.Require(seg[1], line), seg.Skip(2).ToArray(), line);
        }
        if (ClassFields.TryResolve(seg, line, out var value)) return value;
        throw new ScriptException(line, $"unknown path \"{path}\"");
    }

    /// <summary>A stored value: the text when a text is stored under the key, else the integer, else null.</summary>
    private static JsonNode? StoreValue(string key, bool? preferText)
    {
        var store = SettingsStore.Current;
        var entry = store.Entries().FirstOrDefault(e => e.Key == key);
        if (entry == null) return null;
        // For a key holding only the integer 5, "store" and "storeint" give 5 and "storetext"
        // gives null; neither typed form converts the other kind.
        return preferText switch
        {
            true => entry.TextValue is { } t ? JsonValue.Create(t) : null,
            false => entry.IntValue is { } i ? JsonValue.Create(i) : null,
            null => entry.TextValue is { } t2 ? JsonValue.Create(t2) : entry.IntValue is { } i2 ? JsonValue.Create(i2) : null,
        };
    }

    public static IEnumerable<string> DataFiles()
    {
        // Without a data folder the list is empty, not an error. Forward slashes and ordinal
        // sorting keep the names and their order independent of platform and culture.
        if (!AppPaths.HasDataFolder || !Directory.Exists(AppPaths.DataFolder)) return Array.Empty<string>();
        var root = AppPaths.DataFolder;
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
    }

    public static JsonObject Dump()
    {
        var store = new JsonObject();
        foreach (var e in SettingsStore.Current.Entries())
            store[e.Key] = e.TextValue != null ? JsonValue.Create(e.TextValue) : JsonValue.Create(e.IntValue);
        var dump = new JsonObject
        {
            ["frame"] = FrameClock.FrameCount,
            ["time"] = Math.Round(FrameClock.TimeExact, 6),
            ["store"] = store,
            ["fields"] = ClassFields.DumpAll(),
        };
        var cam = Camera.Main;
        // A scene without a camera is dumped as null, where the "camera" path would throw.
        dump["camera"] = cam == null ? null : ValueJson.From(cam.Owner.Position);
        // Runs after the built-in members are set, so a section of the same name replaces them,
        // except "files", which is written last.
        foreach (var (name, section) in AutomationRegistry.DumpSections) dump[name] = section();
        // These three are present in each dump, as empty arrays when no section supplied them, so
        // a reader need not test for the key.
        foreach (var name in new[] { "events", "ads", "toasts" })
            if (!dump.ContainsKey(name)) dump[name] = new JsonArray();
        dump["files"] = new JsonArray(DataFiles().Select(f => (JsonNode?)JsonValue.Create(f)).ToArray());
        return dump;
    }
}
