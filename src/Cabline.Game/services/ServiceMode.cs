namespace Cabline.Game.Services;

/// <summary>
/// How the stand-in services behave in this launch. Headless runs have no window to show an ad in,
/// so ads take no time there; the launcher sets <see cref="Headless"/> from its options.
/// Class-wide state: <see cref="Headless"/> and <see cref="InstantAds"/>; <see cref="Reset"/> puts them back.
/// </summary>
public static class ServiceMode
{
    /// <summary>
    /// True without a window. It starts true so that a scene built in-process (tests, tools) answers
    /// at once; a window launch switches it off.
    /// </summary>
    public static bool Headless = true;

    /// <summary>Ads take no time even in a window (a script's "adtime instant"), so window screenshots show the game, not an ad.</summary>
    public static bool InstantAds;

    /// <summary>Ads show for their set durations even without a window (a script's "adtime timed"), so a script can act while one is on screen.</summary>
    public static bool TimedAds;

    /// <summary>Whether an ad plays out at once: without a window unless timed, on request with one.</summary>
    public static bool AdsTakeNoTime => (Headless && !TimedAds) || InstantAds;

    public static void Reset()
    {
        Headless = true;
        InstantAds = false;
        TimedAds = false;
    }
}
