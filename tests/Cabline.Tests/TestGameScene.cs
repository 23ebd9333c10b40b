using Cabline.Kit.Art;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Tests;

/// <summary>
/// The game scene as the game builds it (<see cref="GameSceneBuilder"/>), under a test's own scene
/// name, from the art kit and silent stand-ins for the sounds (making the real sounds is slow).
/// </summary>
internal sealed class TestGameScene : ISceneDefinition
{
    private static readonly Lazy<ArtKit> art = new(ArtKit.GenerateAll);

    /// <summary>The art kit, made once per test process: it depends on nothing but code.</summary>
    public static ArtKit Art => art.Value;

    private readonly GameSceneBuilder builder;

    private TestGameScene(string name, GameData data, Action<GameSceneParts>? configure)
    {
        Name = name;
        builder = new GameSceneBuilder(new SceneMedia(Art, SilentSound), data, configure);
    }

    public string Name { get; }

    public IEnumerable<float> Build(Scene scene) => builder.Build(scene);

    /// <summary>
    /// Builds the scene as <paramref name="name"/> from <paramref name="data"/> (this launch's
    /// tuning unless given), makes it live and runs <paramref name="frames"/> frames.
    /// </summary>
    public static GameSceneParts Load(string name, int frames, Action<GameSceneParts>? configure = null, GameData? data = null)
    {
        var def = new TestGameScene(name, data ?? LaunchGameData.Current, configure);
        SceneManager.Register(def);
        SceneManager.Load(name);
        for (int i = 0; i < frames; i++) Engine.RunFrame();
        return def.builder.Parts;
    }

    /// <summary>
    /// A silent clip of the sound's kind: engine, brake and wiper sounds loop (not the stop and
    /// wiper-switch one-shots); the start sound lasts ten seconds, every other one second.
    /// </summary>
    public static SoundClip SilentSound(string name)
    {
        bool loop = name.StartsWith("engine", StringComparison.Ordinal)
            || name.StartsWith("stop", StringComparison.Ordinal) && name != "stopsound"
            || name.StartsWith("wiper", StringComparison.Ordinal) && name != "wiperswitch";
        float length = name == "start" ? 10f : 1f;
        return new SoundClip(name, new short[(int)(length * 1000)], 1000, loop);
    }
}
