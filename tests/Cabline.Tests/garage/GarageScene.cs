using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;

namespace Cabline.Tests.Garage;

/// <summary>
/// The game scene of the interface tests, seen from the garage: the shop, the upgrade panel and the
/// dialog, with the tutorial steps set before the scene loads.
/// </summary>
internal sealed class GarageScene
{
    public readonly UiTestScene Ui;
    public readonly Buyer Buyer;

    public MainController Main => Ui.Main;
    public ScreenController Screen => Ui.Screen;
    public InterfaceLayers Layers => Ui.Layers;
    public SceneObject Panel => Ui.Layers.prefsMenu;
    public static SettingsStore Store => SettingsStore.Current;

    private GarageScene(UiTestScene ui)
    {
        Ui = ui;
        Buyer = ui.Controller.GetComponent<Buyer>()!;
    }

    /// <summary>Resets, marks the tutorial steps as <paramref name="tutorDone"/> says and loads the scene.</summary>
    public static GarageScene Load(Func<int, bool>? tutorDone = null)
    {
        UiTestScene.ResetAll();
        AdRequestLog.Reset();
        AnalyticsClient.Reset();
        Store.SetInt(StoreKeys.FirstStarts, 1);
        for (int step = 1; step <= 11; step++) Store.SetInt(StoreKeys.Tutor(step), tutorDone == null || tutorDone(step) ? 1 : 0);
        return new GarageScene(UiTestScene.Load());
    }

    public GarageScene InRun(int train = 1)
    {
        Ui.StartRun(train);
        UiTestScene.Frames(1);
        return this;
    }

    public SceneObject InPanel(string name) => Ui.Find(Panel, name);

    public SceneObject InShop(string name) => Ui.Find(Layers.shopMenu, name);

    public void Tap(SceneObject o) => UiTestScene.Click(o);

    public string BoxText => Ui.Find(Layers.boxWindow, "windowtext").GetComponent<UiText>()!.Text;

    public IEnumerable<string> Rewarded => AdRequestLog.Requests.Where(r => r.op == "rewardedVideo").Select(r => r.args[0]);

    public Sprite? SpriteOf(SceneObject o) => o.GetComponent<UiImage>()!.Sprite;

    public Color TintOf(SceneObject o) => o.GetComponent<UiImage>()!.Color;
}
