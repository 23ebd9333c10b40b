using Cabline.Kit;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The game scene "mainscene", built by <see cref="GameSceneBuilder"/> from the game's kit and this
/// launch's tuning. The pictures and sounds are made first, while the loading bar fills.
/// </summary>
public sealed class MainSceneDefinition : ISceneDefinition
{
    public string Name => GameSetup.GameSceneName;

    public IEnumerable<float> Build(Scene scene)
    {
        foreach (var p in GameKit.Generate()) yield return GameSceneBuilder.KitShare * p;
        var builder = new GameSceneBuilder(SceneMedia.FromGameKit(), LaunchGameData.Current);
        foreach (var p in builder.Build(scene)) yield return p;
    }
}
