/*
 * Checks how settings are read from shipped defaults and a user's JSON file laid over them, and
 * how changes are saved back. Each test writes a file in its own temporary folder, loads it
 * through GameSettings.Load, then looks at the typed getters, the bytes on disk and the lines in
 * the shared Log. A single bad value costs only its own key, while a file that cannot be parsed
 * costs all its keys and is then left alone by saving. Misuse from code throws instead of falling
 * back.
 */
using System.Text;
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// Log is shared by the whole process, and several tests demand exactly one line or none. Tests in
/// one xUnit collection do not run in parallel with each other, so lines from other members cannot
/// slip in.
/// </summary>
[Collection("Global state")]
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-settings-" + Guid.NewGuid().ToString("N"));
    private readonly string userPath;
    /// <summary>
    /// Expected values come from here, so changing a shipped default does not break the tests that
    /// compare with it.
    /// </summary>
    private readonly GameSettings shipped = GameSettings.LoadDefaultsOnly();

    public SettingsFileTests()
    {
        // Field initialisers run before this body, so anything logged while loading the defaults
        // is cleared too.
        Log.Reset();
        Directory.CreateDirectory(folder);
        userPath = Path.Combine(folder, AppFolders.UserSettingsFileName);
    }

    public void Dispose()
    {
        Log.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The second column must be a word the switch below knows. Any other word is checked as a
    /// number from 0 to 1, which is how "volume" is handled.
    /// </summary>
    public static TheoryData<string, string> ShippedKeys => new()
    {
        { "probeUrl", "text" }, { "storeSearchLink", "text" }, { "socialLinkVk", "text" }, { "socialLinkIn", "text" },
        { "shareMessageTail", "text" }, { "analyticsEnabled", "flag" }, { "analyticsKey", "text" }, { "sdkToken", "text" },
        { "sdkTestDevices", "text" }, { "windowWidth", "whole" }, { "windowHeight", "whole" }, { "fullscreen", "flag" },
        { "volume", "number" }, { "muted", "flag" }, { "fontFile", "text" }, { "rewardedVideoSeconds", "whole" },
        { "interstitialSeconds", "whole" }, { "interstitialMinDelaySeconds", "whole" },
    };

    [Theory]
    [MemberData(nameof(ShippedKeys))]
    public void Shipped_defaults_hold_every_key_with_the_kind_the_game_reads(string key, string kind)
    {
        // The getters throw for an unknown key or the wrong kind, so for text and flags the bare
        // call is the whole check.
        switch (kind)
        {
            case "text": shipped.GetString(key); break;
            case "flag": shipped.GetBool(key); break;
            case "whole": Assert.True(shipped.GetInt(key) >= 0); break;
            default: Assert.InRange(shipped.GetDouble(key), 0.0, 1.0); break;
        }
    }

    [Fact]
    public void The_user_file_overrides_defaults_and_may_have_comments_and_trailing_commas()
    {
        File.WriteAllText(userPath, """
            // my settings
            {
              "windowWidth": 1600, /* wider */
              "fullscreen": true,
              "volume": 1,
              "fontFile": "/usr/share/fonts/東京.ttf",
            }
            """);

        var settings = GameSettings.Load(userPath);

        Assert.Equal(1600, settings.GetInt("windowWidth"));
        Assert.True(settings.GetBool("fullscreen"));
        // The file holds a whole 1, which must still be accepted for a fractional setting.
        Assert.Equal(1.0, settings.GetDouble("volume"));
        Assert.Equal("/usr/share/fonts/東京.ttf", settings.GetString("fontFile"));
        Assert.Equal(shipped.GetInt("windowHeight"), settings.GetInt("windowHeight"));
        // A whole setting may be read as a double; the reverse, GetInt on "volume", throws.
        Assert.Equal(1600.0, settings.GetDouble("windowWidth"));
        // Comments and trailing commas count as normal input and must not cause a warning.
        Assert.Empty(Log.Lines);
    }

    [Theory]
    [InlineData("windowWidth", "\"wide\"")]
    [InlineData("windowWidth", "1280.5")]
    [InlineData("windowWidth", "99999999999")]
    [InlineData("fullscreen", "1")]
    [InlineData("fullscreen", "\"true\"")]
    [InlineData("volume", "\"loud\"")]
    [InlineData("volume", "null")]
    [InlineData("probeUrl", "42")]
    [InlineData("probeUrl", "[\"https://a\", \"https://b\"]")]
    public void A_value_of_the_wrong_kind_falls_back_to_the_default_with_a_log_line(string key, string json)
    {
        // With $$ only double braces are filled in, so the JSON keeps its single ones: "volume"
        // and null give { "volume": null, "windowHeight": 900 }. The second key proves that the
        // good neighbour of a bad value is still read. 99999999999 is a bad value because it
        // exceeds the int maximum of 2147483647.
        File.WriteAllText(userPath, $$"""{ "{{key}}": {{json}}, "windowHeight": 900 }""");

        var settings = GameSettings.Load(userPath);

        Assert.Equal(ReadAsString(shipped, key), ReadAsString(settings, key));
        Assert.Equal(900, settings.GetInt("windowHeight"));
        // Exactly one line is allowed: the good key adds none, and the bad one is not reported
        // twice.
        string line = Assert.Single(Log.Lines);
        Assert.Contains(userPath, line);
        Assert.Contains($"\"{key}\"", line);
    }

    [Theory]
    [InlineData("{ \"windowWidth\": 1600 ")]
    [InlineData("{ windowWidth: 1600 }")]
    [InlineData("{ \"windowWidth\": 1600 } trailing")]
    [InlineData("[ 1600, 900 ]")]
    [InlineData("windowWidth=1600")]
    public void A_broken_user_file_gives_the_defaults_and_is_never_overwritten(string content)
    {
        // The cases are an unclosed object, an unquoted key, text after the object, an array as
        // root and no JSON at all.
        File.WriteAllText(userPath, content);
        byte[] before = File.ReadAllBytes(userPath);

        var settings = GameSettings.Load(userPath);

        Assert.Equal(shipped.GetInt("windowWidth"), settings.GetInt("windowWidth"));
        Assert.Contains(Log.Lines, l => l.Contains(userPath));
        // Changes still work in memory after a failed load. Only the write is refused, so the user
        // can repair the file by hand.
        settings.Set("windowWidth", 1024);
        Assert.Equal(1024, settings.GetInt("windowWidth"));
        settings.SaveUser();
        Assert.Equal(before, File.ReadAllBytes(userPath));
        Assert.Contains(Log.Lines, l => l.Contains(userPath) && l.Contains("not saved"));
    }

    [Fact]
    public void A_parse_error_is_logged_with_its_line()
    {
        File.WriteAllText(userPath, "{\n  \"windowWidth\": 1600,\n  \"fullscreen\" true\n}");

        GameSettings.Load(userPath);

        Assert.Contains(Log.Lines, l => l.Contains(userPath) && l.Contains("line 3"));
    }

    [Fact]
    public void Saving_keeps_the_keys_it_did_not_change()
    {
        // Two entries here cannot be used, an unknown key and a flag holding text. Both must
        // survive a save that changes other keys.
        File.WriteAllText(userPath, """
            {
              "futureOption": [1, 2, { "deep": true }],
              "volume": 0.3,
              "fullscreen": "yes",
              "muted": true
            }
            """);
        var settings = GameSettings.Load(userPath);
        Assert.Contains(Log.Lines, l => l.Contains("\"futureOption\"") && l.Contains(userPath));

        settings.Set("windowWidth", 1600);
        settings.Set("muted", false);
        settings.SaveUser();

        Log.Reset();
        var reloaded = GameSettings.Load(userPath);
        Assert.Equal(1600, reloaded.GetInt("windowWidth"));
        Assert.Equal(0.3, reloaded.GetDouble("volume"));
        Assert.False(reloaded.GetBool("muted"));
        string saved = File.ReadAllText(userPath);
        Assert.Contains("\"deep\": true", saved);
        Assert.Contains("\"fullscreen\": \"yes\"", saved);
        // The settings file must be the only one left, so a save may not leave a temporary or
        // backup file behind.
        Assert.Equal(new[] { userPath }, Directory.GetFiles(folder));
    }

    [Fact]
    public void Saving_creates_the_missing_config_folder_and_writes_only_changes()
    {
        // Neither the file nor its parent folders exist. Loading must cope with that, and only a
        // save with something to write creates them.
        string nested = Path.Combine(folder, "not", "yet", AppFolders.UserSettingsFileName);
        var settings = GameSettings.Load(nested);

        // Setting a value equal to the default is no change, so no file appears.
        settings.Set("volume", shipped.GetDouble("volume"));
        settings.SaveUser();
        Assert.False(File.Exists(nested));

        settings.Set("volume", 0.55f);
        settings.Set("fontFile", "C:\\Fonts\\Noto Sans CJK.ttc");
        settings.SaveUser();
        var reloaded = GameSettings.Load(nested);
        // The float 0.55f widens to about 0.55000001 as a double, hence the comparison to 5
        // decimals.
        Assert.Equal(0.55, reloaded.GetDouble("volume"), 5);
        Assert.Equal("C:\\Fonts\\Noto Sans CJK.ttc", reloaded.GetString("fontFile"));
        Assert.DoesNotContain("windowWidth", File.ReadAllText(nested));
    }

    [Fact]
    public void Saving_leaves_an_untouched_file_byte_for_byte_as_it_was()
    {
        File.WriteAllText(userPath, "// keep this comment\n{ \"volume\": 0.4 }\n");
        byte[] before = File.ReadAllBytes(userPath);

        var settings = GameSettings.Load(userPath);
        // The value equals the one in the file, so saving must skip the write. Comparing bytes
        // also catches a rewrite that only loses the comment or the spacing.
        settings.Set("volume", 0.4);
        settings.SaveUser();

        Assert.Equal(before, File.ReadAllBytes(userPath));
    }

    /// <summary>
    /// The first two cases parse but have the wrong kind; the last two fail to parse, where an
    /// error message could quote the text around the fault.
    /// </summary>
    [Theory]
    [InlineData("{ \"analyticsKey\": 918273645 }", "918273645")]
    [InlineData("{ \"sdkToken\": [\"tok-5150\"] }", "tok-5150")]
    [InlineData("{ \"sdkToken\": tok5150 }", "tok5150")]
    [InlineData("{ \"sdkToken\": \"tok-5150\" \"volume\": 1 }", "tok-5150")]
    public void Secret_values_never_reach_the_log(string content, string secret)
    {
        File.WriteAllText(userPath, content);

        var settings = GameSettings.Load(userPath);

        // Without this, the check on all lines would pass on an empty log.
        Assert.NotEmpty(Log.Lines);
        Assert.All(Log.Lines, l => Assert.DoesNotContain(secret, l));
        Assert.Equal("", settings.GetString("sdkToken"));
    }

    [Fact]
    public void A_wrongly_typed_secret_is_logged_by_name()
    {
        File.WriteAllText(userPath, "{ \"analyticsKey\": 918273645 }");

        GameSettings.Load(userPath);

        string line = Assert.Single(Log.Lines);
        Assert.Contains("\"analyticsKey\"", line);
        Assert.DoesNotContain("918273645", line);
    }

    /// <summary>
    /// The names that count end in Key, Token or Secret. "keyboardLayout" and "tokenCount" only
    /// begin with such a word, so a plain "contains" test would fail here.
    /// </summary>
    [Theory]
    [InlineData("analyticsKey", true)]
    [InlineData("sdkToken", true)]
    [InlineData("clientSecret", true)]
    [InlineData("windowWidth", false)]
    [InlineData("keyboardLayout", false)]
    [InlineData("tokenCount", false)]
    public void Secret_keys_are_known_by_their_name(string key, bool secret)
    {
        Assert.Equal(secret, GameSettings.IsSecret(key));
    }

    [Fact]
    public void Programming_errors_name_the_key()
    {
        // Unlike bad file content, which is logged and replaced by the default, mistakes in
        // calling code throw: KeyNotFoundException for an unknown key, InvalidOperationException
        // for the wrong getter, ArgumentException for a value of the wrong kind.
        var missing = Assert.Throws<KeyNotFoundException>(() => shipped.GetString("noSuchSetting"));
        Assert.Contains("noSuchSetting", missing.Message);
        Assert.Throws<KeyNotFoundException>(() => shipped.Set("noSuchSetting", 1));

        var wrongGetter = Assert.Throws<InvalidOperationException>(() => shipped.GetInt("volume"));
        Assert.Contains("volume", wrongGetter.Message);
        Assert.Throws<InvalidOperationException>(() => shipped.GetString("windowWidth"));

        var wrongValue = Assert.Throws<ArgumentException>(() => shipped.Set("fullscreen", "yes"));
        Assert.Contains("fullscreen", wrongValue.Message);
        Assert.Throws<ArgumentException>(() => shipped.Set("windowWidth", 12.5));
    }

    /// <summary>
    /// Turns any kind into text so one theory can compare them all. A new key that is not text
    /// needs its own arm, or GetString throws.
    /// </summary>
    private static string ReadAsString(GameSettings settings, string key) => key switch
    {
        "windowWidth" => settings.GetInt(key).ToString(),
        "fullscreen" => settings.GetBool(key).ToString(),
        "volume" => settings.GetDouble(key).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => settings.GetString(key),
    };
}
