/*
 * Generates the art and then shows just a sky camera and a title on a canvas, with no controllers
 * or game world.
 */
using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>A stand-in "mainscene" until the game scene exists: a camera and a title label.</summary>
public sealed class PlaceholderMainScene : ISceneDefinition
{
    public string Name => "mainscene";

    public IEnumerable<float> Build(Scene scene)
    {
        // The art must be complete before the sky is fetched below. Generation fills 90% of the
        // progress, so a step of 0.5 is reported as 0.45.
        foreach (var p in Kit.GameKit.Generate()) yield return 0.9f * p;
        var cam = new SceneObject("Main Camera", scene) { LocalPosition = new Vector3(0, 3, 0) };
        cam.AddComponent<Camera>().Sky = Kit.GameKit.Art.Get("sky");
        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        // Hides the compliance layer's loading panel when the canvas is first enabled.
        canvas.AddComponent<GameScene>();
        var title = new SceneObject("title", canvas);
        title.AddComponent<UiRect>().SetFixed(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(1200, 200));
        var text = title.AddComponent<UiText>();
        text.Text = "Cabline 列车司机";
        text.FontSize = 96;
        yield return 1f;
    }
}
