/*
 * Builds the interface on a bare canvas, without loading the game scene, and checks what other
 * code relies on: names that are looked up, controls in each cab, drawing order, anchors and
 * captions. The constructor builds a new interface for each test, so a test may rotate or show
 * objects freely. Most tests go from a layer to an object by name through
 * SFun.getChildSceneObject, the same way for hidden objects as for visible ones. LookedUpNames
 * feeds both the test that a name exists and the test that it is unique.
 */
using System.Numerics;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Tests.UI;

[Collection("Global state")]
public sealed class InterfaceBuilderTests
{
    private readonly InterfaceLayers layers;
    private readonly SceneObject canvas;

    /// <summary>
    /// The canvas gets its UiCanvas and UiRect before Build, which hangs the layers beneath it and
    /// returns them.
    /// </summary>
    public InterfaceBuilderTests()
    {
        UiTestScene.ResetAll();
        canvas = new SceneObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        layers = InterfaceBuilder.Build(canvas, UiTestScene.Art);
    }

    /// <summary>
    /// Theory data is static and cannot hold the layers of one test instance, so it carries names
    /// that are turned into objects here. An unlisted name throws, so a layer used in LookedUpNames
    /// needs a line here as well.
    /// </summary>
    private SceneObject Layer(string name) => name switch
    {
        "startScreen" => layers.startScreen,
        "chooseMenu" => layers.chooseMenu,
        "gameMenu" => layers.gameMenu,
        "shopMenu" => layers.shopMenu,
        "prefsMenu" => layers.prefsMenu,
        "missionMenu" => layers.missionMenu,
        "missionComplete" => layers.missionComplete,
        "missionNext" => layers.missionNext,
        "shareMenu" => layers.shareMenu,
        "boxWindow" => layers.boxWindow,
        "passedStation" => layers.passedStation,
        "tutorialMenu" => layers.tutorialMenu,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The names that must exist in all three cabs. "wiper2" is missing on purpose, since the third
    /// cab has no second blade; it is checked separately.
    /// </summary>
    private static readonly string[] CabControls =
    {
        "stop_button", "beep", "speed_arrow", "taho_arrow", "doors", "share", "red", "green", "display_c",
        "display_cabin_text", "display_cabin_light", "display_cabin_yes_light", "display_cabin_passed_light",
        "wiper", "wiper1", "setprefs", "speed_slider",
    };

    /// <summary>
    /// Lists each name with the layer it is searched in. The cab controls are left out because they
    /// repeat in every cab under gameMenu and would break the rule that a name occurs once per
    /// layer.
    /// </summary>
    public static IEnumerable<object[]> LookedUpNames()
    {
        var names = new List<(string layer, string name)>
        {
            ("startScreen", "rootstart"), ("startScreen", "start_button"), ("startScreen", "shop_button"),
            ("startScreen", "missions_button"), ("startScreen", "more_button"), ("startScreen", "social_vk"),
            ("startScreen", "social_in"), ("startScreen", "adv_text"), ("startScreen", "social_add"), ("startScreen", "free"),
            ("startScreen", "freelight"),
            ("chooseMenu", "choose_back"), ("chooseMenu", "countmoney_choose"), ("chooseMenu", "choose_info"),
            ("gameMenu", "display"), ("gameMenu", "back_button"), ("gameMenu", "mission_button"),
            ("gameMenu", "mission_text"), ("gameMenu", "mission_text_current"),
            ("shopMenu", "shop_pack"),
            ("prefsMenu", "category_layout"), ("prefsMenu", "engine_layout"), ("prefsMenu", "stop_layout"),
            ("prefsMenu", "brake_layout"), ("prefsMenu", "wagon_layout"), ("prefsMenu", "wagon_layout_scroll"),
            ("prefsMenu", "wagon_count"),
            ("missionMenu", "scroll"), ("missionMenu", "missions_back"),
            ("missionComplete", "missioncomplete_close"), ("missionComplete", "mission_video"), ("missionComplete", "missionnum"),
            ("missionNext", "missionnext_close"), ("missionNext", "missionnext"),
            ("shareMenu", "share_inner"), ("shareMenu", "share_save"), ("shareMenu", "share_send"), ("shareMenu", "share_close"),
            ("shareMenu", "countpasstravel_share"), ("shareMenu", "countkm_share"),
            ("boxWindow", "no"), ("boxWindow", "yes"), ("boxWindow", "adv"), ("boxWindow", "close"), ("boxWindow", "windowtext"),
            ("passedStation", "text"),
            ("tutorialMenu", "tutor_back"), ("tutorialMenu", "tutor_text"), ("tutorialMenu", "shine"),
        };
        foreach (var icon in new[] { "ic_passtravel", "ic_passtrain", "ic_km", "ic_wagons", "ic_money" }) names.Add(("gameMenu", icon));
        foreach (var label in new[] { "countpasstravel", "countpasstrain", "countkm", "countwagons", "countmoney" }) names.Add(("gameMenu", label));
        // Each of the three trains has a card and a select mark in the choice menu and a cab in
        // the game menu, for example "choose2", "choose2_select" and "cabin2".
        for (int n = 1; n <= 3; n++)
        {
            names.Add(("chooseMenu", "choose" + n));
            names.Add(("chooseMenu", "choose" + n + "_select"));
            names.Add(("gameMenu", "cabin" + n));
        }
        // Each of the four rounds adds a category caption and three names for each of three parts,
        // ten names in all: for n = 1 these include "engine1_toptext", "engine1" and
        // "engine1_check".
        for (int n = 1; n <= 4; n++)
        {
            names.Add(("prefsMenu", "category" + n + "_text"));
            foreach (var part in new[] { "engine", "stop", "brake" })
            {
                names.Add(("prefsMenu", part + n + "_toptext"));
                names.Add(("prefsMenu", part + n));
                names.Add(("prefsMenu", part + n + "_check"));
            }
        }
        // Only the first three wagons have a top text, although there are ten wagon entries, so
        // the two loops have different ends.
        for (int n = 1; n <= 3; n++) names.Add(("prefsMenu", "wagon" + n + "_toptext"));
        for (int n = 1; n <= 10; n++) names.Add(("prefsMenu", "wagon" + n));
        names.Add(("prefsMenu", "wagon3_buy"));
        // Twenty missions with a row and a number label each, numbered from 1.
        for (int n = 1; n <= 20; n++)
        {
            names.Add(("missionMenu", "mission" + n));
            names.Add(("missionMenu", "mission_num" + n));
        }
        return names.Select(p => new object[] { p.layer, p.name });
    }

    [Theory]
    [MemberData(nameof(LookedUpNames))]
    public void Every_name_the_game_looks_up_is_found_under_its_layer(string layer, string name)
    {
        var found = SFun.getChildSceneObject(Layer(layer), name);

        Assert.NotNull(found);
        // An object found by name is not enough: without a UiRect it would have no place in the
        // layout.
        Assert.NotNull(found.GetComponent<UiRect>());
    }

    [Fact]
    public void No_name_the_game_looks_up_is_used_twice_within_its_layer()
    {
        foreach (var row in LookedUpNames())
        {
            string layer = (string)row[0], name = (string)row[1];
            // The name must match in full, so "wagon1" does not count "wagon10" or
            // "wagon1_toptext". A second object of the same name would leave it to the search
            // order which one the game gets.
            int count = Layer(layer).SelfAndDescendants().Count(o => o.Name == name);
            Assert.True(count == 1, $"\"{name}\" appears {count} times under {layer}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_cab_holds_its_controls_and_only_train_three_lacks_the_second_blade(int train)
    {
        var cab = SFun.getChildSceneObject(layers.gameMenu, "cabin" + train)!;

        // The search starts at the cab rather than at gameMenu, where the same name would also
        // match the controls of the other cabs.
        foreach (var name in CabControls) Assert.True(SFun.getChildSceneObject(cab, name) != null, $"cabin{train} has no {name}");
        // Both directions are checked: trains one and two must have the second blade and train
        // three must not.
        Assert.Equal(train != 3, SFun.getChildSceneObject(cab, "wiper2") != null);
        // A cab starts hidden, yet the lookups above still find its contents.
        Assert.False(cab.ActiveSelf);
        var slider = SFun.getChildSceneObject(cab, "speed_slider")!.GetComponent<UiSlider>()!;
        Assert.True(slider.MinValue < 0f, "the lever reaches below zero so a held lever can stop the train");
        Assert.Equal(240f, slider.MaxValue);
        Assert.Equal(SliderDirection.BottomToTop, slider.Direction);
        Assert.Equal("handle", slider.Handle!.Name);
        // These six are tapped, so besides existing they each need a UiButton.
        foreach (var control in new[] { "doors", "beep", "wiper", "stop_button", "share", "setprefs" })
            Assert.NotNull(SFun.getChildSceneObject(cab, control)!.GetComponent<UiButton>());
    }

    [Fact]
    public void Wiper_blades_sweep_out_and_back_to_rest_in_about_a_second()
    {
        // Five blades rather than six, since the third cab has only one.
        foreach (var blade in new[] { "cabin1/wiper1", "cabin1/wiper2", "cabin2/wiper1", "cabin2/wiper2", "cabin3/wiper1" })
        {
            var parts = blade.Split('/');
            var cab = SFun.getChildSceneObject(layers.gameMenu, parts[0])!;
            var o = SFun.getChildSceneObject(cab, parts[1])!;
            var animation = o.GetComponent<Animation>()!;
            Assert.Equal(WrapMode.Default, animation.WrapMode);
            var clip = animation.Clip!;
            Assert.InRange(clip.Length, 1f, 1.5f);
            // The rest angle has to be read before the first Sample, because sampling turns the
            // object itself.
            float rest = o.LocalEulerAngles.Z;
            // The clip is sampled by hand at its middle and its end, so no frames have to run and
            // the result does not depend on timing.
            clip.Sample(o, clip.Length / 2);
            float swept = o.LocalEulerAngles.Z;
            clip.Sample(o, clip.Length);
            // The absolute value lets a blade sweep either way, as long as it has turned more than
            // 60 degrees at the middle of the clip.
            Assert.True(MathF.Abs(swept - rest) > 60f, $"{blade} sweeps only {swept - rest}°");
            Assert.Equal(rest, o.LocalEulerAngles.Z, 3);
        }
    }

    [Fact]
    public void Needles_turn_about_their_dial_centre()
    {
        var cab = SFun.getChildSceneObject(layers.gameMenu, "cabin1")!;
        foreach (var (dial, needle) in new[] { ("speed_dial", "speed_arrow"), ("taho_dial", "taho_arrow") })
        {
            var dialCentre = SFun.getChildSceneObject(cab, dial)!.GetComponent<UiRect>()!.ScreenCenter;
            var n = SFun.getChildSceneObject(cab, needle)!;
            var rect = n.GetComponent<UiRect>()!;
            // Several angles are tried because a needle turning about the wrong point could still
            // look right at one of them.
            foreach (float angle in new[] { 0f, -75f, -200f })
            {
                n.LocalEulerAngles = new Vector3(0, 0, angle);
                // The pivot is a fraction of the rectangle's size, so a rectangle starting at 100
                // and 40 wide with pivot 0.5 turns about 120. The point is then taken through the
                // screen matrix, which carries the rotation.
                var pivot = new Vector2(rect.ScreenRect.X + rect.Pivot.X * rect.ScreenRect.Width, rect.ScreenRect.Y + rect.Pivot.Y * rect.ScreenRect.Height);
                var onScreen = Vector2.Transform(pivot, rect.ScreenMatrix);
                // Half a pixel of tolerance absorbs rounding in the layout and the matrix.
                Assert.True(Vector2.Distance(dialCentre, onScreen) < 0.5f, $"{needle} turns about {onScreen}, not {dialCentre}");
            }
        }
    }

    [Fact]
    public void The_counters_that_roll_carry_a_smooth_counter()
    {
        foreach (var name in new[] { "countmoney", "countpasstrain", "countpasstravel" })
            Assert.NotNull(SFun.getChildSceneObject(layers.gameMenu, name)!.GetComponent<SmoothCounter>());
        // These two are only required to be text labels, with no demand for a rolling counter.
        foreach (var name in new[] { "countkm", "countwagons" })
            Assert.NotNull(SFun.getChildSceneObject(layers.gameMenu, name)!.GetComponent<UiText>());
    }

    [Fact]
    public void Layers_are_drawn_cab_then_choice_then_start_then_panels_and_the_tutorial_on_top()
    {
        // The order of the canvas's children is the drawing order, with later ones on top. Adding
        // or moving a layer changes what covers what, so this list has to change with it.
        var expected = new[]
        {
            "gameMenu", "chooseMenu", "startScreen", "shopMenu", "settingsMenu", "prefsMenu", "missionMenu", "missionComplete", "missionNext",
            "shareMenu", "boxWindow", "passedStation", "tutorialMenu",
        };
        Assert.Equal(expected, canvas.Children.Select(c => c.Name));
        // Just three layers start visible; the panels and the tutorial stay hidden until something
        // shows them.
        Assert.Equal(new[] { "gameMenu", "chooseMenu", "startScreen" }, canvas.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    /// <summary>The tutorial lifts these and puts them back with zero offsets and unit scale, and sizes frames from their anchors.</summary>
    [Theory]
    [InlineData("cabin1", "doors")]
    [InlineData("cabin2", "display_c")]
    [InlineData("cabin3", "beep")]
    [InlineData("cabin1", "speed_slider")]
    [InlineData("cabin2", "stop_button")]
    [InlineData("cabin3", "setprefs")]
    [InlineData("", "display")]
    [InlineData("", "mission_text")]
    [InlineData("", "mission_text_current")]
    [InlineData("start", "free")]
    public void Controls_the_tutorial_lifts_are_laid_out_by_anchors_inside_full_screen_parents(string where, string name)
    {
        // An empty string means gameMenu itself and "start" the start screen; anything else is the
        // name of a cab, needed because the cabs share their control names.
        var root = where switch
        {
            "" => layers.gameMenu,
            "start" => layers.startScreen,
            _ => SFun.getChildSceneObject(layers.gameMenu, where)!,
        };
        var control = SFun.getChildSceneObject(root, name)!;
        var rect = control.GetComponent<UiRect>()!;

        // With both offsets at zero the anchors alone give the rectangle, so putting back zero
        // offsets after a lift returns the control to the same place and size.
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(Vector3.One, control.LocalScale);
        // The parent must fill the screen for the anchors to be fractions of it: an anchor span of
        // 0.1 is then 192 pixels wide and 108 high.
        Assert.Equal(new RectF(0, 0, 1920, 1080), rect.ParentRect!.ScreenRect);
        // The size helper has to agree with the laid out rectangle to two decimals, or a frame
        // drawn from it would not fit the control.
        var size = SFun.getSizeSceneObject(control);
        Assert.Equal(rect.ScreenRect.Width, size.X, 2);
        Assert.Equal(rect.ScreenRect.Height, size.Y, 2);
    }

    [Fact]
    public void Every_label_is_large_enough_to_read_and_every_button_says_what_it_does()
    {
        foreach (var o in canvas.SelfAndDescendants())
        {
            var text = o.GetComponent<UiText>();
            if (text != null) Assert.True(text.FontSize >= 32, $"\"{o.Name}\" uses font size {text.FontSize}");
            // The overlay's backdrop is a tap-anywhere surface, not a button one reads.
            if (o.GetComponent<UiButton>() is null || o.Name == "tutor_back") continue;
            // A caption is non-empty text or a picture on something below the button. The button
            // itself is left out, as its own image is judged separately in the next step.
            bool explained = o.SelfAndDescendants().Any(d =>
                d != o && (d.GetComponent<UiText>() is { Text.Length: > 0 } || d.GetComponent<UiImage>()?.Sprite != null));
            // Sprites whose names begin with "button_" count as plain backgrounds and say nothing
            // about the button, so one of those needs a caption or an icon on top.
            bool pictured = o.GetComponent<UiImage>()?.Sprite is { } sprite && sprite.Name != "button_round" && !sprite.Name.StartsWith("button_", StringComparison.Ordinal);
            Assert.True(explained || pictured, $"button \"{o.Name}\" has neither a caption nor a picture of its own");
        }
    }

    [Fact]
    public void The_wallet_shows_on_the_start_screen_and_in_the_shop_as_a_copy_of_the_choice_label()
    {
        var wallet = SFun.getChildSceneObject(layers.chooseMenu, "countmoney_choose")!.GetComponent<UiText>()!;
        var onStart = SFun.getChildSceneObject(layers.startScreen, "start_wallet")!.GetComponent<UiText>()!;
        var inShop = SFun.getChildSceneObject(layers.shopMenu, "shop_wallet")!.GetComponent<UiText>()!;
        // The shop layer starts hidden, so it is shown first to let its copy of the label take
        // part in the frames.
        layers.shopMenu.SetActive(true);

        wallet.Text = "$ 4242";
        // The copies have to match after two frames, not at the moment the text is assigned.
        Engine.RunFrame();
        Engine.RunFrame();

        Assert.Equal("$ 4242", onStart.Text);
        Assert.Equal("$ 4242", inShop.Text);
    }
}
