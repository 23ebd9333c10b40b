using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// Binds the screens' and the cabs' controls to the controllers' handlers, by the controls' names
/// (the garage, missions, share and ads have their own tables; <see cref="ControlWiring"/> calls
/// them all). Each control is bound once; a copy of a control starts unbound.
/// </summary>
public static class ControlBindings
{
    public static void Bind(SceneObject controllerObject, InterfaceLayers layers)
    {
        var main = controllerObject.GetComponent<MainController>()!;
        var screen = controllerObject.GetComponent<ScreenController>()!;
        var tutorial = controllerObject.GetComponent<TutorialController>()!;

        Tap(layers.startScreen, "start_button", screen.StartGame);
        Tap(layers.startScreen, "shop_button", screen.showShop);
        Tap(layers.startScreen, "missions_button", screen.showMissions);

        for (int n = 1; n <= 3; n++)
        {
            int train = n;
            Tap(layers.chooseMenu, "choose" + n, () => main.setTrain(train));
        }
        Tap(layers.chooseMenu, "choose_back", screen.Back);

        Tap(layers.gameMenu, "back_button", screen.Back);
        for (int n = 1; n <= 3; n++)
        {
            var cab = Find(layers.gameMenu, "cabin" + n);
            LeverBinding.Bind(Find(cab, "speed_slider").GetComponent<UiSlider>()!, main);
            var stop = Button(cab, "stop_button");
            stop.OnDown += main.emergencyStopDown;
            stop.OnUp += main.emergencyStopUp;
            Tap(cab, "doors", main.closeDoors);
            Tap(cab, "beep", main.beepButton);
            Tap(cab, "wiper", main.wiperButton);
        }

        Tap(layers.boxWindow, "no", screen.closeBox);
        Tap(layers.boxWindow, "close", screen.closeBoxOk);
        Tap(layers.missionMenu, "missions_back", screen.Back);
        Tap(layers.shopMenu, "shop_close", screen.closeShop);
        Tap(layers.tutorialMenu, "tutor_back", tutorial.closeTutor);
    }

    /// <summary>Adds <paramref name="handler"/> to the taps of the named button under <paramref name="root"/>.</summary>
    public static void OnTap(SceneObject root, string name, Action handler) => Tap(root, name, handler);

    private static SceneObject Find(SceneObject root, string name) =>
        SFun.getChildSceneObject(root, name) ?? throw new InvalidOperationException($"the interface has no \"{name}\" under \"{root.Name}\"");

    private static UiButton Button(SceneObject root, string name)
    {
        var o = Find(root, name);
        return o.GetComponent<UiButton>() ?? throw new InvalidOperationException($"\"{name}\" is not a button");
    }

    private static void Tap(SceneObject root, string name, Action handler) => Button(root, name).OnTap += handler;
}
