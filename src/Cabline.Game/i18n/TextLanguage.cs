using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// The language of the game's own texts: "zh" (the tables' first slot, the default) or "en" (the
/// second). The translation file's button keeps its own languages; this is the slot every two-slot
/// table is read at. Class-wide state: the chosen code and <see cref="Changed"/>; <see cref="Reset"/>.
/// </summary>
public static class TextLanguage
{
    public const string Chinese = "zh";
    public const string English = "en";

    private static string chosen = Chinese;

    /// <summary>Raised after <see cref="Apply"/> changed the language, so open screens refill their texts.</summary>
    public static event Action? Changed;

    /// <summary>The language chosen for this launch.</summary>
    public static string Chosen => chosen;

    /// <summary>The slot of the two-slot tables that <see cref="Chosen"/> reads.</summary>
    public static int Slot => chosen == English ? 1 : 0;

    public static bool IsKnown(string? code) => code is Chinese or English;

    /// <summary>Switches the texts' language; an unknown code is ignored and answered false.</summary>
    public static bool Apply(string? code)
    {
        if (!IsKnown(code)) return false;
        if (chosen == code) return true;
        chosen = code!;
        LanguageController.SlotChosen(Slot);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The settings key that holds the language chosen for the game's texts.</summary>
    public const string SettingName = "textLanguage";

    /// <summary>
    /// Applies the language the settings name; a value that is no known language is logged and Chinese
    /// is used. Runs at launch, before any screen fills its texts.
    /// </summary>
    public static void ApplySetting(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string code = settings.TryGetValue(SettingName, out var value) && value is string text ? text.Trim() : Chinese;
        if (!IsKnown(code))
        {
            Log.Info($"Setting \"{SettingName}\" is \"{code}\", which is no text language (\"{Chinese}\" or \"{English}\"); using \"{Chinese}\"");
            code = Chinese;
        }
        Apply(code);
    }

    public static void Reset()
    {
        chosen = Chinese;
        Changed = null;
    }
}
