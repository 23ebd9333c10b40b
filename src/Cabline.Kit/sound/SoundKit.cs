using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>
/// Every sound of the game, synthesised in code. Each clip draws its noise from its own generator
/// seeded from the kit seed and the clip's place in <see cref="Names"/>, so a clip sounds the same
/// however and in whatever order it is made. No static state.
/// </summary>
public sealed class SoundKit
{
    private static readonly (string Name, Func<Random, string, SoundClip> Make)[] recipes =
    {
        ("beep1", (r, n) => HornSounds.Electric(n, r)),
        ("beep2", (r, n) => HornSounds.DieselChord(n, r)),
        ("beep3", (r, n) => HornSounds.HighSpeed(n, r)),
        ("brake", (r, n) => BrakeSounds.Emergency(n, r)),
        ("cheer", (r, n) => CrowdSound.Cheer(n, r)),
        ("close1", (r, n) => DoorSounds.Close(n, 1, r)),
        ("close2", (r, n) => DoorSounds.Close(n, 2, r)),
        ("close3", (r, n) => DoorSounds.Close(n, 3, r)),
        ("missioncomplete", (r, n) => FanfareSound.MissionComplete(n, r)),
        ("engine0", (r, n) => EngineSounds.Running(n, 0, r)),
        ("engine1", (r, n) => EngineSounds.Running(n, 1, r)),
        ("engine2", (r, n) => EngineSounds.Running(n, 2, r)),
        ("engine3", (r, n) => EngineSounds.Running(n, 3, r)),
        ("money", (r, n) => CoinSound.Money(n, r)),
        ("open1", (r, n) => DoorSounds.Open(n, 1, r)),
        ("open2", (r, n) => DoorSounds.Open(n, 2, r)),
        ("open3", (r, n) => DoorSounds.Open(n, 3, r)),
        ("set", (r, n) => ClickSounds.Select(n, r)),
        ("start", (r, n) => EngineSounds.Start(n, r)),
        ("stop0", (r, n) => BrakeSounds.StationBrake(n, 0, r)),
        ("stop1", (r, n) => BrakeSounds.StationBrake(n, 1, r)),
        ("stop2", (r, n) => BrakeSounds.StationBrake(n, 2, r)),
        ("stop3", (r, n) => BrakeSounds.StationBrake(n, 3, r)),
        ("stopsound", (r, n) => BrakeSounds.HaltSigh(n, r)),
        ("train", (r, n) => PassingTrainSound.Oncoming(n, r)),
        ("wiper1", (r, n) => WiperSounds.Sweep(n, 1, r)),
        ("wiper2", (r, n) => WiperSounds.Sweep(n, 2, r)),
        ("wiper3", (r, n) => WiperSounds.Sweep(n, 3, r)),
        ("wiperswitch", (r, n) => ClickSounds.WiperSwitch(n, r)),
    };

    private static readonly Dictionary<string, int> indexByName =
        recipes.Select((recipe, index) => (recipe.Name, index)).ToDictionary(p => p.Name, p => p.index, StringComparer.Ordinal);

    /// <summary>The clip names in the order the scene expects them.</summary>
    public static readonly IReadOnlyList<string> Names = Array.AsReadOnly(recipes.Select(r => r.Name).ToArray());

    private readonly int seed;
    private readonly SoundClip?[] clips = new SoundClip?[recipes.Length];

    public SoundKit(int seed = 1)
    {
        this.seed = seed;
    }

    /// <summary>The kit seed every clip's noise is drawn from.</summary>
    public int Seed => seed;

    /// <summary>A kit of clips made earlier (kept in the cache), in <see cref="Names"/> order.</summary>
    internal static SoundKit FromClips(int seed, IReadOnlyList<SoundClip> made)
    {
        if (made.Count != recipes.Length) throw new ArgumentException($"{made.Count} clips for a kit of {recipes.Length}", nameof(made));
        var kit = new SoundKit(seed);
        for (int i = 0; i < recipes.Length; i++) kit.clips[i] = made[i];
        return kit;
    }

    /// <summary>Synthesises every missing clip at once on the worker threads (each clip has its own generator, so the result is the same).</summary>
    public void MakeAll() => Parallel.For(0, clips.Length, i => Make(i));

    /// <summary>Synthesises the clips one per step, yielding the share done (0..1) after each; the last yield is 1.</summary>
    public IEnumerable<float> Generate()
    {
        for (int i = 0; i < clips.Length; i++)
        {
            Make(i);
            yield return i == clips.Length - 1 ? 1f : (i + 1) / (float)clips.Length;
        }
    }

    /// <summary>The clip called <paramref name="name"/>; one not generated yet is made on the spot.</summary>
    /// <exception cref="KeyNotFoundException">No clip of that name exists.</exception>
    public SoundClip Get(string name)
    {
        if (name is null || !indexByName.TryGetValue(name, out int index))
        {
            Log.Info($"Sound kit: asked for an unknown clip \"{name}\".");
            throw new KeyNotFoundException($"Sound kit has no clip named \"{name}\".");
        }
        return Make(index);
    }

    /// <summary>All clips in <see cref="Names"/> order, making any still missing.</summary>
    public IReadOnlyList<SoundClip> All => Enumerable.Range(0, clips.Length).Select(Make).ToArray();

    public static SoundKit GenerateAll(int seed = 1)
    {
        var kit = new SoundKit(seed);
        foreach (float _ in kit.Generate())
        {
        }
        return kit;
    }

    private SoundClip Make(int index)
    {
        if (clips[index] is { } made) return made;
        var (name, make) = recipes[index];
        var rng = new Random(unchecked(seed * 1_000_003 + (index + 1) * 7919));
        SoundClip clip = make(rng, name);
        clips[index] = clip;
        return clip;
    }
}
