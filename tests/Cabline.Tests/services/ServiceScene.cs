using Cabline.Game.Garage;
using Cabline.Game.Services;
using Cabline.Platform;
using Cabline.Tests.Garage;
using Cabline.Tests.UI;

namespace Cabline.Tests.Services;

/// <summary>
/// The garage's test scene seen from the ads and rewards: the free-money and toast components on
/// the controller object and what the ad hooks put in place (free button, "ads" object, screen ads).
/// </summary>
internal sealed class ServiceScene
{
    public readonly GarageScene Garage;
    public readonly GetMoney Money;
    public readonly AndroidExtras Extras;

    private ServiceScene(GarageScene garage)
    {
        Garage = garage;
        Money = garage.Ui.Parts.Money;
        Extras = garage.Ui.Parts.Extras;
        UiTestScene.Frames(1);
    }

    /// <summary>A fresh scene on the start screen (every tutorial step done); <paramref name="window"/> plays ads as a window run does.</summary>
    public static ServiceScene Load(bool window = false)
    {
        var scene = new ServiceScene(GarageScene.Load());
        ServiceMode.Headless = !window;
        return scene;
    }

    public static SettingsStore Store => SettingsStore.Current;

    public static int Money_ => Store.GetInt("allmoney");

    public static RewardReceiver Receiver => AdServiceObject.Receiver!;

    public static void Frames(int n) => UiTestScene.Frames(n);

    public static void Seconds(float s) => UiTestScene.Seconds(s);

    public static bool LogHas(string line) => Log.Lines.Contains(line);
}
