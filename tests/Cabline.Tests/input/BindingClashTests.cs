using Cabline.Game.Input;
using Cabline.Platform;

namespace Cabline.Tests.Input;

/// <summary>
/// Which key or pad button an action may take: the cab's actions among themselves, the menus' among
/// themselves, and the two that work everywhere (back, the key list) with all; the shipped defaults
/// share Up, Space and the pad's A between the cab and the menus, which is legal.
/// </summary>
[Collection("Global state")]
public sealed class BindingClashTests
{
    public BindingClashTests() => LaunchReset.Fresh();

    [Theory]
    [InlineData(PlayerAction.Doors, Key.H, PlayerAction.Horn)]               // cab with cab
    [InlineData(PlayerAction.Horn, Key.Up, PlayerAction.LeverUp)]
    [InlineData(PlayerAction.FocusNext, Key.Enter, PlayerAction.Confirm)]    // menu with menu
    [InlineData(PlayerAction.Help, Key.Space, PlayerAction.EmergencyStop)]   // everywhere with the cab
    [InlineData(PlayerAction.Horn, Key.Back, PlayerAction.Back)]             // the cab with everywhere
    [InlineData(PlayerAction.Settings, Key.F1, PlayerAction.Help)]
    [InlineData(PlayerAction.Confirm, Key.D, null)]                          // menu and cab may share
    [InlineData(PlayerAction.EmergencyStop, Key.Enter, null)]
    [InlineData(PlayerAction.Horn, Key.H, null)]                             // its own key
    [InlineData(PlayerAction.Horn, Key.J, null)]
    public void A_key_clashes_only_with_an_action_of_the_same_place(PlayerAction action, Key key, PlayerAction? clash)
    {
        Assert.Equal(clash, InputBindings.KeyClash(action, key));
    }

    [Theory]
    [InlineData(PlayerAction.Horn, PadButton.A, PlayerAction.Doors)]
    [InlineData(PlayerAction.Settings, PadButton.B, PlayerAction.Back)]
    [InlineData(PlayerAction.Help, PadButton.X, PlayerAction.Horn)]
    [InlineData(PlayerAction.Confirm, PadButton.X, null)]
    [InlineData(PlayerAction.Wipers, PadButton.RB, null)]
    public void A_pad_button_clashes_only_with_an_action_of_the_same_place(PlayerAction action, PadButton button, PlayerAction? clash)
    {
        Assert.Equal(clash, InputBindings.PadClash(action, button));
    }

    [Fact]
    public void The_shipped_bindings_hold_no_clash()
    {
        foreach (var a in InputBindings.Actions)
        {
            foreach (var k in InputBindings.KeysOf(a)) Assert.Null(InputBindings.KeyClash(a, k));
            foreach (var b in InputBindings.PadOf(a)) Assert.Null(InputBindings.PadClash(a, b));
        }
    }

    [Fact]
    public void Every_key_is_written_under_a_name_it_is_read_back_from()
    {
        foreach (var k in Enum.GetValues<Key>()) Assert.Equal(k, KeyNames.Parse(KeyNames.Display(k)));
    }

    [Fact]
    public void A_rebinding_is_in_force_at_once_and_defaults_bring_the_shipped_keys_back()
    {
        var result = Cabline.Game.Settings.SettingsChoices.RebindKey(PlayerAction.Horn, Key.J, out _);
        Assert.Equal(Cabline.Game.Settings.SettingsChoices.RebindResult.Done, result);
        Assert.Equal(new[] { Key.J }, InputBindings.KeysOf(PlayerAction.Horn));
        Assert.Equal("J", AppSettings.Current.GetString("keys.horn"));

        result = Cabline.Game.Settings.SettingsChoices.RebindKey(PlayerAction.Doors, Key.J, out var clash);
        Assert.Equal((Cabline.Game.Settings.SettingsChoices.RebindResult.Clash, PlayerAction.Horn), (result, clash!.Value));
        Assert.Equal(new[] { Key.D }, InputBindings.KeysOf(PlayerAction.Doors));
        Assert.Equal(Cabline.Game.Settings.SettingsChoices.RebindResult.WindowKey,
            Cabline.Game.Settings.SettingsChoices.RebindKey(PlayerAction.Doors, Key.M, out _));

        Cabline.Game.Settings.SettingsChoices.RestoreDefaultBindings();
        Assert.Equal(new[] { Key.H }, InputBindings.KeysOf(PlayerAction.Horn));
        Assert.Equal(new[] { Key.Up, Key.W }, InputBindings.KeysOf(PlayerAction.LeverUp));
    }
}
