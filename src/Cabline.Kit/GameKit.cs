using Cabline.Kit.Art;
using Cabline.Kit.Cache;
using Cabline.Kit.Sound;
using Cabline.Platform;

namespace Cabline.Kit;

/// <summary>
/// The pictures and sounds of the game, made once per process at load time and handed out by name.
/// They depend on nothing but code, so a second launch in the same process (tests) reuses them, and
/// the user's cache folder keeps them between launches (see <see cref="KitCache"/>).
/// </summary>
public static class GameKit
{
    private static ArtKit? art;
    private static SoundKit? sounds;

    public static bool IsReady => art != null && sounds != null;

    public static ArtKit Art => art ?? throw new InvalidOperationException("the art kit has not been made yet");

    public static SoundKit Sounds => sounds ?? throw new InvalidOperationException("the sound kit has not been made yet");

    /// <summary>Makes whatever is missing in steps, yielding progress 0 … 1, from the user's cache where it can.</summary>
    public static IEnumerable<float> Generate() => Generate(KitCache.ForUser());

    /// <summary>
    /// The same with the given cache: what it holds is read, the rest is made and kept. The sounds are
    /// read or synthesised on a worker while the art is read or drawn (on all cores). Whether the kit
    /// comes from the cache or is made, loading takes the same frames (the loading screen's first,
    /// then one that does the work), so a recorded session replays to the frame on any machine.
    /// </summary>
    public static IEnumerable<float> Generate(KitCache cache)
    {
        if (art == null || sounds == null)
        {
            yield return 0f;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Task<SoundKit>? soundWork = sounds == null ? Task.Run(() => SoundsFrom(cache)) : null;
            art ??= ArtFrom(cache);
            double artMs = clock.Elapsed.TotalMilliseconds;
            if (soundWork != null) sounds = soundWork.GetAwaiter().GetResult();
            if (Log.Verbose) Log.Info($"Kit: pictures ready after {artMs:0} ms, sounds after {clock.Elapsed.TotalMilliseconds:0} ms (cache {cache.Store.Folder})");
        }
        yield return 1f;
    }

    private static ArtKit ArtFrom(KitCache cache)
    {
        if (cache.ReadArt() is { } cached) return cached;
        var made = new ArtKit();
        foreach (var _ in made.Generate()) { }
        if (made.Failures.Count > 0) Log.Info($"Art kit: {made.Failures.Count} picture(s) fell back to placeholders: {string.Join(", ", made.Failures)}");
        cache.WriteArt(made);
        return made;
    }

    private static SoundKit SoundsFrom(KitCache cache)
    {
        const int seed = 1;
        if (cache.ReadSounds(seed) is { } cached) return cached;
        var made = new SoundKit(seed);
        made.MakeAll();
        cache.WriteSounds(made);
        return made;
    }

    /// <summary>Forgets the kits (only for tests that must measure making them).</summary>
    public static void Reset()
    {
        art = null;
        sounds = null;
    }
}
