using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.Input;

/// <summary>
/// The back key (Escape, the pad's B) first closes the topmost layer the way its own close control
/// would, by a tap on that control through the input route: the key list, an ad (a rewarded video
/// closes early, without its reward), an alert, an information page, the dialog (close, else No, a
/// box with only Yes by Yes), the share card, a mission box, the upgrade panel one view back, the
/// shop, the settings screen (a rebinding's wait, the start-over question, then the screen), a tutorial step that a tap on its overlay closes (a step that only its lifted control ends
/// is no layer here: the key goes past it). Only when nothing lies on top does the back rule apply:
/// Back to the start screen from a screen or a run, quit on the bare start screen.
/// </summary>
public static class BackKey
{
    /// <summary>Layers by their root's name, with their close controls in the order they are tried.</summary>
    private static readonly Dictionary<string, string[]> layers = new(StringComparer.Ordinal)
    {
        ["adOverlay"] = ["ad_close"],
        ["nativeAlert"] = ["alert_cancel", "alert_ok"],
        ["infoPage"] = ["info_close"],
        ["boxWindow"] = ["close", "no", "yes"],
        ["shareMenu"] = ["share_close"],
        ["missionNext"] = ["missionnext_close"],
        ["missionComplete"] = ["missioncomplete_close"],
        ["prefsMenu"] = ["panel_back", "panel_close"],
        ["shopMenu"] = ["shop_close"],
        ["settingsMenu"] = ["rebind_cancel", "start_over_no", "settings_close"],
        ["tutorialMenu"] = ["tutor_back"],
    };

    public static bool WasPressed() => InputBindings.WasReleased(PlayerAction.Back);

    public static void Apply(ScreenController screens)
    {
        Log.Info("Escape");
        if (HelpList.Visible)
        {
            HelpList.Visible = false;
            return;
        }
        if (TopLayer() is { } top)
        {
            var close = layers[top.Name].Select(n => SFun.getChildSceneObject(top, n)).FirstOrDefault(c => c is { ActiveInHierarchy: true } && Pointer.HandlerFor(c) != null);
            if (close == null || !InputRoute.Tap(close))
                Log.Info($"Escape: \"{top.Name}\" is on top and has no close control a tap can reach; nothing closes");
            return;
        }
        if (screens.startScreen != null && screens.startScreen.ActiveSelf) Application.Quit();
        else screens.Back();
    }

    /// <summary>The open layer drawn last (so on top), or none.</summary>
    public static SceneObject? TopLayer()
    {
        SceneObject? top = null;
        foreach (var ui in UiTree.DrawOrder())
            if (layers.ContainsKey(ui.Owner.Name) && IsLayerRoot(ui.Owner) && !IsStepWaitingForItsControl(ui.Owner)) top = ui.Owner;
        return top;
    }

    // A tutorial step that only its lifted control ends has no close: the back key goes past it, as it always has.
    private static bool IsStepWaitingForItsControl(SceneObject layer) =>
        layer.Name == "tutorialMenu" && SFun.getChildSceneObject(layer, "tutor_back")?.GetComponent<UiButton>() is not { Enabled: true };

    // A layer's name is also a root's or a direct child's of a canvas, never a control's deep inside.
    private static bool IsLayerRoot(SceneObject o) => o.Parent == null || o.Parent.GetComponent<UiCanvas>() != null;
}
