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

    /// <summary>Whether an ad plays out at once: always without a window, on request with one.</summary>
    public static bool AdsTakeNoTime => Headless || InstantAds;

    public static void Reset()
    {
        Headless = true;
        InstantAds = false;
    }
}
