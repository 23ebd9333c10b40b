using Cabline.Kit.Art;
using Cabline.Kit.Sound;
using Cabline.Platform;

namespace Cabline.Kit;

/// <summary>
/// The pictures and sounds of the game, made once per process at load time and handed out by name.
/// They depend on nothing but code, so a second launch in the same process (tests) reuses them.
/// </summary>
public static class GameKit
{
    private static ArtKit? art;
    private static SoundKit? sounds;

    public static bool IsReady => art != null && sounds != null;

    public static ArtKit Art => art ?? throw new InvalidOperationException("the art kit has not been made yet");

    public static SoundKit Sounds => sounds ?? throw new InvalidOperationException("the sound kit has not been made yet");

    /// <summary>Makes whatever is missing in steps, yielding progress 0 … 1.</summary>
    public static IEnumerable<float> Generate()
    {
        if (art == null)
        {
            var a = new ArtKit();
            foreach (var p in a.Generate()) yield return 0.8f * p;
            if (a.Failures.Count > 0) Log.Info($"Art kit: {a.Failures.Count} picture(s) fell back to placeholders: {string.Join(", ", a.Failures)}");
            art = a;
        }
        if (sounds == null)
        {
            var s = new SoundKit();
            foreach (var p in s.Generate()) yield return 0.8f + 0.2f * p;
            sounds = s;
        }
        yield return 1f;
    }

    /// <summary>Forgets the kits (only for tests that must measure making them).</summary>
    public static void Reset()
    {
        art = null;
        sounds = null;
    }
}
