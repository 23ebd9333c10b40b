/*
 * Runs launches against a temporary folder by loading GameSettings first and then letting
 * PlayerState.Load lay the saved changes over them. PlayerState.Set changes the settings held in
 * AppSettings.Current, so tests assign that before calling it. A second launch is imitated by
 * loading into a fresh settings object. Since this state is static, LaunchReset.Fresh runs before
 * and after each test.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// The game's own state file: laid over the settings at start, written whole at every change, and a
/// damaged, oversized or mistyped one logged and ignored, never a crash; the player's file untouched.
/// </summary>
[Collection("Global state")]
public sealed class PlayerStateTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-state-" + Guid.NewGuid().ToString("N")[..12]);

    public PlayerStateTests()
    {
        LaunchReset.Fresh();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        LaunchReset.Fresh();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string StatePath => Path.Combine(folder, PlayerState.FileName);

    private string SettingsPath => Path.Combine(folder, "settings.json");

    [Fact]
    public void Changes_are_in_force_at_once_and_the_next_launch_lays_them_over_the_settings_file()
    {
        // Comments and a trailing comma are in the text on purpose: the loader must accept them,
        // and a rewrite of the file would be likely to lose them.
        const string players = "// mine\n{ \"volume\": 0.3, /* loud */ \"muted\": false, }\n";
        File.WriteAllText(SettingsPath, players);
        var settings = GameSettings.Load(SettingsPath);
        AppSettings.Current = settings;
        PlayerState.Load(folder, settings);

        PlayerState.Set("muted", true);
        // With saveNow off the change stays in memory only. The next Set writes the whole state,
        // so windowWidth reaches the file along with keys.horn and Unsaved clears.
        PlayerState.Set("windowWidth", 1600, saveNow: false);
        Assert.True(PlayerState.Unsaved);
        PlayerState.Set("keys.horn", "J");
        Assert.False(PlayerState.Unsaved);
        Assert.True(settings.GetBool("muted"));

        var next = GameSettings.Load(SettingsPath);
        // Dropping the state in memory forces the values checked below to come from the file.
        PlayerState.Reset();
        PlayerState.Load(folder, next);
        Assert.True(next.GetBool("muted"));
        Assert.Equal(1600, next.GetInt("windowWidth"));
        Assert.Equal("J", next.GetString("keys.horn"));
        Assert.Equal(0.3, next.GetDouble("volume"), 6);                  // what the game did not change: the player's
        Assert.Equal(players, File.ReadAllText(SettingsPath));
        // The exact list shows that saving leaves no extra files behind.
        Assert.Equal(new[] { "settings.json", PlayerState.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Each row pairs file contents with a part of the message expected in the log. In the last row
    /// the padding alone is MaxBytes long, so the whole file is over the limit although its JSON is
    /// valid.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"muted\": tr", "damaged" },
        { "[true]", "no { … } object" },
        { "null", "no { … } object" },
        { "{\"muted\": true, \"pad\": \"" + new string('x', PlayerState.MaxBytes) + "\"}", "larger than" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_state_file_is_logged_and_the_settings_stay(string contents, string logged)
    {
        File.WriteAllText(StatePath, contents);
        var settings = GameSettings.LoadDefaultsOnly();
        PlayerState.Load(folder, settings);
        // The oversized row holds muted as true, so false here proves its contents were not
        // applied.
        Assert.False(settings.GetBool("muted"));
        Assert.Contains(Log.Lines, l => l.Contains("State file") && l.Contains(logged));

        // The next change writes a good file over the bad one.
        AppSettings.Current = settings;
        PlayerState.Set("muted", true);
        var again = GameSettings.LoadDefaultsOnly();
        PlayerState.Load(folder, again);
        Assert.True(again.GetBool("muted"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_dropped_and_the_others_are_kept()
    {
        // Text for a boolean, a fraction for a whole number and an object for a key name are all
        // refused. Only volume fits, so 1280 and "H" below are the defaults.
        File.WriteAllText(StatePath, "{\"muted\": \"yes\", \"volume\": 0.25, \"windowWidth\": 1.5, \"keys.horn\": {\"a\": 1}, \"later\": 3}");
        var settings = GameSettings.LoadDefaultsOnly();
        PlayerState.Load(folder, settings);
        Assert.False(settings.GetBool("muted"));
        Assert.Equal(0.25, settings.GetDouble("volume"), 6);
        Assert.Equal(1280, settings.GetInt("windowWidth"));
        Assert.Equal("H", settings.GetString("keys.horn"));
        Assert.Contains(Log.Lines, l => l.Contains("\"muted\" is ignored"));
        Assert.Contains(Log.Lines, l => l.Contains("\"keys.horn\" holds no plain value"));
        // A key this version does not know stays in the file for one that does.
        AppSettings.Current = settings;
        // Any change rewrites the file, which is the moment an unknown key could get lost.
        PlayerState.Set("muted", true);
        Assert.Contains("\"later\": 3", File.ReadAllText(StatePath));
    }

    [Fact]
    public void A_state_file_that_cannot_be_written_leaves_the_change_in_force()
    {
        var settings = GameSettings.LoadDefaultsOnly();
        AppSettings.Current = settings;
        // This folder is never created, so the save has nowhere to go.
        string missing = Path.Combine(folder, "gone");
        PlayerState.Load(missing, settings);
        PlayerState.Set("muted", true);
        Assert.True(settings.GetBool("muted"));
        Assert.Contains(Log.Lines, l => l.Contains("could not be written"));
    }
}
