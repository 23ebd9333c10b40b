/*
 * Checks three small scene components by attaching them to objects and reading the result: the
 * video badge and the font fitter work when Engine.RunFrame runs, while the picture strip is built
 * as soon as its component is added. Each test loads its own scene after the constructor has reset
 * the shared state, which is also why the class sits in the "Global state" collection.
 */
using System.Numerics;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;

namespace Cabline.Tests.Missions;

[Collection("Global state")]
public sealed class WidgetTests
{
    public WidgetTests() => UiTestScene.ResetAll();

    private static SceneObject UiObject(SceneObject parent, string name, RectF screen)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().PlaceAt(screen);
        return o;
    }

    /// <summary>
    /// Size in world units is pixels divided by ppu, so 100 pixels at the default 100 gives a
    /// picture 1 unit wide.
    /// </summary>
    private static Sprite Picture(string name, int w = 10, int h = 10, float ppu = 100f) => Sprite.Whole(name, new Texture(w, h, name), ppu);

    /// <summary>
    /// The match is on the end of the name, not on any occurrence: "choose3_locked" contains "lock"
    /// but ends in "ed", so it gets no badge. An empty name and a missing sprite count as not
    /// locked.
    /// </summary>
    [Theory]
    [InlineData("choose2_lock", true)]
    [InlineData("engine_lock", true)]
    [InlineData("lock", true)]
    [InlineData("choose3_locked", false)]
    [InlineData("choose2_open", false)]
    [InlineData("loc", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_video_badge_shows_only_on_a_picture_whose_name_ends_in_lock(string? sprite, bool shown)
    {
        var s = UiTestScene.Load();
        var button = UiObject(s.Layers.startScreen, "button", new RectF(0, 0, 200, 100));
        var image = button.AddComponent<UiImage>();
        image.Sprite = sprite == null ? null : Picture(sprite);
        var badge = UiObject(button, "icon_video", new RectF(150, 0, 50, 50));
        // Starts the badge in the opposite state, so the assertion passes only if the component
        // really switched it during the frame.
        badge.SetActive(!shown);
        var ad = button.AddComponent<gameBtnAdIcon>();
        ad.unlock = badge;

        Engine.RunFrame();

        Assert.Equal(shown, badge.ActiveSelf);
        // With no sprite the component reports an empty name rather than null.
        Assert.Equal(sprite ?? "", ad.spName);
    }

    [Fact]
    public void The_locked_train_two_card_wears_the_badge_until_it_opens()
    {
        var s = UiTestScene.Load();
        var card = s.Find(s.Layers.chooseMenu, "choose2");
        var badge = s.Find(card, "icon_video");
        Assert.Equal("choose2_lock", card.GetComponent<UiImage>()!.Sprite!.Name);
        Assert.True(badge.ActiveSelf);
        Assert.False(s.Find(s.Find(s.Layers.chooseMenu, "choose3"), "icon_video").ActiveSelf);

        // The order matters: the unlock is stored first, openChoose then shows the menu with it,
        // and the badge is checked after a frame has run.
        SettingsStore.Current.SetInt(StoreKeys.Choose2, 1);
        s.Main.openChoose();
        Engine.RunFrame();

        Assert.False(badge.ActiveSelf);
    }

    /// <summary>
    /// The height is cut down to a whole number, so 56.7 gives font size 56. After the first fit a
    /// resize to 80 leaves the font at 56 through the next frame; SetSize measures again and gives
    /// 80.
    /// </summary>
    [Fact]
    public void The_font_fits_the_label_height_once_and_again_on_request()
    {
        var s = UiTestScene.Load();
        var o = UiObject(s.Layers.startScreen, "fitted", new RectF(100, 100, 300, 56.7f));
        var label = o.AddComponent<UiText>();
        label.FontSize = 20;
        var fitter = o.AddComponent<FontFitter>();

        Engine.RunFrame();
        Assert.Equal((56, 56), (fitter.height, label.FontSize));

        o.GetComponent<UiRect>()!.PlaceAt(new RectF(100, 100, 300, 80));
        Engine.RunFrame();
        Assert.Equal(56, label.FontSize);

        fitter.SetSize();
        Assert.Equal((80, 80), (fitter.height, label.FontSize));
    }

    /// <summary>
    /// A zero height does not use up the one automatic fit: the font stays at 20 and the fitter
    /// keeps trying, so the first frame with a height of 40 sets it to 40.
    /// </summary>
    [Fact]
    public void A_label_without_height_keeps_its_font_until_it_has_one()
    {
        var s = UiTestScene.Load();
        var o = UiObject(s.Layers.startScreen, "flat", new RectF(100, 100, 300, 0));
        var label = o.AddComponent<UiText>();
        label.FontSize = 20;
        var fitter = o.AddComponent<FontFitter>();

        Engine.RunFrame();
        Assert.Equal((0, 20), (fitter.height, label.FontSize));

        o.GetComponent<UiRect>()!.PlaceAt(new RectF(100, 100, 300, 40));
        Engine.RunFrame();
        Assert.Equal(40, label.FontSize);
    }

    /// <summary>
    /// The depth is rounded to a whole number before it is multiplied by 1000, so 1.5 and 2.5 both
    /// round to 2 and give 2000, while 0.5 rounds to 0 and gives none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.4f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 1000)]
    [InlineData(1.5f, 2000)]
    [InlineData(2.5f, 2000)]
    [InlineData(3.5f, 4000)]
    public void A_strip_holds_a_thousand_pictures_per_unit_of_depth_rounded_half_to_even(float depth, int count) =>
        Assert.Equal(count, RepeatImage.Count(depth));

    [Fact]
    public void A_picture_lying_along_the_line_becomes_a_strip_of_copies_one_depth_apart()
    {
        var s = UiTestScene.Load();
        var world = new SceneObject("strip_parent", s.Camera.Scene!);
        // A picture 1 unit wide turned to lie along z: 1 unit deep.
        var strip = new SceneObject("hedge", world)
        {
            LocalPosition = new Vector3(-8f, 0f, 100f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f),
        };
        var renderer = strip.AddComponent<SpriteRenderer>();
        renderer.Sprite = Picture("hedge", 100, 40);
        float depth = renderer.WorldBounds.Size.Z;
        Assert.Equal(1f, depth, 3);

        // No frame is run after this: the copies already exist when AddComponent returns.
        strip.AddComponent<RepeatImage>();

        Assert.False(renderer.Enabled);
        Assert.Equal(1000, strip.Children.Count);
        var copies = strip.Children.Select(c => c.GetComponent<SpriteRenderer>()!).ToList();
        Assert.All(copies, c => Assert.Same(renderer.Sprite, c.Sprite));
        var zs = strip.Children.Select(c => c.Position.Z).Order().ToList();
        // Sorted by z, the copies run from 100 to about 1099 in steps of one depth, so the first
        // one stands where the original picture was. The original's renderer is off, otherwise it
        // would be drawn twice there.
        for (int i = 0; i < zs.Count; i++) Assert.Equal(100f + i * depth, zs[i], 2);
        Assert.All(strip.Children, c => Assert.Equal(-8f, c.Position.X, 3));
    }

    /// <summary>
    /// An unrotated picture has no depth along z, for which Count gives 0, yet one child must
    /// remain at the original position; the original renderer is switched off, so without that
    /// child the sign would vanish.
    /// </summary>
    [Fact]
    public void A_flat_picture_keeps_only_its_template()
    {
        var s = UiTestScene.Load();
        var flat = new SceneObject("sign", s.Camera.Scene!) { LocalPosition = new Vector3(3f, 1f, 50f) };
        var renderer = flat.AddComponent<SpriteRenderer>();
        renderer.Sprite = Picture("sign", 100, 100);

        flat.AddComponent<RepeatImage>();

        var only = Assert.Single(flat.Children);
        Assert.Same(renderer.Sprite, only.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(new Vector3(3f, 1f, 50f), only.Position);
        Assert.False(renderer.Enabled);
    }
}
