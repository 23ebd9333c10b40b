using Cabline.Game.I18n;
using Cabline.Game.Input;
using Cabline.Platform;

namespace Cabline.Game.Settings;

/// <summary>
/// What the settings screen changes, each change in force at once and kept in the game's own state
/// file (never the player's settings file): the volumes, mute, full screen, the next launch's window
/// size, the text language and the bindings. The backend follows the settings in force (the sound
/// device, the window); the game's own readers are told here.
/// </summary>
public static class SettingsChoices
{
    public const string TextLanguageSetting = "textLanguage";

    /// <summary>A volume setting ("volume", "effectsVolume") in force, 0 … 1.</summary>
    public static float Volume(string key)
    {
        double v = AppSettings.Current.GetDouble(key);
        return double.IsFinite(v) ? (float)Math.Clamp(v, 0, 1) : 1f;
    }

    /// <summary>Sets a volume, rounded to hundredths; <paramref name="saveNow"/> false while a slider is being dragged.</summary>
    public static void SetVolume(string key, float value, bool saveNow = true)
    {
        double v = Math.Round(Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f), 2);
        PlayerState.Set(key, v, saveNow);
        if (key == "effectsVolume") Audio.EffectsVolume = (float)v;
    }

    public static bool Flag(string key) => AppSettings.Current.GetBool(key);

    public static void Toggle(string key) => PlayerState.Set(key, !Flag(key));

    public static (int Width, int Height) WindowSize =>
        (AppSettings.Current.GetInt("windowWidth"), AppSettings.Current.GetInt("windowHeight"));

    public static void SetWindowSize(int width, int height)
    {
        PlayerState.Set("windowWidth", width, saveNow: false);
        PlayerState.Set("windowHeight", height);
    }

    /// <summary>The text language in force: "zh" or "en".</summary>
    public static string Language => TextLanguage.Chosen;

    public static void SetLanguage(string code)
    {
        if (!TextLanguage.IsKnown(code)) return;
        if (AppSettings.Current.TryGetValue(TextLanguageSetting, out _)) PlayerState.Set(TextLanguageSetting, code);
        TextLanguage.Apply(code);
    }

    /// <summary>At start: the effects volume in force. (The text language in force, the player's choice
    /// laid over the setting, is applied with the other settings when the game is configured.)</summary>
    public static void ApplyAtStart() => Audio.EffectsVolume = Volume("effectsVolume");

    /// <summary>The setting of an action's keys ("keys.horn") or pad buttons ("pad.horn"); null when the action has none of that kind.</summary>
    public static string? BindingSetting(PlayerAction a, bool pad)
    {
        string key = (pad ? "pad." : "keys.") + InputBindings.SettingName(a);
        return AppSettings.Current.TryGetValue(key, out _) ? key : null;
    }

    /// <summary>The outcome of a rebinding: done, or refused for the action already using the key (or the window's own key).</summary>
    public enum RebindResult { Done, Clash, WindowKey, NoSetting }

    public static RebindResult RebindKey(PlayerAction a, Key key, out PlayerAction? clash)
    {
        clash = null;
        if (BindingSetting(a, pad: false) is not { } setting) return RebindResult.NoSetting;
        if (InputBindings.WindowKeys.Contains(key)) return RebindResult.WindowKey;
        if (InputBindings.KeyClash(a, key) is { } other) { clash = other; return RebindResult.Clash; }
        PlayerState.Set(setting, KeyNames.Display(key));
        InputBindings.Reload();
        Log.Info($"Settings: {setting} = {KeyNames.Display(key)}");
        return RebindResult.Done;
    }

    public static RebindResult RebindPad(PlayerAction a, PadButton button, out PlayerAction? clash)
    {
        clash = null;
        if (BindingSetting(a, pad: true) is not { } setting) return RebindResult.NoSetting;
        if (InputBindings.PadClash(a, button) is { } other) { clash = other; return RebindResult.Clash; }
        PlayerState.Set(setting, button.ToString());
        InputBindings.Reload();
        Log.Info($"Settings: {setting} = {button}");
        return RebindResult.Done;
    }

    /// <summary>Every action back to its shipped keys and pad buttons, written in one go.</summary>
    public static void RestoreDefaultBindings()
    {
        foreach (var a in InputBindings.Actions)
        {
            var (keys, pad) = InputBindings.DefaultsOf(a);
            if (BindingSetting(a, pad: false) is { } k) PlayerState.Set(k, keys, saveNow: false);
            if (BindingSetting(a, pad: true) is { } p) PlayerState.Set(p, pad, saveNow: false);
        }
        PlayerState.Save();
        InputBindings.Reload();
        Log.Info("Settings: the default controls are back");
    }
}
