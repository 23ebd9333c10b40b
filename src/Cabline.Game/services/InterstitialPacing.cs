using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>
/// One least gap between any two interstitials the stand-in services show, whichever service or
/// screen asks (the setting "interstitialMinDelaySeconds", in game time): a player who closes the
/// share card twice in three seconds sees one ad, not two. An interstitial asked for sooner is
/// declined, never kept for later.
/// Class-wide state: the time of the last one shown; <see cref="Reset"/> forgets it.
/// </summary>
public static class InterstitialPacing
{
    /// <summary>Game time of the last interstitial shown; none yet in this launch.</summary>
    private static double? lastShownAt;

    /// <summary>The least game time between two interstitials, in seconds.</summary>
    public static double MinGapSeconds => Math.Max(0, AppSettings.Current.GetDouble("interstitialMinDelaySeconds"));

    /// <summary>Whether an interstitial may show now; false (logged, naming <paramref name="who"/>) when the last one was too recent.</summary>
    public static bool Allows(string who, string what)
    {
        if (lastShownAt is not { } last) return true;
        double since = FrameClock.TimeExact - last;
        if (since >= MinGapSeconds) return true;
        Log.Info($"{who}: {what} declined, {since:0.#} s since the last one (at least {MinGapSeconds:0.#} s)");
        return false;
    }

    /// <summary>An interstitial has just been shown.</summary>
    public static void Shown() => lastShownAt = FrameClock.TimeExact;

    public static void Reset() => lastShownAt = null;
}
