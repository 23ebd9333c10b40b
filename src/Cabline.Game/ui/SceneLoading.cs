using Cabline.Game.Services;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The loading scene's component: it starts the ad service, then loads the game scene in the
/// background while the progress bar fills; the game scene replaces this one when it is ready.
/// </summary>
public sealed class SceneLoading : Component
{
    /// <summary>Which scene to load (the game scene unless a developer option names another).</summary>
    public static string levelToLoad = GameSetup.GameSceneName;

    public UiImage? loadingBar;

    protected override void Start() => StartTask(Load());

    private IEnumerator<Wait?> Load()
    {
        AdService.init();
        var inner = StartTask(LoadLevelWithProgress(levelToLoad));
        yield return Wait.For(inner);
    }

    public IEnumerator<Wait?> LoadLevelWithProgress(string level)
    {
        var load = SceneManager.LoadAsync(level);
        while (!load.IsDone)
        {
            if (loadingBar != null) loadingBar.FillAmount = load.Progress;
            yield return Wait.Frame;
        }
    }

    public static void Reset() => levelToLoad = GameSetup.GameSceneName;
}

/// <summary>On the game scene: when it first starts, the compliance layer's loading panel and log go away.</summary>
public sealed class GameScene : Component
{
    private bool done;

    protected override void OnEnable()
    {
        if (done) return;
        done = true;
        ComplianceService.HideLoadingPanel(off: true);
    }
}
