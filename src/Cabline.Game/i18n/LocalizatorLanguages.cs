namespace Cabline.Game.I18n;

/// <summary>
/// The platform's list of languages. The numbers are stored in the settings store and the names
/// appear in the translation file's header; <see cref="Unknown"/> also asks a lookup for the current language.
/// </summary>
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

/// <summary>The names of <see cref="SystemLanguage"/>, by value.</summary>
public static class LocalizatorLanguages
{
    public const int Count = 43;

    private static readonly string[] names = Enumerable.Range(0, Count).Select(v => ((SystemLanguage)v).ToString()).ToArray();

    public static IReadOnlyList<string> Names => names;

    /// <summary>The language whose name equals <paramref name="name"/> ignoring letter case (trimmed), first by value; null when none.</summary>
    public static SystemLanguage? FromHeaderName(string name)
    {
        var trimmed = name.Trim();
        for (int v = 0; v < Count; v++)
            if (string.Equals(names[v], trimmed, StringComparison.OrdinalIgnoreCase)) return (SystemLanguage)v;
        return null;
    }

    /// <summary>The device language's name (as the platform gives it) as a value; <see cref="SystemLanguage.Unknown"/> when it is not in the list.</summary>
    public static SystemLanguage FromDeviceName(string name)
    {
        for (int v = 0; v < Count; v++)
            if (string.Equals(names[v], name, StringComparison.Ordinal)) return (SystemLanguage)v;
        return SystemLanguage.Unknown;
    }
}
