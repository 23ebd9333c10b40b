/*
 * Tests the random player and the invariant checker that judges it. The first tests play or replay
 * whole runs through MonkeyRun. The others boot a headless game, let a new InvariantChecker pass
 * the healthy state once, break one thing by hand and check again, expecting the name of the
 * broken invariant or null. Game state is static, so Dispose resets the engine and the settings
 * store after each test.
 */
using Cabline.Desktop;
using Cabline.Bench;
using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;
using Cabline.Platform.Automation;
using static Cabline.Game.Model.Enums;

namespace Cabline.Desktop.Tests.Robustness;

[Collection("Global state")]
public sealed class MonkeyTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "cabline-monkey-" + Guid.NewGuid().ToString("N")[..12]);

    /// <summary>
    /// The store is reset before the folder that held its data is deleted. A folder that is missing
    /// or still in use raises an IOException, which must not fail the test.
    /// </summary>
    public void Dispose()
    {
        Engine.Reset();
        SettingsStore.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void Twenty_seeds_of_random_play_keep_every_invariant()
    {
        var failures = new List<string>();
        long actions = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            // Each seed plays in its own folder, so no run starts from the wallet or trains
            // another left behind.
            var r = MonkeyRun.Play(seed, 8000, Path.Combine(root, seed.ToString()), TimeSpan.FromSeconds(20));
            actions += r.Actions.Count;
            // Failures are gathered, not asserted here, so one report shows each failing seed with
            // its actions.
            if (r.Failure is { } f)
                failures.Add($"seed {seed}, frame {f.Frame}, {f.Invariant}: {f.Detail}\n  " + string.Join("\n  ", f.Actions));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Keeps the test from passing on runs that hardly played: 20 seeds must give more than
        // 6000 actions together, though a single seed may fall under 300.
        Assert.True(actions > 20 * 300, $"only {actions} actions were played");
    }

    [Fact]
    public void A_replayed_negative_wallet_is_reported_at_its_frame()
    {
        // One action puts the wallet at -5 in frame 30 of 100; the failure must carry that same
        // frame, not a later one.
        var actions = new[] { new MonkeyAction(30, "money", Value: -5) };
        var f = MonkeyRun.Replay(1, Path.Combine(root, "replay"), actions, 100);
        Assert.NotNull(f);
        Assert.Equal("allmoney >= 0", f!.Invariant);
        Assert.Equal(30, f.Frame);
    }

    [Theory]
    [InlineData(TrainState.None, TrainState.Move, true)]
    [InlineData(TrainState.Move, TrainState.Station, true)]
    [InlineData(TrainState.StopAll, TrainState.Stop, true)]
    [InlineData(TrainState.Station, TrainState.None, true)]
    [InlineData(TrainState.Station, TrainState.Move, false)]
    [InlineData(TrainState.Station, TrainState.Stop, false)]
    [InlineData(TrainState.StopAll, TrainState.Move, false)]
    public void Train_state_changes_are_checked_against_the_run_controller_table(TrainState from, TrainState to, bool allowed)
    {
        Boot();
        MainController.trainState = from;
        var checker = new InvariantChecker();
        // The checker first runs while the state is still the starting one, so the second check
        // has a change to judge. Station to Move, for example, passes here and fails below.
        Assert.Null(checker.Check());
        MainController.trainState = to;
        var broken = checker.Check();
        Assert.Equal(allowed, broken == null);
        if (!allowed) Assert.Equal("trainState transitions", broken!.Value.invariant);
    }

    [Theory]
    [InlineData(DoorState.Closed, DoorState.None, true)]
    [InlineData(DoorState.None, DoorState.Opened, true)]
    [InlineData(DoorState.Opened, DoorState.Closed, true)]
    [InlineData(DoorState.Closed, DoorState.Opened, false)]
    public void Door_state_changes_are_checked_against_the_door_table(DoorState from, DoorState to, bool allowed)
    {
        Boot();
        MainController.doorState = from;
        var checker = new InvariantChecker();
        Assert.Null(checker.Check());
        MainController.doorState = to;
        Assert.Equal(allowed, checker.Check() == null);
    }

    [Fact]
    public void A_wagon_sold_below_the_start_is_reported()
    {
        Boot();
        var main = MainController.GetInstance();
        main.screenController.StartGame();
        main.setTrain(1);
        Engine.RunFrame();
        var checker = new InvariantChecker();
        Assert.Null(checker.Check());
        // One wagon under the starting reserve is the smallest breach. Train 1 has its starting
        // values at index 0.
        main.currentPrefs.wagonReserve = main.startPrefs[0].wagonReserve - 1;
        Assert.Equal("wagons never below the train's start", checker.Check()?.invariant);
    }

    /// <summary>The two invariants of the screens: the cab interface with no cab has no way on; an open panel view or box with a free train is not paused.</summary>
    [Theory]
    [InlineData("cab hidden", "a way back to the start screen")]
    [InlineData("panel open", "the train paused while a panel view or dialog is open")]
    [InlineData("box open", "the train paused while a panel view or dialog is open")]
    [InlineData("panel opened through its button", null)]
    public void A_screen_without_a_way_on_or_a_free_train_under_a_panel_is_reported(string situation, string? invariant)
    {
        Boot();
        var main = MainController.GetInstance();
        main.screenController.StartGame();
        main.setTrain(1);
        Engine.RunFrame();
        var checker = new InvariantChecker();
        Assert.Null(checker.Check());
        // The first three cases switch objects directly, bypassing the screen controller, so
        // nothing pauses the train or offers a way back. The default case opens a panel through
        // the controller and must break nothing.
        switch (situation)
        {
            case "cab hidden": main.currentTrain!.cabin.SetActive(false); break;
            case "panel open": main.screenController.prefsMenu.SetActive(true); break;
            case "box open": main.screenController.boxWindow.SetActive(true); break;
            default: main.screenController.showCategory(10); break;
        }
        // A passed check returns null, and the null-conditional access carries it through to match
        // an expected null.
        Assert.Equal(invariant, checker.Check()?.invariant);
    }

    /// <summary>
    /// In the first row, adding 2225 to 2147483000 passes the int limit of 2147483647 and lands on
    /// -2147482071, which must be reported as a range fault. From 100 to -5 is a plain overdraft,
    /// with its own name.
    /// </summary>
    [Theory]
    [InlineData(2147483000, -2147482071, InvariantChecker.WalletRange)]   // fares wrapped the wallet round
    [InlineData(2147483000, 2147483647, null)]                             // they stopped at the top
    [InlineData(100, -5, "allmoney >= 0")]
    public void A_wallet_that_wrapped_past_the_top_is_told_apart_from_one_that_went_below_zero(int before, int after, string? invariant)
    {
        Boot();
        // The high or low starting balance has to be in place for the first check, since the
        // checker tells the two negative results apart by what came before.
        SettingsStore.Current.SetInt(StoreKeys.AllMoney, before);
        var checker = new InvariantChecker();
        Assert.Null(checker.Check());
        SettingsStore.Current.SetInt(StoreKeys.AllMoney, after);
        Assert.Equal(invariant, checker.Check()?.invariant);
    }

    private void Boot()
    {
        // Boots with a fixed seed and runs frames until start-up has settled, so that the first
        // check does not meet a half-started game.
        Startup.Boot(new LaunchOptions { Headless = true, DataDir = Path.Combine(root, "boot"), Seed = 1 });
        while (!AutomationRegistry.StartupSettled()) Engine.RunFrame();
    }
}
