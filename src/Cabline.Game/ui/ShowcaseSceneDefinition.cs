/*
 * Builds a demo scene in stages as its caller enumerates Build: the artwork first, then the world
 * in front of a fixed camera, then the cab interface on a canvas. Each yielded number is the
 * progress so far, and nothing is created until the caller asks for the next one, so stopping
 * early leaves a partial scene. Four small helpers place the sprites, pictures and labels.
 * LeverReadout then runs every frame, copying the slider's value to the label and needle that
 * Build handed it.
 */
using System.Numerics;
using Cabline.Kit;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// A look at the kit in place: a stretch of line with its pieces seen from a cab, the cab's
/// controls with a lever the mouse drags, and Chinese and English labels. A developer scene
/// (`--scene showcase`), also used by the render benchmark and screenshots.
/// </summary>
public sealed class ShowcaseSceneDefinition : ISceneDefinition
{
    public string Name => "showcase";

    /// <summary>At rest the needle points at the dial's zero, 120° left of straight up.</summary>
    public const float NeedleRest = 120f;

    public IEnumerable<float> Build(Scene scene)
    {
        // The artwork must be generated to the end before GameKit.Art is read below. Scaling by
        // 0.9 leaves the last tenth of the progress for the scene itself, so a p of 0.5 reports
        // 0.45.
        foreach (var p in GameKit.Generate()) yield return 0.9f * p;
        var art = GameKit.Art;

        var cam = new SceneObject("Main Camera", scene) { LocalPosition = new Vector3(0, 3.2f, 0) };
        var camera = cam.AddComponent<Camera>();
        camera.Sky = art.Get("sky");
        camera.FieldOfView = 55;

        var world = new SceneObject("gameScreen", scene);
        // The tiles are 100 deep and stand 100 apart, so they meet without gaps; changing one
        // number means changing the other.
        for (int i = 0; i < 12; i++)
        {
            var grass = new SceneObject("grass", world) { LocalPosition = new Vector3(-200, 0, i * 100 - 50) };
            var t = grass.AddComponent<Terrain>();
            t.Size = new Vector3(400, 0, 100);
            t.Sprite = art.Get("grass");
        }
        for (int i = 0; i < 120; i++)
        {
            // Raised 0.02 above the grass at height 0, so that the two flat surfaces do not share
            // a plane and flicker.
            Flat(world, "rail", art.Get("rail"), new Vector3(0, 0.02f, i * 10));
            Flat(world, "rail", art.Get("rail"), new Vector3(-14, 0.02f, i * 10));
        }
        for (int i = 0; i < 24; i++)
        {
            Upright(world, "pillar", art.Get("pillar"), new Vector3(-26, 0, i * 50 + 25));
            Upright(world, "pillar", art.Get("pillar"), new Vector3(15, 0, i * 50 + 25));
            var rope = Upright(world, "rope", art.Get("rope"), new Vector3(0, 7.5f, i * 50 + 25));
            // A quarter turn about the vertical makes the rope run along the line instead of
            // across it.
            rope.LocalEulerAngles = new Vector3(0, 90, 0);
        }
        var station = Upright(world, "station", art.Get("station1"), new Vector3(-40, 0, 260));
        station.LocalEulerAngles = new Vector3(0, 90, 0);
        Upright(world, "traffic_light", art.Get("traffic_light"), new Vector3(12.6f, 0, 300));
        Upright(world, "oncoming", art.Get("oncoming1"), new Vector3(-14, 0, 500));
        // The fixed seed repeats the same scenery on each build, which keeps screenshots and
        // benchmark runs comparable. Adding or reordering Next calls changes everything placed
        // after them.
        var rnd = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            // Next excludes its upper bound, so this picks entries 3 to 21 and the name list needs
            // at least 22.
            var name = Kit.Art.ArtKit.SceneryNames[3 + rnd.Next(0, 19)];
            // Left-hand pieces land at -46 to -85 and right-hand ones at 32 to 71, outside the
            // pillars at -26 and 15.
            float x = rnd.Next(0, 2) == 0 ? -46 - rnd.Next(0, 40) : 32 + rnd.Next(0, 40);
            Upright(world, name, art.Get(name), new Vector3(x, 0, 40 + i * 20));
        }
        yield return 0.95f;

        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        // The zero pivot puts the picture's corner, not its middle, at the canvas origin, so the
        // positions of the controls below are plain coordinates in 1920 by 1080.
        var cab = Image(canvas, "cabin1", art.Get("cabin1"), Vector2.Zero, new Vector2(1920, 1080), new Vector2(0, 0));
        Image(cab, "dial_speed", art.Get("dial_speed"), new Vector2(790, 860), new Vector2(300, 300));
        var needle = Image(cab, "speed_arrow", art.Get("needle"), new Vector2(790, 860), new Vector2(20, 140));
        needle.LocalEulerAngles = new Vector3(0, 0, NeedleRest);
        Image(cab, "dial_taho", art.Get("dial_taho"), new Vector2(1130, 870), new Vector2(260, 260));
        Image(cab, "taho_arrow", art.Get("needle"), new Vector2(1130, 870), new Vector2(18, 120));
        Image(cab, "stop_button", art.Get("btn_stop"), new Vector2(1480, 900), new Vector2(180, 180)).AddComponent<UiButton>();
        Image(cab, "beep", art.Get("btn_horn"), new Vector2(360, 930), new Vector2(150, 150)).AddComponent<UiButton>();
        Image(cab, "doors", art.Get("btn_doors"), new Vector2(530, 930), new Vector2(150, 150)).AddComponent<UiButton>();
        Image(cab, "wiper", art.Get("btn_wiper"), new Vector2(190, 930), new Vector2(150, 150)).AddComponent<UiButton>();
        var display = Image(cab, "display", art.Get("display_panel"), new Vector2(960, 660), new Vector2(700, 170));
        var text = Label(display, "display_cabin_text", "下一站：1.95 Km", new Vector2(0, 0), new Vector2(560, 110), 48, new Color(0.6f, 1f, 0.7f));
        // Replaces the fixed placement Label has just made: the text now follows the panel with
        // these margins, 700 - 2 * 70 = 560 wide and 170 - 2 * 30 = 110 high.
        text.GetComponent<UiRect>()!.SetStretch(70, 30, 70, 30);

        var track = Image(cab, "speed_slider", art.Get("lever_track"), new Vector2(1720, 800), new Vector2(140, 420));
        var slider = track.AddComponent<UiSlider>();
        slider.Direction = SliderDirection.BottomToTop;
        // The needle's scale in LeverReadout relies on this maximum: 240 / 0.8 is a sweep of 300°.
        slider.MaxValue = 240;
        var handle = new SceneObject("handle", track);
        handle.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(160, 90));
        handle.AddComponent<UiImage>().Sprite = art.Get("lever_handle");
        slider.Handle = handle;
        var readout = Label(cab, "lever_value", "0 km/h", new Vector2(1720, 520), new Vector2(300, 60), 40, Color.White);
        var shown = track.AddComponent<LeverReadout>();
        shown.slider = slider;
        shown.needle = needle;
        shown.label = readout.GetComponent<UiText>();

        // The captions are children of the canvas added after the cab, so they are drawn over it.
        Label(canvas, "caption_cn", "开门 · 关门 · 停车", new Vector2(960, 70), new Vector2(1200, 90), 60, Color.White);
        Label(canvas, "caption_en", "Open doors · Close doors · Place stop", new Vector2(960, 150), new Vector2(1400, 70), 44, new Color(1f, 0.95f, 0.7f));
        yield return 1f;
    }

    private static SceneObject Flat(SceneObject parent, string name, Sprite sprite, Vector3 at)
    {
        var o = new SceneObject(name, parent) { LocalPosition = at, LocalEulerAngles = new Vector3(90, 0, 0) };
        o.AddComponent<SpriteRenderer>().Sprite = sprite;
        return o;
    }

    /// <summary>
    /// Takes the point where the sprite meets the ground, while Flat takes the sprite's middle.
    /// </summary>
    private static SceneObject Upright(SceneObject parent, string name, Sprite sprite, Vector3 foot)
    {
        // Pixels become world units here; a sprite 400 pixels high at 100 per unit is 4 high, so
        // its middle is raised by 2.
        float h = sprite.Rect.Height / sprite.PixelsPerUnit;
        var o = new SceneObject(name, parent) { LocalPosition = foot + new Vector3(0, h / 2, 0) };
        o.AddComponent<SpriteRenderer>().Sprite = sprite;
        return o;
    }

    private static SceneObject Image(SceneObject parent, string name, Sprite sprite, Vector2 center, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        // Without a pivot, the position given is the middle of the picture.
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        o.AddComponent<UiRect>().SetFixed(Vector2.Zero, center, size, p);
        o.AddComponent<UiImage>().Sprite = sprite;
        return o;
    }

    private static SceneObject Label(SceneObject parent, string name, string text, Vector2 center, Vector2 size, int fontSize, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().SetFixed(Vector2.Zero, center, size);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        return o;
    }
}

/// <summary>Shows the showcase lever's value on its label and the speed needle.</summary>
public sealed class LeverReadout : Component
{
    public UiSlider? slider;
    public SceneObject? needle;
    public UiText? label;

    protected override void Update()
    {
        // Build adds the component before filling its fields, so an unset slider means there is
        // nothing to show yet.
        if (slider == null) return;
        if (label != null) label.Text = $"{slider.Value:0} km/h";
        // The angle falls as the value grows: 0 gives 120°, 96 gives 0° (straight up) and 240
        // gives -180° (straight down).
        if (needle != null) needle.LocalEulerAngles = new Vector3(0, 0, ShowcaseSceneDefinition.NeedleRest + slider.Value / -0.8f);
    }
}
