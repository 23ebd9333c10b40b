using Cabline.Game.Drive;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.UI;

/// <summary>
/// The way back through the history of screens. The mission screens and the share card lie over
/// whatever screen was showing; when they close they leave the history, so the screen under them
/// is again the one a close returns to. A shop opened from the start screen whose money pack
/// completes a mission thus still returns to the start screen, not to a cab that is not there.
/// </summary>
public sealed partial class ScreenController
{
    /// <summary>The full screens a close can return to; the others lie over one of them.</summary>
    private static bool IsFullScreen(ScreenState s) => s is ScreenState.StartScreen or ScreenState.ChooseScreen or ScreenState.GameScreen;

    /// <summary>An overlay screen closed: its latest entry leaves the history.</summary>
    public static void ForgetScreen(ScreenState closed)
    {
        int i = screens.LastIndexOf(closed);
        if (i >= 0) screens.RemoveAt(i);
    }

    /// <summary>
    /// The full screen the latest <paramref name="overlay"/> was opened over: the nearest full screen
    /// before its entry. The game screen counts only while a run shows its cab; otherwise, or with
    /// no such entry, the start screen.
    /// </summary>
    public ScreenState ScreenUnder(ScreenState overlay)
    {
        int i = screens.LastIndexOf(overlay);
        for (int j = (i < 0 ? screens.Count : i) - 1; j >= 0; j--)
        {
            var s = screens[j];
            if (!IsFullScreen(s)) continue;
            if (s == ScreenState.GameScreen && !RunShowsItsCab())
            {
                Log.Info("closeShop: the game screen is in the history but no run shows its cab; going to the start screen");
                return ScreenState.StartScreen;
            }
            return s;
        }
        Log.Info($"closeShop: no screen under {overlay} in the history ({screens.Count} entries); going to the start screen");
        return ScreenState.StartScreen;
    }

    private bool RunShowsItsCab()
    {
        var cab = (Run ?? MainController.instance)?.currentTrain?.cabin;
        return cab is { IsDestroyed: false, ActiveSelf: true };
    }
}
