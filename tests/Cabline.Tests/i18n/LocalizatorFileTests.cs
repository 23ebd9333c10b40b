using Cabline.Game.I18n;
using Cabline.Platform;

namespace Cabline.Tests.I18n;

/// <summary>What the translation file's odd lines do to lookups.</summary>
[Collection("Global state")]
public sealed class LocalizatorFileTests : IDisposable
{
    public LocalizatorFileTests()
    {
        Engine.Reset();
        DeviceLanguage.Reset();
        SettingsStore.SetCurrent(SettingsStore.OpenInMemory());
    }

    public void Dispose()
    {
        Localizator.Reset();
        DeviceLanguage.Reset();
        SettingsStore.Reset();
    }

    private const string Header = "title\tEnglish\tRussian\n";

    /// <summary>File text, device language, key looked up, the text shown.</summary>
    public static TheoryData<string, string, string, string> Cases() => new()
    {
        { Header + "hello\tHello\tПривет\n", "Russian", "hello", "Привет" },
        { Header + "hello\tHello\tПривет\n", "English", "hello", "Hello" },
        // A header that begins with a tab loses it: "English" becomes the title and every column moves left.
        { "\tEnglish\tRussian\nhello\tHello\tПривет\n", "Russian", "hello", "Hello" },
        { "\tEnglish\tRussian\nhello\tHello\tПривет\n", "English", "hello", "hello" },
        // A misspelt first language is English; a misspelt later one answers nothing, so its
        // language reads the English column.
        { "title\tEnglsh\tRussian\nhello\tHello\tПривет\n", "English", "hello", "Hello" },
        { "title\tEnglish\tRusian\nhello\tHello\tПривет\n", "Russian", "hello", "Hello" },
        { "title\t  english \tRUSSIAN\nhello\tHello\tПривет\n", "Russian", "hello", "Привет" },
        // The header's misspelt column is no column for a device language that is not in the list
        // either: it reads English.
        { "title\tEnglish\tRusian\nhello\tHello\tПривет\n", "Hindi", "hello", "Hello" },
        // A row with fewer cells than languages reads English for the missing column.
        { Header + "hello\tHello\n", "Russian", "hello", "Hello" },
        { Header + "hello\tHello\n", "English", "hello", "Hello" },
        // ... and a later row of the same key may answer for it.
        { Header + "hello\tHello\nhello\tHi\tПривет\n", "Russian", "hello", "Привет" },
        { Header + "hello\tHello\tПривет\nhello\tHi\tЗдравствуй\n", "English", "hello", "Hello" },
        // Quotes vanish, "<br>" breaks the line, blanks around cells go.
        { Header + "\"hello\"\t \"Hello<br>there\" \t\"При\"вет\"\n", "English", "hello", "Hello\nthere" },
        { Header + "\"hello\"\t \"Hello<br>there\" \t\"При\"вет\"\n", "Russian", "hello", "Привет" },
        { Header + "hello\tHello\tПривет\t\t\n", "Russian", "hello", "Привет" },
        // Carriage returns before the line feeds are trimmed away.
        { "title\tEnglish\tRussian\r\nhello\tHello\tПривет\r\n", "Russian", "hello", "Привет" },
        // A line without a tab and blank lines are skipped; an empty cell is an empty text.
        { Header + "lonely\n\n\nhello\t\tПривет\n", "English", "lonely", "lonely" },
        { Header + "lonely\n\n\nhello\t\tПривет\n", "English", "hello", "" },
        // A header without a language column reads no rows.
        { "title\nhello\tHello\n", "English", "hello", "hello" },
        { "", "English", "hello", "hello" },
        // Keys compare exactly.
        { Header + "hello\tHello\tПривет\n", "English", "Hello", "Hello" },
        // A language without a column reads English; a file without English shows the key.
        { Header + "hello\tHello\tПривет\n", "Chinese", "hello", "Hello" },
        { Header + "hello\tHello\tПривет\n", "French", "hello", "Hello" },
        { "title\tRussian\tGerman\nhello\tПривет\tHallo\n", "French", "hello", "hello" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_lookup_in_the_device_language_shows(string file, string device, string key, string shown)
    {
        Localizator.LoadOnly(file);
        DeviceLanguage.Name = device;
        Assert.Equal(shown, Localizator.s(key));
    }

    [Fact]
    public void Rows_with_an_empty_key_are_skipped_and_every_row_is_kept_in_file_order()
    {
        Localizator.LoadOnly(Header + "\"\"\tx\ty\na\t1\t2\nb\t3\t4\na\t5\t6\n");
        Assert.Equal(new[] { "a: 1, 2", "b: 3, 4", "a: 5, 6" }, Localizator.translations.Select(t => t.ToString()));
        Assert.Equal(new[] { "1", "2" }, Localizator.GetValuesForKey("a"));
        Assert.Empty(Localizator.GetValuesForKey(""));
        Assert.Empty(Localizator.GetValuesForKey("c"));
    }

    [Fact]
    public void Header_names_become_languages_with_English_and_Unknown_for_misspelt_ones()
    {
        Localizator.LoadOnly("t\tKlingon\tRussian\tElvish\tEnglish\n");
        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.Russian, SystemLanguage.Unknown, SystemLanguage.English }, Localizator.Languages);
        Assert.Equal(0, Localizator.GetLangIndex(SystemLanguage.English));
        Assert.Equal(-1, Localizator.GetLangIndex(SystemLanguage.German));
    }

    [Fact]
    public void Without_a_file_lookups_show_their_keys()
    {
        Localizator.LoadOnly(null);
        Assert.Equal("anything", Localizator.s("anything", SystemLanguage.English));
        Assert.Empty(Localizator.GetValuesForKey("anything"));
        Assert.Equal(-1, Localizator.GetLangIndex(SystemLanguage.English));
    }

    [Fact]
    public void Odd_lines_are_logged_with_their_line_number()
    {
        Localizator.LoadOnly("t\tEnglish\tRusian\na\t1\n");
        Assert.Contains(Log.Lines, l => l.Contains("\"Rusian\"", StringComparison.Ordinal) && l.Contains("Unknown", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Contains("line 2", StringComparison.Ordinal) && l.Contains("1 of 2", StringComparison.Ordinal));
    }

    [Fact]
    public void The_packaged_file_has_English_and_Russian_and_every_row_fills_every_column()
    {
        Localizator.Reset();
        Assert.Equal(SystemLanguage.English, Localizator.Languages[0]);
        Assert.Equal(SystemLanguage.Russian, Localizator.Languages[1]);
        Assert.NotEmpty(Localizator.translations);
        foreach (var row in Localizator.translations)
        {
            Assert.Equal(Localizator.Languages.Count, row.val.Length);
            Assert.All(row.val, v => Assert.False(string.IsNullOrWhiteSpace(v), row.ToString()));
        }
    }

    [Fact]
    public void The_platform_list_has_43_names_indexed_by_value()
    {
        var names = Localizator.GetAllLanguagesNames();
        Assert.Equal(43, names.Length);
        Assert.Equal("English", names[10]);
        Assert.Equal("Russian", names[30]);
        Assert.Equal("Unknown", names[42]);
    }
}
