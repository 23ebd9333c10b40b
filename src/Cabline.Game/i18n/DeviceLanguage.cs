using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// The device language as an English language name of the platform's list ("English", "Russian",
/// "Chinese", …). The launcher sets <see cref="Name"/> from --device-language; otherwise it comes from
/// the locale variables of the environment, and "English" when they name no known language.
/// Class-wide state: <see cref="Name"/>; <see cref="Reset"/> derives it from the environment again.
/// </summary>
public static class DeviceLanguage
{
    public const string Fallback = "English";

    // ISO 639-1 codes (and the old codes some systems still use) to the platform's language names.
    private static readonly Dictionary<string, string> NamesByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian",
        ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech",
        ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian",
        ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi",
        ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian",
        ["lt"] = "Lithuanian", ["no"] = "Norwegian", ["nb"] = "Norwegian", ["nn"] = "Norwegian",
        ["pl"] = "Polish", ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian",
        ["sh"] = "SerboCroatian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    // Every name of the platform's list, so that "russian" given on the command line still counts
    // as "Russian": the game compares names exactly.
    private static readonly Dictionary<string, string> CanonicalNames = BuildCanonicalNames();

    // POSIX: LC_ALL overrides LC_MESSAGES, which overrides LANG.
    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    private static string name = Fallback;

    static DeviceLanguage() => Reset();

    /// <summary>The device language name. A blank value is refused (logged) and reads "English".</summary>
    public static string Name
    {
        get => name;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                Log.Info($"Device language is blank; using {Fallback}");
                name = Fallback;
                return;
            }
            var trimmed = value.Trim();
            name = CanonicalNames.TryGetValue(trimmed, out var canonical) ? canonical : trimmed;
        }
    }

    /// <summary>Back to the launch state: the language named by the process environment.</summary>
    public static void Reset() => name = FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>"ru" on a Russian device, otherwise "en".</summary>
    public static string systemLangShort() => name == "Russian" ? "ru" : "en";

    /// <summary>
    /// The language named by the first set locale variable (LC_ALL, LC_MESSAGES, LANG) of
    /// <paramref name="env"/>, e.g. "ru_RU.UTF-8" → "Russian"; "English" when none is set or the
    /// one that is set names no known language.
    /// </summary>
    public static string FromEnvironment(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        foreach (var variable in LocaleVariables)
        {
            var locale = env(variable);
            if (!string.IsNullOrWhiteSpace(locale)) return FromLocale(variable, locale.Trim());
        }
        return Fallback;
    }

    // "ll", "ll_CC", "ll-CC", each optionally followed by ".codeset" and "@modifier".
    private static string FromLocale(string variable, string locale)
    {
        var cut = locale.IndexOfAny(new[] { '.', '@' });
        var tag = cut >= 0 ? locale[..cut] : locale;
        // The C locale is the system's untranslated default, which is English.
        if (tag is "C" or "POSIX") return Fallback;
        var sep = tag.IndexOfAny(new[] { '_', '-' });
        var code = sep >= 0 ? tag[..sep] : tag;
        if (NamesByCode.TryGetValue(code, out var found)) return found;
        Log.Info($"Unknown language in {variable}=\"{locale}\"; using {Fallback}");
        return Fallback;
    }

    private static Dictionary<string, string> BuildCanonicalNames()
    {
        var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var n in NamesByCode.Values.Concat(new[] { "ChineseSimplified", "ChineseTraditional", "Unknown" }))
            names[n] = n;
        return names;
    }
}
