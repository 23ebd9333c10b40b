using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// Stand-in scenes until the real loading and game scenes exist: a loading scene that fills a bar
/// while "mainscene" builds, and a "mainscene" with a camera and a title label.
/// </summary>
public sealed class PlaceholderLoadingScene : ISceneDefinition
{
    public string Name => "loading";

    public IEnumerable<float> Build(Scene scene)
    {
        var canvas = new SceneObject("loadingCanvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var bar = new SceneObject("loadingBar", canvas);
        bar.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1000, 40));
        var image = bar.AddComponent<UiImage>();
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        image.Color = new Color(0.3f, 0.7f, 0.3f);
        bar.AddComponent<PlaceholderLoader>().loadingBar = image;
        yield return 1f;
    }
}

/// <summary>Loads "mainscene" in the background and shows its progress.</summary>
public sealed class PlaceholderLoader : Component
{
    public UiImage? loadingBar;

    protected override void Start() => StartTask(Load());

    private IEnumerator<Wait?> Load()
    {
        var load = SceneManager.LoadAsync("mainscene");
        while (!load.IsDone)
        {
            if (loadingBar != null) loadingBar.FillAmount = load.Progress;
            yield return Wait.Frame;
        }
    }
}

public sealed class PlaceholderMainScene : ISceneDefinition
{
    public string Name => "mainscene";

    public IEnumerable<float> Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera", scene) { LocalPosition = new Vector3(0, 3, 0) };
        cam.AddComponent<Camera>();
        yield return 0.5f;
        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var title = new SceneObject("title", canvas);
        title.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1200, 200));
        var text = title.AddComponent<UiText>();
        text.Text = "Cabline 列车司机";
        text.FontSize = 96;
        yield return 1f;
    }
}
