using Cabline.Platform;

namespace Cabline.Game.Input;

/// <summary>
/// The keys and pad buttons bound to each action, from the settings "keys.NAME" and "pad.NAME"
/// (comma-separated names). A name that is no key or button is logged and the action keeps its
/// default binding. Class-wide state: the bindings in force; <see cref="Reset"/> returns to the defaults.
/// </summary>
public static class InputBindings
{
    public sealed record Binding(string Setting, Key[] Keys, PadButton[] Pad);

    private static readonly (PlayerAction action, string setting, string keys, string pad)[] Defaults =
    {
        (PlayerAction.LeverUp, "lever_up", "Up, W", ""),
        (PlayerAction.LeverDown, "lever_down", "Down, S", ""),
        (PlayerAction.EmergencyStop, "emergency_stop", "Space", "LB"),
        (PlayerAction.Horn, "horn", "H", "X"),
        (PlayerAction.Doors, "doors", "D", "A"),
        (PlayerAction.Wipers, "wipers", "R", "Y"),
        (PlayerAction.Back, "back", "Escape", "B"),
        (PlayerAction.Confirm, "confirm", "Enter, Space", "A"),
        (PlayerAction.FocusNext, "focus_next", "Tab, Down, Right", "DPadDown, DPadRight"),
        (PlayerAction.FocusPrevious, "focus_previous", "Up, Left", "DPadUp, DPadLeft"),
        (PlayerAction.Help, "help", "F1", "Start"),
        (PlayerAction.Settings, "settings", "F2", "Back"),
    };

    /// <summary>Where an action's keys work: in the cab, off it (the menus), or everywhere.</summary>
    public enum Context { Cab, Menu, Everywhere }

    /// <summary>Keys the window keeps for itself (mute, full screen, screenshot): no action may take them.</summary>
    public static readonly IReadOnlyList<Key> WindowKeys = new[] { Key.M, Key.F11, Key.F12 };

    /// <summary>Every action, in the key list's order.</summary>
    public static IReadOnlyList<PlayerAction> Actions => Defaults.Select(d => d.action).ToList();

    public static Context ContextOf(PlayerAction a) => a switch
    {
        PlayerAction.LeverUp or PlayerAction.LeverDown or PlayerAction.EmergencyStop or PlayerAction.Horn
            or PlayerAction.Doors or PlayerAction.Wipers => Context.Cab,
        PlayerAction.Back or PlayerAction.Help => Context.Everywhere,
        _ => Context.Menu,
    };

    /// <summary>The setting's name after "keys." / "pad." ("horn").</summary>
    public static string SettingName(PlayerAction a) => Defaults.First(d => d.action == a).setting;

    /// <summary>The shipped keys and pad buttons of <paramref name="a"/>, as the settings write them.</summary>
    public static (string keys, string pad) DefaultsOf(PlayerAction a)
    {
        var d = Defaults.First(d => d.action == a);
        return (d.keys, d.pad);
    }

    /// <summary>
    /// The action that already uses <paramref name="key"/> where <paramref name="a"/> works (the cab's
    /// actions among themselves, the menus' among themselves, and the ones that work everywhere with
    /// all), or null when <paramref name="a"/> may take it. The shipped defaults share keys between the
    /// cab and the menus (Up, Space), which is no clash.
    /// </summary>
    public static PlayerAction? KeyClash(PlayerAction a, Key key) =>
        Defaults.Select(d => d.action).Where(o => o != a && Overlap(a, o) && KeysOf(o).Contains(key)).Select(o => (PlayerAction?)o).FirstOrDefault();

    /// <summary>As <see cref="KeyClash"/> for a pad button.</summary>
    public static PlayerAction? PadClash(PlayerAction a, PadButton button) =>
        Defaults.Select(d => d.action).Where(o => o != a && Overlap(a, o) && PadOf(o).Contains(button)).Select(o => (PlayerAction?)o).FirstOrDefault();

    private static bool Overlap(PlayerAction a, PlayerAction b)
    {
        Context ca = ContextOf(a), cb = ContextOf(b);
        return ca == cb || ca == Context.Everywhere || cb == Context.Everywhere;
    }

    /// <summary>The bindings are read from the settings again (after a change on the settings screen).</summary>
    public static void Reload() => bindings = null;

    private static Dictionary<PlayerAction, Binding>? bindings;

    private static Dictionary<PlayerAction, Binding> Current => bindings ??= Load(SettingOrNull);

    /// <summary>Reads a setting, or null when the settings have no such key.</summary>
    private static string? SettingOrNull(string key)
    {
        try { return AppSettings.Current.Keys.Contains(key) ? AppSettings.Current.GetString(key) : null; }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or InvalidCastException)
        {
            Log.Info($"Input: the setting \"{key}\" is not a text ({e.Message}); its default binding is used");
            return null;
        }
    }

    /// <summary>The bindings from <paramref name="setting"/> (null: the default), bad names logged and replaced by the default.</summary>
    public static Dictionary<PlayerAction, Binding> Load(Func<string, string?> setting)
    {
        var result = new Dictionary<PlayerAction, Binding>();
        foreach (var (action, name, keys, pad) in Defaults)
        {
            var keyList = Parse("keys." + name, setting("keys." + name), keys, KeyNames.Parse);
            var padList = Parse("pad." + name, setting("pad." + name), pad, Gamepad.ParseButton);
            result[action] = new Binding(name, keyList, padList);
        }
        return result;
    }

    private static T[] Parse<T>(string key, string? text, string fallback, Func<string, T?> parse) where T : struct
    {
        string bad = "";
        if (text != null && TryParse(text, parse, out var bound, out bad)) return bound;
        if (text != null) Log.Info($"Input: \"{key}\" names \"{bad}\", which is no key or button; the default \"{fallback}\" is used");
        TryParse(fallback, parse, out var defaults, out _);
        return defaults;
    }

    private static bool TryParse<T>(string text, Func<string, T?> parse, out T[] values, out string bad) where T : struct
    {
        var list = new List<T>();
        bad = "";
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (parse(part) is { } v) list.Add(v);
            else { bad = part; values = Array.Empty<T>(); return false; }
        }
        values = list.ToArray();
        return true;
    }

    public static IReadOnlyList<Key> KeysOf(PlayerAction a) => Current[a].Keys;

    public static IReadOnlyList<PadButton> PadOf(PlayerAction a) => Current[a].Pad;

    // Keys and buttons whose press of this frame has done something already: one press, one action
    // (the pad's A that opened the doors must not also tap the mission box the doors brought up).
    private static readonly HashSet<Key> usedKeys = new();
    private static readonly HashSet<PadButton> usedButtons = new();
    private static long usedFrame = -1;

    private static void ForgetOldUses()
    {
        if (usedFrame == FrameClock.FrameCount) return;
        usedFrame = FrameClock.FrameCount;
        usedKeys.Clear();
        usedButtons.Clear();
    }

    /// <summary>A bound key or button went down this frame and its press has not been used by another action.</summary>
    public static bool WentDown(PlayerAction a)
    {
        ForgetOldUses();
        return Current[a].Keys.Any(k => Keyboard.WentDown(k) && !usedKeys.Contains(k))
               || Current[a].Pad.Any(b => Gamepad.WentDown(b) && !usedButtons.Contains(b));
    }

    /// <summary>The presses of this frame that <paramref name="a"/> acted on are used up.</summary>
    public static void Use(PlayerAction a)
    {
        ForgetOldUses();
        foreach (var k in Current[a].Keys) if (Keyboard.WentDown(k)) usedKeys.Add(k);
        foreach (var b in Current[a].Pad) if (Gamepad.WentDown(b)) usedButtons.Add(b);
    }

    /// <summary>A key's press of this frame has been taken (by the settings screen's rebinding): no action acts on it.</summary>
    public static void UseKey(Key k)
    {
        ForgetOldUses();
        usedKeys.Add(k);
    }

    /// <summary>As <see cref="UseKey"/> for a pad button.</summary>
    public static void UseButton(PadButton b)
    {
        ForgetOldUses();
        usedButtons.Add(b);
    }

    public static bool WasReleased(PlayerAction a) =>
        Current[a].Keys.Any(Keyboard.WasReleased) || Current[a].Pad.Any(Gamepad.WasReleased);

    public static bool IsHeld(PlayerAction a) => HeldByKey(a) || Current[a].Pad.Any(Gamepad.IsHeld);

    public static bool HeldByKey(PlayerAction a) => Current[a].Keys.Any(Keyboard.IsHeld);

    /// <summary>The key list's rows: the keys and pad buttons in force for each action, with what it does.</summary>
    public static IReadOnlyList<(string keys, string pad, string action)> Rows() =>
        Defaults.Select(d => (string.Join(" / ", KeysOf(d.action).Select(KeyNames.Display)),
            string.Join(" / ", PadOf(d.action)), Describe(d.action))).ToList();

    private static string Describe(PlayerAction a) => a switch
    {
        PlayerAction.LeverUp => "lever up: a tap one notch, held smoothly; it stays put",
        PlayerAction.LeverDown => "lever down: below 0 lets go (brakes); EB: emergency stop",
        PlayerAction.EmergencyStop => "emergency stop (hold)",
        PlayerAction.Horn => "horn",
        PlayerAction.Doors => "doors",
        PlayerAction.Wipers => "wipers",
        PlayerAction.Back => "close what is on top, else back",
        PlayerAction.Confirm => "tap the control in the focus ring",
        PlayerAction.FocusNext => "focus ring: next control",
        PlayerAction.FocusPrevious => "focus ring: previous control",
        PlayerAction.Help => "show / hide this list",
        PlayerAction.Settings => "settings (from the start screen)",
        _ => a.ToString(),
    };

    public static void Reset()
    {
        bindings = null;
        usedKeys.Clear();
        usedButtons.Clear();
        usedFrame = -1;
    }
}
