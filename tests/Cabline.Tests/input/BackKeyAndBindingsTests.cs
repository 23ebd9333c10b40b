/*
 * Drives the loaded interface with simulated keys, pad buttons and pointer events, and checks
 * which layer a back press closes, what the focus ring points at and how key bindings are read
 * from settings. The interface tests start from Load or Departed, report input and then run
 * frames, because input takes effect only when a frame is run. The two binding tests need no
 * scene: they call LaunchReset.Fresh and then look at the bindings and the log. Input, log and
 * application state are static, hence the shared test collection.
 */
using Cabline.Game.Drive;
using Cabline.Game.Input;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;
using static Cabline.Game.Model.Enums;
using static Cabline.Tests.Input.InputScene;

namespace Cabline.Tests.Input;

/// <summary>Escape closes what is on top before the back rule; the bindings come from the settings.</summary>
[Collection("Global state")]
public sealed class BackKeyAndBindingsTests
{
    [Fact]
    public void Escape_takes_the_upgrade_panel_one_view_back_then_closes_it_and_only_then_leaves_the_run()
    {
        var ui = Departed();
        // Goes two levels deep, panel and then category, so that the presses below have one level
        // each to undo.
        UiTestScene.Click(ui.Find(ui.Cabin(1), "setprefs"));
        UiTestScene.Click(ui.Find(ui.Layers.prefsMenu, "category1"));
        var categories = ui.Find(ui.Layers.prefsMenu, "category1").Parent!;
        Assert.False(categories.ActiveSelf);

        // The first press only swaps the category view for the category list; the panel itself
        // stays open.
        Tap(Key.Back);
        Assert.True(ui.Layers.prefsMenu.ActiveSelf);
        Assert.True(categories.ActiveSelf);
        Tap(Key.Back);
        Assert.False(ui.Layers.prefsMenu.ActiveSelf);
        Assert.True(ui.Layers.gameMenu.ActiveSelf);
        // Opening the panel puts the train in StopAll, so this shows that closing it by key also
        // lets the train out of that state.
        Assert.NotEqual(TrainState.StopAll, MainController.trainState);

        // Nothing on top: the back rule ends the run, then quits on the bare start screen.
        Tap(Key.Back);
        Assert.True(ui.Layers.startScreen.ActiveSelf);
        Assert.False(Application.QuitRequested);
        Tap(Key.Back);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Escape_closes_a_dialog_by_its_close_never_by_yes()
    {
        var ui = Load();
        ui.Screen.showBox("hello", yesButton: true, noButton: true, closeButton: true, advButton: false);
        Assert.True(ui.Layers.boxWindow.ActiveSelf);
        // B is the pad's default back button. Down and up are reported a frame apart, as Tap does
        // for keys.
        Gamepad.ReportDown(PadButton.B);
        UiTestScene.Frames(1);
        Gamepad.ReportUp(PadButton.B);
        UiTestScene.Frames(1);
        Assert.False(ui.Layers.boxWindow.ActiveSelf);
        Assert.False(Application.QuitRequested);

        // Never by Yes while the box offers a way out: the question is not answered.
        var yesTaps = 0;
        // Counts taps on Yes, so the test can tell a box that was closed from one that was
        // answered; the active flag alone looks the same for both.
        ControlBindings.OnTap(ui.Layers.boxWindow, "yes", () => yesTaps++);
        ui.Screen.showBox("buy?", yesButton: true, noButton: true, closeButton: true, advButton: false);
        Tap(Key.Back);
        Assert.Equal(0, yesTaps);
        Assert.False(ui.Layers.boxWindow.ActiveSelf);
        Assert.True(ui.Layers.startScreen.ActiveSelf);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Escape_over_the_key_list_closes_the_list_only()
    {
        var ui = Load();
        Tap(Key.F1);
        Assert.True(HelpList.Visible);
        // H is the horn's default key. It is pressed here to show that input under the list
        // doesn't disturb the back press that follows.
        Tap(Key.H);   // covered by the list
        Tap(Key.Back);
        Assert.False(HelpList.Visible);
        Assert.False(Application.QuitRequested);
        Assert.True(ui.Layers.startScreen.ActiveSelf);
    }

    [Theory]
    [InlineData("keys.horn", "J", "J")]
    [InlineData("keys.horn", "j, 7", "J 7")]
    [InlineData("keys.horn", "J, Nope", "H")]     // one bad name: the default, logged
    [InlineData("keys.horn", "", "")]             // nothing: the action has no key
    [InlineData("keys.back", "Esc", "Esc")]
    [InlineData("pad.horn", "Y", "Y")]
    [InlineData("pad.horn", "Banana", "X")]
    public void A_binding_is_read_from_its_setting_and_a_bad_one_keeps_the_default(string setting, string text, string expected)
    {
        LaunchReset.Fresh();
        // Answers for the one setting under test and gives null for all others, so a row depends
        // on its own text only.
        var bindings = InputBindings.Load(key => key == setting ? text : null);
        // Rows are about either back or the horn; a row for a third action would be looked up as
        // the horn unless this line is extended.
        var binding = setting.EndsWith("back") ? bindings[PlayerAction.Back] : bindings[PlayerAction.Horn];
        // Keys go through their display names, pad buttons through their enum names. An action
        // with no key joins to an empty string, which is what the empty row expects.
        string actual = setting.StartsWith("pad.")
            ? string.Join(" ", binding.Pad)
            : string.Join(" ", binding.Keys.Select(KeyNames.Display));
        Assert.Equal(expected, actual);
        // In these rows H and X appear only as the result of falling back, so the expected text
        // doubles as the flag for a logged complaint. A new row that validly expects H or X would
        // break this.
        bool bad = expected is "H" or "X";
        Assert.Equal(bad, Log.Lines.Any(l => l.Contains($"\"{setting}\"") && l.Contains("default")));
    }

    [Fact]
    public void The_shipped_settings_bind_every_action_as_the_key_list_shows()
    {
        LaunchReset.Fresh();
        var rows = InputBindings.Rows();
        // One row per action, so a new PlayerAction without a row in the key list fails here.
        Assert.Equal(Enum.GetValues<PlayerAction>().Length, rows.Count);
        Assert.Contains(rows, r => r.keys == "H" && r.pad == "X" && r.action == "horn");
        Assert.Contains(rows, r => r.keys == "Up / W" && r.action.Contains("stays put"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Input: "));
    }

    [Fact]
    public void The_focus_ring_follows_the_layers_and_hides_when_the_mouse_takes_over()
    {
        var ui = Load();
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Equal("start_button", FocusRing.Current?.Name);
        Tap(Key.Enter);
        UiTestScene.Frames(1);
        Assert.True(ui.Layers.chooseMenu.ActiveSelf);
        Assert.Equal("choose_back", FocusRing.Current?.Name);   // the first control of what is on top now

        // The press lands on the very control that has the focus, so the ring must vanish because
        // of the device, not because the focus moved elsewhere.
        Pointer.QueueDownOn(ui.Find(ui.Layers.chooseMenu, "choose_back"));
        UiTestScene.Frames(1);
        Assert.Null(FocusRing.Current);
        Assert.False(FocusRing.Active);
    }
}
