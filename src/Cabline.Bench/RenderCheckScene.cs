using System.Numerics;
using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>
/// A scene for the renderer's pixel tests, shown instead of the game when the bench program is
/// started with CABLINE_TEST_SCENE=render-check and the game's window arguments: a sky, ground and terrain, two sprites of different
/// textures where the nearer one was built first (so only depth sorting draws it in front), labels
/// in Latin and Chinese on white panels, a slider, a turned needle, a clipping view and a button
/// ("HideMarker") that deactivates the near sprite ("Marker") and plays a tone. Its colours,
/// rectangles and tone are public so the tests know what to look for.
/// </summary>
public sealed class RenderCheckScene : ISceneDefinition
{
    public const string SceneName = "render-check";

    /// <summary>The environment variable that asks the bench program for this scene.</summary>
    public const string SceneVariable = "CABLINE_TEST_SCENE";

    public static readonly Color SkyColor = Color.FromBytes(50, 115, 215);
    public static readonly Color BackgroundColor = Color.FromBytes(205, 25, 205);
    public static readonly Color GroundColor = Color.FromBytes(60, 140, 40);
    public static readonly Color TerrainColor = Color.FromBytes(150, 115, 75);
    public static readonly Color MarkerColor = Color.FromBytes(230, 25, 25);
    public static readonly Color BackdropColor = Color.FromBytes(25, 50, 230);
    public static readonly Color HandleColor = Color.FromBytes(25, 215, 25);
    public static readonly Color NeedleColor = Color.FromBytes(255, 225, 0);
    public static readonly Color ClipContentColor = Color.FromBytes(255, 135, 0);

    /// <summary>Reference-screen rectangles (x, y, width, height).</summary>
    public static readonly RectF LatinLabelRect = new(100, 100, 800, 160);
    public static readonly RectF ChineseLabelRect = new(100, 300, 800, 160);
    public static readonly RectF SliderRect = new(1000, 150, 800, 60);
    public const float SliderValue = 0.75f;
    public static readonly Vector2 NeedlePivot = new(1400, 700);
    public const float NeedleLength = 300;
    public static readonly RectF ClipViewRect = new(1000, 850, 400, 150);
    public static readonly RectF ClipContentRect = new(1000, 850, 800, 200);
    public static readonly RectF ButtonRect = new(100, 800, 300, 120);

    /// <summary>The tone the button plays, so a test can find it in what the sound device produced.</summary>
    public const int BeepHz = 440;
    public const float BeepSeconds = 1f;
    public const float BeepAmplitude = 0.4f;

    public string Name => SceneName;

    /// <summary>Registers the scene and makes it the active one in place of the game's first scene.</summary>
    public static void LoadInstead()
    {
        SceneManager.Register(new RenderCheckScene());
        SceneManager.Load(SceneName);
        long start = FrameClock.FrameCount;
        Cabline.Platform.Automation.AutomationRegistry.StartupSettled = () => FrameClock.FrameCount - start >= 3;
        Log.Info("Showing the renderer's test scene instead of the game");
    }

    public IEnumerable<float> Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera", scene) { LocalPosition = new Vector3(0, 2, 0) };
        var camera = cam.AddComponent<Camera>();
        camera.Sky = Sprite.Whole("check-sky", Solid(64, 32, SkyColor));
        camera.Background = BackgroundColor;
        camera.Ground = GroundColor;

        var ground = new SceneObject("Terrain", scene) { LocalPosition = new Vector3(-50, 0, 0) };
        var terrain = ground.AddComponent<Terrain>();
        terrain.Size = new Vector3(100, 0, 200);
        terrain.TileSize = 10;
        terrain.Sprite = Sprite.Whole("check-terrain", Solid(16, 16, TerrainColor));

        // The near sprite comes first in the scene, so drawing in scene order would hide it.
        var marker = new SceneObject("Marker", scene) { LocalPosition = new Vector3(0, 2, 10) };
        marker.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole("check-marker", Solid(64, 64, MarkerColor), 32f);
        var backdrop = new SceneObject("Backdrop", scene) { LocalPosition = new Vector3(0, 2, 20) };
        backdrop.AddComponent<SpriteRenderer>().Sprite = Sprite.Whole("check-backdrop", Solid(128, 128, BackdropColor), 16f);
        yield return 0.5f;

        var canvas = new SceneObject("CheckCanvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();

        Label(canvas, "LatinPanel", LatinLabelRect, "Cabline 123");
        Label(canvas, "ChinesePanel", ChineseLabelRect, "列车司机站台");

        var slider = Element(canvas, "CheckSlider", SliderRect, new Color(0.5f, 0.5f, 0.5f));
        var handle = new SceneObject("Handle", slider);
        handle.AddComponent<UiRect>().SetFixed(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(40, 100), new Vector2(0.5f, 0.5f));
        handle.AddComponent<UiImage>().Color = HandleColor;
        var s = slider.AddComponent<UiSlider>();
        s.Handle = handle;
        s.Value = SliderValue;

        var needle = new SceneObject("CheckNeedle", canvas);
        needle.AddComponent<UiRect>().SetFixed(Vector2.Zero, NeedlePivot, new Vector2(NeedleLength, 16), new Vector2(0, 0.5f));
        needle.AddComponent<UiImage>().Color = NeedleColor;
        needle.LocalEulerAngles = new Vector3(0, 0, 90);

        var view = Element(canvas, "ClipView", ClipViewRect, new Color(0.2f, 0.2f, 0.2f));
        view.GetComponent<UiRect>()!.ClipsChildren = true;
        var content = new SceneObject("ClipContent", view);
        var contentRect = content.AddComponent<UiRect>();
        contentRect.SetFixed(Vector2.Zero, Vector2.Zero, new Vector2(ClipContentRect.Width, ClipContentRect.Height), Vector2.Zero);
        content.AddComponent<UiImage>().Color = ClipContentColor;

        var button = Element(canvas, "HideMarker", ButtonRect, new Color(0.3f, 0.3f, 0.35f));
        var beep = button.AddComponent<SoundSource>();
        beep.Clip = Tone(BeepHz, BeepSeconds);
        button.AddComponent<UiButton>().OnTap += () =>
        {
            marker.SetActive(false);
            beep.Play();
        };
        yield return 1f;
    }

    private static SceneObject Element(SceneObject parent, string name, RectF rect, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().SetFixed(Vector2.Zero, new Vector2(rect.X, rect.Y), new Vector2(rect.Width, rect.Height), Vector2.Zero);
        o.AddComponent<UiImage>().Color = color;
        return o;
    }

    private static void Label(SceneObject parent, string name, RectF rect, string text)
    {
        var panel = Element(parent, name, rect, Color.White);
        var label = new SceneObject(name + "Text", panel);
        label.AddComponent<UiRect>().SetStretch();
        var t = label.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = 72;
        t.Color = Color.Black;
        t.Align = TextAlign.Center;
    }

    private static SoundClip Tone(int hz, float seconds)
    {
        const int rate = 22050;
        var samples = new short[(int)(rate * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 2 * Math.PI * hz / rate) * BeepAmplitude * short.MaxValue);
        return new SoundClip("check-beep", samples, rate);
    }

    private static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture(w, h, "check");
        t.PixelsForWrite.Fill(c.ToColor32());
        t.Apply();
        return t;
    }
}
