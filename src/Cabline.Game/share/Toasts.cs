using Cabline.Game.Services;
using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>Short notices to the player through the toast plugin of the live scene.</summary>
internal static class Toasts
{
    public static void Show(string text)
    {
        foreach (var root in SceneManager.LiveRoots())
        {
            var extras = root.GetComponentInChildren<AndroidExtras>(includeInactive: false);
            if (extras == null) continue;
            extras.showToast(text);
            return;
        }
        Log.Info($"No toast plugin in the scene; the notice \"{text}\" is not shown");
    }
}
