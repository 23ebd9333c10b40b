namespace Cabline.Platform;

/// <summary>A scene being loaded in the background.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(Scene scene, IEnumerator<float> steps)
    {
        Scene = scene;
        Steps = steps;
    }

    public Scene Scene { get; }
    internal IEnumerator<float> Steps { get; }

    /// <summary>0 … 1; reaches 1 in the frame the scene is switched to.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}
