using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// The key-based translations of the packaged file "translations.txt", one text per language column,
/// looked up in the current language: the one the player forced (kept in the settings store) or
/// else the device's. Labels and images that carry <see cref="LocalizeText"/> or
/// <see cref="LocalizeImage"/> use it; the game's string tables do not.
/// Class-wide state: the rows, the header's languages and <see cref="OnLanguageChanged"/>;
/// <see cref="Reset"/> reads the packaged file again and drops the handlers.
/// </summary>
public static class Localizator
{
    public const string FileName = "translations.txt";
    public const string ForceLanguageKey = StoreKeys.LocalizatorForceLanguage;

    /// <summary>One row of the file: the key and its texts in column order.</summary>
    public sealed class Trans
    {
        public string code = "";
        public string[] val = Array.Empty<string>();

        public override string ToString() => code + ": " + string.Join(", ", val);
    }

    public static Trans[] translations = Array.Empty<Trans>();

    private static SystemLanguage[]? mLanguages;

    /// <summary>Fired after the player chose a language; handlers run in the order they were added.</summary>
    public static event Action? OnLanguageChanged;

    static Localizator() => ParseTranslations();

    /// <summary>The header's languages, one per value column; empty when the file had none.</summary>
    public static IReadOnlyList<SystemLanguage> Languages => mLanguages ?? Array.Empty<SystemLanguage>();

    /// <summary>Reads the packaged file (no further than its size limit) and appends its rows; without the file nothing changes.</summary>
    public static void ParseTranslations()
    {
        using var stream = typeof(Localizator).Assembly.GetManifestResourceStream(FileName);
        if (stream == null)
        {
            Log.Info($"{FileName} is not packaged; every lookup shows its key");
            return;
        }
        if (!BoundedFile.TryReadAllText(stream, LocalizatorFile.MaxBytes, out string text))
        {
            Log.Info($"{FileName} is larger than {BoundedFile.Describe(LocalizatorFile.MaxBytes)}, the most a translation file may hold; " +
                     "it was read no further and every lookup shows its key");
            return;
        }
        Parse(text);
    }

    /// <summary>Appends the rows of <paramref name="text"/> (a file's contents) and takes its header's languages.</summary>
    public static void Parse(string text)
    {
        var rows = new List<Trans>(translations);
        mLanguages = LocalizatorFile.Parse(text, rows);
        translations = rows.ToArray();
    }

    /// <summary>Forgets every row and language, then reads <paramref name="text"/> alone (null: no file).</summary>
    public static void LoadOnly(string? text)
    {
        loggedMissing.Clear();
        translations = Array.Empty<Trans>();
        mLanguages = null;
        if (text != null) Parse(text);
    }

    public static void Reset()
    {
        OnLanguageChanged = null;
        loggedMissing.Clear();
        translations = Array.Empty<Trans>();
        mLanguages = null;
        ParseTranslations();
    }

    /// <summary>The forced language when one is stored, otherwise the device language.</summary>
    public static SystemLanguage GetLanguage()
    {
        var store = SettingsStore.Current;
        if (store.HasKey(ForceLanguageKey)) return (SystemLanguage)store.GetInt(ForceLanguageKey);
        return LocalizatorLanguages.FromDeviceName(DeviceLanguage.Name);
    }

    /// <summary>The first column of <paramref name="language"/>; −1 when the file has none.</summary>
    public static int GetLangIndex(SystemLanguage language) => mLanguages == null ? -1 : Array.IndexOf(mLanguages, language);

    /// <summary>
    /// The text of key <paramref name="s"/> in <paramref name="language"/> (<see cref="SystemLanguage.Unknown"/>:
    /// the current language): the first row of that key that has a cell in that language's column.
    /// A language the file has no column for (a German or French desktop) reads the English column,
    /// so a label shows English rather than its key; only a key that no row answers at all comes
    /// back as itself, and the log names it once. A column whose header named no language never answers.
    /// </summary>
    public static string s(string s, SystemLanguage language = SystemLanguage.Unknown)
    {
        if (language == SystemLanguage.Unknown) language = GetLanguage();
        if (language != SystemLanguage.Unknown && Lookup(s, language) is { } text) return text;
        if (language != SystemLanguage.English && Lookup(s, SystemLanguage.English) is { } english) return english;
        if (loggedMissing.Add(s)) Log.Info($"{FileName}: no text for the key \"{s}\" in {language} or English; the key itself is shown");
        return s;
    }

    private static readonly HashSet<string> loggedMissing = new(StringComparer.Ordinal);

    private static string? Lookup(string key, SystemLanguage language)
    {
        int i = GetLangIndex(language);
        if (i < 0) return null;
        foreach (var row in translations)
            if (string.Equals(row.code, key, StringComparison.Ordinal) && i < row.val.Length) return row.val[i];
        return null;
    }

    /// <summary>The texts of the first row of key <paramref name="s"/>; empty when there is none.</summary>
    public static string[] GetValuesForKey(string s)
    {
        foreach (var row in translations)
            if (string.Equals(row.code, s, StringComparison.Ordinal)) return row.val;
        return Array.Empty<string>();
    }

    /// <summary>Every language name of the platform's list, indexed by value (43 names).</summary>
    public static string[] GetAllLanguagesNames() => LocalizatorLanguages.Names.ToArray();

    /// <summary>Back to the device language.</summary>
    public static void LocalizatorSetDefault()
    {
        SettingsStore.Current.DeleteKey(ForceLanguageKey);
        OnLanguageChanged?.Invoke();
    }

    public static void LocalizatorSetRussian() => Force(SystemLanguage.Russian);

    public static void LocalizatorSetEnglish() => Force(SystemLanguage.English);

    private static void Force(SystemLanguage language)
    {
        SettingsStore.Current.SetInt(ForceLanguageKey, (int)language);
        OnLanguageChanged?.Invoke();
    }
}
