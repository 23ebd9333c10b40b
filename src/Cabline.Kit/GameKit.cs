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
    private static Prefetched? prefetched;

    /// <summary>A read of the kit from one cache folder, begun before the loading scene asks for it.</summary>
    private sealed record Prefetched(string Folder, Task<ArtKit?>? Art, Task<SoundKit>? Sounds);

    public static bool IsReady => art != null && sounds != null;

    public static ArtKit Art => art ?? throw new InvalidOperationException("the art kit has not been made yet");

    public static SoundKit Sounds => sounds ?? throw new InvalidOperationException("the sound kit has not been made yet");

    /// <summary>
    /// Starts reading what is missing of the kit from the user's cache on workers, while the window
    /// opens; <see cref="Generate()"/> then takes what they read, in the same frame as it would have
    /// read it itself (a read changes nothing but the kit, so the launch's frames stay the same).
    /// </summary>
    public static void Prefetch() => Prefetch(KitCache.ForUser());

    public static void Prefetch(KitCache cache)
    {
        if (prefetched != null || (art != null && sounds != null)) return;
        prefetched = new Prefetched(cache.Store.Folder,
            art == null ? Task.Run(() => Timed("pictures", cache.ReadArt)) : null,
            sounds == null ? Task.Run(() => Timed("sounds", () => SoundsFrom(cache))) : null);
    }

    private static T Timed<T>(string what, Func<T> read)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var value = read();
        if (Log.Verbose) Log.Info($"Kit: {what} read ahead in {clock.Elapsed.TotalMilliseconds:0} ms");
        return value;
    }

    /// <summary>Waits for a read begun ahead to end (tests); true when none is running after <paramref name="timeout"/>.</summary>
    internal static bool WaitForPrefetch(TimeSpan timeout)
    {
        var p = prefetched;
        if (p == null) return true;
        var running = new[] { p.Art, (Task?)p.Sounds }.OfType<Task>().ToArray();
        return Task.WaitAll(running, timeout);
    }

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
            // What was begun ahead from this very folder is taken; a read of another folder is left.
            var ahead = prefetched is { } p && p.Folder == cache.Store.Folder ? p : null;
            prefetched = null;
            Task<SoundKit>? soundWork = sounds == null ? ahead?.Sounds ?? Task.Run(() => SoundsFrom(cache)) : null;
            art ??= (ahead?.Art is { } read ? read.GetAwaiter().GetResult() : cache.ReadArt()) ?? MakeArt(cache);
            double artMs = clock.Elapsed.TotalMilliseconds;
            if (soundWork != null) sounds = soundWork.GetAwaiter().GetResult();
            if (Log.Verbose) Log.Info($"Kit: pictures ready after {artMs:0} ms, sounds after {clock.Elapsed.TotalMilliseconds:0} ms (cache {cache.Store.Folder})");
        }
        // Every launch's device (a second launch in one process has a new one) gets the sounds before play.
        Audio.Device.Prepare(sounds!.All);
        yield return 1f;
    }

    private static ArtKit MakeArt(KitCache cache)
    {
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
        prefetched = null;   // a read still running ends on its own; what it read is not taken
    }
}
