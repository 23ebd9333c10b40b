using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests.UI;

namespace Cabline.Tests.Garage;

/// <summary>
/// The game's interface with its controllers (the UI test scene), given the garage's pictures as the
/// game scene gives them and with the garage's controls bound, in a run of train 1 by default.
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
        var art = UiTestScene.Art;
        Main.wagonSprites = new Train.WagonSprite
        {
            wagonReserve = art.Get("wagon_reserve"), wagonCoupe = art.Get("wagon_coupe"), wagonSV = art.Get("wagon_sv"),
        };
        Main.lockedSprites = new Train.LockedSprite
        {
            engineLocked = art.Get("engine_lock"), engineOpen = art.Get("engine_open"),
            stopLocked = art.Get("stop_lock"), stopOpen = art.Get("stop_open"),
            wagonLocked = art.Get("wagon_lock"), wagonOpen = art.Get("wagon_open"),
            brakeLocked = art.Get("brake_lock"), brakeOpen = art.Get("brake_open"),
        };
        Main.engineSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"engine_lvl{i}")).ToList();
        Main.stopSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"stop_lvl{i}")).ToList();
        Main.brakeSprites = Enumerable.Range(0, 4).Select(i => (Sprite?)art.Get($"brake_lvl{i}")).ToList();
        GarageBindings.Bind(ui.Controller, ui.Layers);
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
