/*
 * Checks how the device language is worked out from locale variables and how a name set by the
 * launcher replaces it. FromEnvironment takes a lookup function, so most tests pass a fake one and
 * do not depend on the machine. Name and the log are static, so the constructor resets the state
 * before each case and the collection keeps the class from running in parallel with others of its
 * collection. systemLangShort reduces the name to ru or en.
 */
using Cabline.Game.I18n;
using Cabline.Platform;

namespace Cabline.Tests.I18n;

[Collection("Global state")]
public sealed class DeviceLanguageTests
{
    public DeviceLanguageTests()
    {
        Engine.Reset();
        LanguageController.Reset();
        DeviceLanguage.Reset();
    }

    /// <summary>
    /// Stands in for the process environment. A variable left out reads as null, that is, as unset.
    /// </summary>
    private static Func<string, string?> Env(string? lcAll = null, string? lcMessages = null, string? lang = null) =>
        variable => variable switch
        {
            "LC_ALL" => lcAll,
            "LC_MESSAGES" => lcMessages,
            "LANG" => lang,
            _ => null,
        };

    /// <summary>
    /// Only the part before the region, charset or modifier counts, with either _ or - before the
    /// region and in either letter case. C and POSIX mean English and are known values, so they are
    /// not logged.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "Russian")]
    [InlineData("ru", "Russian")]
    [InlineData("zh_CN", "Chinese")]
    [InlineData("zh_TW.Big5", "Chinese")]
    [InlineData("en_US", "English")]
    [InlineData("en_GB.UTF-8", "English")]
    [InlineData("de", "German")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("fr-CA", "French")]
    [InlineData("uk_UA.UTF-8", "Ukrainian")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("nb_NO.UTF-8", "Norwegian")]
    [InlineData("sr_RS@latin", "SerboCroatian")]
    [InlineData("ja_JP.eucJP", "Japanese")]
    [InlineData("RU_ru", "Russian")]
    [InlineData("C", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("POSIX", "English")]
    public void LangIsReadAsALanguageName(string lang, string expected)
    {
        var linesBefore = Log.Lines.Count;
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(Env(lang: lang)));
        Assert.Equal(linesBefore, Log.Lines.Count);   // a known locale is not worth a log line
    }

    /// <summary>
    /// Null, empty and blank values are passed over, but C is a real answer: it ends the search
    /// with English even though LANG names Russian.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "de_DE", "en_US", "Russian")]
    [InlineData(null, "de_DE", "ru_RU", "German")]
    [InlineData("", "  ", "ru_RU", "Russian")]
    [InlineData("C", null, "ru_RU", "English")]
    [InlineData(null, null, null, "English")]
    public void LcAllWinsOverLcMessagesWhichWinsOverLang(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        Assert.Equal(expected, DeviceLanguage.FromEnvironment(Env(lcAll, lcMessages, lang)));
    }

    /// <summary>
    /// The log line has to name both the value and the variable it came from. _RU has a region but
    /// no language before it, so it counts as unknown.
    /// </summary>
    [Theory]
    [InlineData("xx_YY")]
    [InlineData("klingon")]
    [InlineData("_RU")]
    public void AnUnknownLocaleIsLoggedAndReadsEnglish(string lang)
    {
        Assert.Equal("English", DeviceLanguage.FromEnvironment(Env(lang: lang)));
        Assert.Contains(Log.Lines, l => l.Contains(lang) && l.Contains("LANG"));
    }

    /// <summary>
    /// Spaces and letter case are ignored, but the whole name must match: Russia gives en, and so
    /// do Ukrainian and Belarusian.
    /// </summary>
    [Theory]
    [InlineData("Russian", "ru")]
    [InlineData("russian", "ru")]
    [InlineData(" Russian ", "ru")]
    [InlineData("English", "en")]
    [InlineData("Chinese", "en")]
    [InlineData("Ukrainian", "en")]
    [InlineData("Belarusian", "en")]
    [InlineData("Unknown", "en")]
    [InlineData("Russia", "en")]
    public void ShortCodeIsRuOnlyOnARussianDevice(string name, string expected)
    {
        DeviceLanguage.Name = name;
        Assert.Equal(expected, DeviceLanguage.systemLangShort());
    }

    /// <summary>
    /// A name on the platform's list takes the list's spelling; one that is not on it is kept as
    /// given instead of being refused.
    /// </summary>
    [Theory]
    [InlineData("russian", "Russian")]
    [InlineData("CHINESE", "Chinese")]
    [InlineData("Esperanto", "Esperanto")]
    public void NamesOfThePlatformListAreSpelledItsWay(string given, string stored)
    {
        DeviceLanguage.Name = given;
        Assert.Equal(stored, DeviceLanguage.Name);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ABlankNameIsRefusedAndReadsEnglish(string given)
    {
        // Set first to show that a blank name does not simply leave the earlier one in place: the
        // result is English, not Russian.
        DeviceLanguage.Name = "Russian";
        DeviceLanguage.Name = given;
        Assert.Equal("English", DeviceLanguage.Name);
        Assert.Contains(Log.Lines, l => l.Contains("blank"));
    }

    [Fact]
    public void ResetForgetsTheLaunchersName()
    {
        var fromEnvironment = DeviceLanguage.FromEnvironment(Environment.GetEnvironmentVariable);
        // Picks a name that differs from what this machine's environment gives; otherwise the test
        // could pass without Reset doing anything.
        DeviceLanguage.Name = fromEnvironment == "Russian" ? "German" : "Russian";
        DeviceLanguage.Reset();
        Assert.Equal(fromEnvironment, DeviceLanguage.Name);
    }
}
