/*
 * Builds a small scene from flat colours and captions in one pass, with no picture lookups, so it
 * can be shown before the art exists. The last step hands the bar's image to a SceneLoading
 * component, which loads the next scene and writes its progress into that image on every frame
 * until the load is done.
 */
using Cabline.Game.I18n;
using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The loading scene: drawn with plain shapes and text only, since the pictures are made while it
/// shows — a dark backdrop, the title, a progress bar and a caption.
/// </summary>
public sealed class LoadingSceneDefinition : ISceneDefinition
{
    public string Name => "loading";

    public IEnumerable<float> Build(Scene scene)
    {
        var camera = new SceneObject("loadingCamera", scene);
        camera.AddComponent<Camera>().Background = new Color(0.08f, 0.11f, 0.18f);

        var canvas = new SceneObject("loadingCanvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var back = new SceneObject("loadingBack", canvas);
        back.AddComponent<UiRect>();
        back.AddComponent<UiImage>().Color = new Color(0.08f, 0.11f, 0.18f);

        Label(canvas, "loadingTitle", "Cabline", new Vector2(0.5f, 0.36f), new Vector2(1400, 200), 150, new Color(0.96f, 0.85f, 0.45f));
        Label(canvas, "loadingSubtitle", UiCaptions.Of("列车司机"), new Vector2(0.5f, 0.5f), new Vector2(1400, 110), 72, new Color(0.85f, 0.9f, 1f));

        var frame = new SceneObject("loadingFrame", canvas);
        // The frame is 1008 by 48 and the bar inside it is inset by 4 on each side, which leaves a
        // fill area of 1000 by 40 with a thin border.
        frame.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(1008, 48));
        frame.AddComponent<UiImage>().Color = new Color(0.25f, 0.3f, 0.4f);
        var bar = new SceneObject("loadingBar", frame);
        bar.AddComponent<UiRect>().SetStretch(4, 4, 4, 4);
        var image = bar.AddComponent<UiImage>();
        image.Color = new Color(0.35f, 0.78f, 0.42f);
        image.FillMethod = FillMethod.Horizontal;
        // Starts empty; from here on LoadLevelWithProgress sets the amount from the load's
        // progress.
        image.FillAmount = 0;

        Label(canvas, "loadingText", UiCaptions.Of("正在加载 Loading…"), new Vector2(0.5f, 0.8f), new Vector2(1000, 70), 40, new Color(0.75f, 0.8f, 0.9f));

        // SceneLoading skips the bar update when this field is null, so without the assignment the
        // load would still run but the bar would stay empty.
        canvas.AddComponent<SceneLoading>().loadingBar = image;
        yield return 1f;
    }

    private static void Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 size, int fontSize, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().SetFixed(anchor, Vector2.Zero, size);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
    }
}
