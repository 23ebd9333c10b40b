using Cabline.Game.Garage;
using Cabline.Game.Missions;
using Cabline.Game.Services;
using Cabline.Game.Share;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The one place the game scene's controls are wired: each folder keeps its own binding table, and
/// this calls them in a fixed order (a control bound by two tables runs their handlers in this order).
/// </summary>
public static class ControlWiring
{
    public static void Wire(SceneObject controllerObject, InterfaceLayers layers)
    {
        ControlBindings.Bind(controllerObject, layers);
        GarageBindings.Bind(controllerObject, layers);
        MissionBindings.Bind(controllerObject, layers);
        ShareBindings.Bind(controllerObject, layers);
        controllerObject.GetComponent<Cabline.Game.Settings.SettingsScreen>()?.Bind(layers.settingsMenu, layers.startScreen);
        // Ads, rewards and free money: their components and controls.
        AdSceneHooks.Attach(controllerObject, layers);
    }
}
