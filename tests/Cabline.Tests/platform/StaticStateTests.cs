using Cabline.Game;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Tests.Platform;

/// <summary>
/// The launch reset must leave no trace of the launch before it: every class-wide field of the engine
/// layer and the game reads as it did after a reset on a fresh start, however much was played.
/// </summary>
[Collection("Global state")]
public sealed class StaticStateTests : IDisposable
{
    /// <summary>
    /// Class-wide fields that deliberately outlive a launch. Keep this tiny; each entry says why.
    /// </summary>
    private static readonly HashSet<string> KeptAcrossLaunches = new(StringComparer.Ordinal)
    {
        // The generated pictures and sounds depend on nothing but code; making them takes seconds,
        // so a later launch in the same process (tests, benches) reuses them.
        "GameKit.art",
        "GameKit.sounds",
        // Where the pages of that kit keep their GPU-ready forms: known as long as the pages are
        // (weak keys), and only ever about the kit's own pages.
        "ReadyPages.known",
    };

    /// <summary>
    /// A little of everything: a run with two stops, the share card saved, an upgrade bought with a
    /// video, a social link and the free-money bonus; the expectations prove each step really ran.
    /// </summary>
    private const string Play = """
        adtime instant
        set tutor1 1
        set tutor2 1
        set tutor3 1
        set tutor4 1
        set tutor5 1
        set tutor6 1
        set tutor7 1
        set tutor8 1
        set tutor9 1
        set tutor10 1
        tap startScreen/start_button
        tap chooseMenu/choose1
        press gameMenu/cabin1/doors
        wait 3.2
        press gameMenu/cabin1/doors
        wait 1.6
        lever 80
        until camera.z >= 1890 max 120
        lever release
        until MainController.speedCamera <= 0 max 60
        frames 1
        press gameMenu/cabin1/doors
        wait 3.2
        press gameMenu/cabin1/doors
        wait 1.6
        expect store.countpasstravel > 0
        tap gameMenu/cabin1/share
        tap shareMenu/share_save
        expect sharing.cards.count == 1
        tap shareMenu/share_close
        social 1
        tap gameMenu/cabin1/setprefs
        tap prefsMenu/category1
        tap prefsMenu/engine2
        frames 3
        expect MainController.currentPrefs.currentEngine == 1
        tap prefsMenu/panel_close
        lever 40
        wait 2
        lever release
        wait 1
        tap gameMenu/back_button
        expect active.startScreen == true
        expect events."End train.Pressed" == 1
        tap startScreen/free
        frames 3
        """;

    /// <summary>What a launch does first: the engine's and the game's resets, nothing else (no store yet).</summary>
    private static void LaunchResetOnly()
    {
        Engine.Reset();
        GameSetup.ResetGameState();
    }

    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-statics-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        LaunchReset.Fresh();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void After_a_played_session_the_launch_reset_gives_every_class_wide_field_its_first_start_value()
    {
        // The fresh start is the assemblies loaded anew, not a reset: a reset that writes another value
        // than the field's initialiser, or leaves out a field an earlier launch changed, shows as well.
        var firstStart = StaticFieldSnapshot.TakeAtFirstLoad(KeptAcrossLaunches);
        Assert.True(firstStart.Count > 100, $"only {firstStart.Count} fields seen at first load");

        PlayASession();
        LaunchResetOnly();
        var afterReset = StaticFieldSnapshot.Take(StaticFieldSnapshot.Fields(StaticFieldSnapshot.InspectedAssemblies()), KeptAcrossLaunches);

        var differences = StaticFieldSnapshot.Differences(firstStart, afterReset, "after the reset");
        Assert.True(differences.Count == 0,
            "class-wide fields the launch reset does not put back as a first start has them:\n  " + string.Join("\n  ", differences));
    }

    [Fact]
    public void The_snapshot_covers_both_layers_and_sees_what_a_session_changes()
    {
        var assemblies = StaticFieldSnapshot.InspectedAssemblies().Select(a => a.GetName().Name).ToList();
        Assert.Contains("Cabline.Platform", assemblies);
        Assert.Contains("Cabline.Game", assemblies);
        Assert.DoesNotContain("Cabline.Desktop", assemblies);
        Assert.DoesNotContain("Cabline.Tests", assemblies);

        // Without the reset in between, the session must show: otherwise the comparison above proves nothing.
        var fields = StaticFieldSnapshot.Fields(StaticFieldSnapshot.InspectedAssemblies()).ToList();
        LaunchResetOnly();
        var fresh = StaticFieldSnapshot.Take(fields, KeptAcrossLaunches);
        PlayASession();
        var played = StaticFieldSnapshot.Take(fields, KeptAcrossLaunches);
        var changed = StaticFieldSnapshot.Differences(fresh, played, "after the session");
        string all = string.Join("\n", changed);
        // A value, a reference and a collection's count, in each layer.
        Assert.Contains("Cabline.Game.Drive.MainController.adStationCounter: fresh 0,", all);
        Assert.Contains("Cabline.Game.Drive.MainController.instance: fresh null", all);
        Assert.Contains("Cabline.Platform.FrameClock.", all);
        Assert.Contains("Cabline.Platform.Automation.AutomationRegistry.commands: fresh Dictionary count 0", all);
    }

    /// <summary>The game as a headless launch starts it (loading scene, then the game scene), and a scripted session.</summary>
    private void PlayASession()
    {
        Directory.CreateDirectory(dir);
        AppPaths.DataFolder = dir;
        Log.OpenFile(Path.Combine(dir, AppFolders.LogFileName));
        SettingsStore.Journal = StoreWriteJournal.TryOpen(Path.Combine(dir, "journal.jsonl"));
        SettingsStore.SetCurrent(SettingsStore.Open(Path.Combine(dir, AppFolders.StoreFileName)));
        GameSetup.Configure();
        SceneManager.Load(GameSetup.FirstScene);

        for (int i = 0; i < 60 * 120 && !AutomationRegistry.StartupSettled(); i++) Engine.RunFrame();
        Assert.True(AutomationRegistry.StartupSettled(), "the game did not finish starting");

        var output = new StringWriter();
        var runner = new ScriptRunner(Play, new ScriptContext { Out = output, Error = output });
        foreach (var _ in runner.Run()) Engine.RunFrame();
        Assert.True(runner.Failures == 0, output.ToString());
    }
}
