using Cabline.Kit;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.Missions;

/// <summary>
/// Binds the mission controls by name: the cab's mission button, the twenty rows of the mission
/// list, and the buttons of the completion and next-mission screens. Also hands the mission
/// controller the pictures and the bonus button the scene gives it.
/// </summary>
public static class MissionBindings
{
    /// <summary>The mission-list icons by state: open, current, completed.</summary>
    public static readonly string[] IconNames = { "mission_open", "mission_current", "mission_done" };

    public static void Bind(SceneObject controllerObject, InterfaceLayers layers)
    {
        var missions = controllerObject.GetComponent<MissionController>()
            ?? throw new InvalidOperationException($"\"{controllerObject.Name}\" carries no MissionController");
        var screen = controllerObject.GetComponent<ScreenController>()
            ?? throw new InvalidOperationException($"\"{controllerObject.Name}\" carries no ScreenController");

        if (missions.iconMission.Count == 0 && GameKit.IsReady)
            missions.iconMission = IconNames.Select(n => (Sprite?)GameKit.Art.Get(n)).ToList();
        missions.VideoButton ??= Model.SFun.getChildSceneObject(layers.missionComplete, "mission_video");

        ControlBindings.OnTap(layers.gameMenu, "mission_button", missions.showMission);
        for (int n = 1; n <= MissionController.MissionCount; n++)
            ControlBindings.OnTap(layers.missionMenu, "mission" + n, screen.showMission);
        ControlBindings.OnTap(layers.missionComplete, "missioncomplete_close", missions.missionCompletedHide);
        ControlBindings.OnTap(layers.missionComplete, "mission_video", missions.OnVideoBonusClick);
        ControlBindings.OnTap(layers.missionNext, "missionnext_close", missions.missionNextHide);
    }
}
