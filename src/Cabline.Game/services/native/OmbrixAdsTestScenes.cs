/*
 * Defines two test scenes that share one layout and differ only in name and title. Register makes
 * both known to SceneManager under the same constants the controller uses to load them. Build sets
 * up the camera and canvas, puts an OmbrixAdsController on the canvas, then wires button taps to
 * its methods and gives it the text field, image and label it writes to. Box and Label place the
 * elements by reference-screen coordinates.
 */
using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>
/// The SDK's two test scenes, drawn with plain shapes and text: a column of buttons, the text field,
/// and the place where a native button ad shows its picture and label.
/// </summary>
public sealed class OmbrixAdsTestScene : ISceneDefinition
{
    private static readonly Color Backdrop = new(0.1f, 0.12f, 0.17f);
    private static readonly Color ButtonFace = new(0.22f, 0.42f, 0.72f);
    private static readonly Color Panel = new(0.17f, 0.2f, 0.27f);

    private readonly string title;

    private OmbrixAdsTestScene(string name, string title)
    {
        Name = name;
        this.title = title;
    }

    public string Name { get; }

    public static void Register()
    {
        SceneManager.Register(new OmbrixAdsTestScene(OmbrixAdsController.FirstScene, "Ombrix ads test scene"));
        SceneManager.Register(new OmbrixAdsTestScene(OmbrixAdsController.SecondScene, "Ombrix ads test scene 2 (back key returns)"));
    }

    /// <summary>
    /// An iterator, so nothing is created until the caller enumerates it; its single value, 1f,
    /// comes after the whole scene has been built.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        new SceneObject("Main Camera", scene).AddComponent<Camera>().Background = Backdrop;

        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var back = new SceneObject("background", canvas);
        back.AddComponent<UiRect>();
        back.AddComponent<UiImage>().Color = Backdrop;

        Label(canvas, "title", title, 60, 40, 1800, 110, 64, new Color(0.96f, 0.85f, 0.45f));
        var controller = canvas.AddComponent<OmbrixAdsController>();
        controller.textField = Label(canvas, "text_field", "", 60, 150, 1800, 80, 44, Color.White);

        // The handlers are bound to this controller instance, so it must be created before the
        // table.
        var buttons = new (string name, string caption, Action handler)[]
        {
            ("show_ad", "Show ad", controller.ShowAd),
            ("toggle_banner", "Toggle banner", controller.ToggleBanned),
            ("load_button", "Load button", controller.LoadButton),
            ("run_button_action", "Run button action", controller.RunButtonAction),
            ("show_rewarded", "Show rewarded", controller.ShowRewarded),
            ("send_event", "Send events", controller.SendEvent),
            ("load_scene", "Load scene 2", controller.LoadScene),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, handler) = buttons[i];
            // Rows are 110 apart and 90 high, leaving gaps of 20; the seventh (i = 6) starts at y
            // = 930 and ends at 1020.
            var o = Box(canvas, name, 120, 270 + i * 110, 620, 90);
            o.AddComponent<UiImage>().Color = ButtonFace;
            o.AddComponent<UiButton>().OnTap += handler;
            // The caption repeats the button's own coordinates because Box subtracts the parent's
            // origin, so it covers the button exactly.
            Label(o, name + "_label", caption, 120, 270 + i * 110, 620, 90, 40, Color.White);
        }

        var panel = Box(canvas, "native_panel", 880, 270, 920, 740);
        panel.AddComponent<UiImage>().Color = Panel;
        Label(panel, "native_caption", "Native button ad", 900, 290, 880, 70, 40, new Color(0.75f, 0.8f, 0.9f));
        // Centred across the panel: 880 + 920 / 2 - 256 / 2 = 1212.
        var picture = Box(panel, "native_image", 1212, 400, 256, 256);
        controller.image = picture.AddComponent<UiImage>();
        // A placeholder tint: showing a native ad sets the sprite and turns the colour white. The
        // controller's LoadButton refuses to run unless both image and buttonText are set.
        controller.image.Color = new Color(0.3f, 0.33f, 0.4f);
        controller.image.PreserveAspect = true;
        controller.buttonText = Label(panel, "native_text", "", 900, 700, 880, 150, 44, Color.White);
        yield return 1f;
    }

    /// <summary>An element at (x, y, w, h) of the reference screen, whatever its parent.</summary>
    private static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        // Converts screen coordinates to an offset from the parent, so the parent must be placed
        // first. For native_image in the panel at (880, 270), (1212, 400) becomes (332, 130). A
        // parent without a UiRect counts as the full reference screen.
        var p = parent.GetComponent<UiRect>()?.ScreenRect ?? new RectF(0, 0, UiRect.ReferenceWidth, UiRect.ReferenceHeight);
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().SetFixed(Vector2.Zero, new Vector2(x - p.X, y - p.Y), new Vector2(w, h), Vector2.Zero);
        return o;
    }

    private static UiText Label(SceneObject parent, string name, string text, float x, float y, float w, float h, int size, Color color)
    {
        var o = Box(parent, name, x, y, w, h);
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
