/*
 * Connects taps on named controls to the screen controller and the shop component, which must sit
 * on the same controller object. Bind looks up both first, then works through the game menu,
 * dialog box, upgrade panel and shop layers. Two tables pair a control's name with the number its
 * handler passes on, while the level and wagon buttons share handlers that get no number, so their
 * names must carry it. Bind must run after the screens are bound, because the shop's close handler
 * relies on theirs having run first.
 */
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.Garage;

/// <summary>
/// Binds the garage's controls by name: the cab's panel button, the dialog's Yes and video
/// controls, the upgrade panel and the shop screen. (The train cards, No, the close cross and the
/// shop's back button are bound with the screens.)
/// </summary>
public static class GarageBindings
{
    /// <summary>
    /// "panel_back" names no fixed view: Back is resolved at tap time from the layout showing, so
    /// the purchase list returns to the composition.
    /// </summary>
    private static readonly (string name, int cat)[] PanelViews =
    {
        ("category1", UpgradePanel.EngineList), ("category2", UpgradePanel.StopList),
        ("category3", UpgradePanel.Composition), ("category4", UpgradePanel.BrakeList),
        ("wagon_add", UpgradePanel.WagonPurchases),
        ("panel_back", UpgradePanel.Back), ("panel_close", UpgradePanel.Close),
    };

    /// <summary>
    /// Products 1 to 4 have two controls each, and a tap on either asks for the same product.
    /// </summary>
    private static readonly (string name, int product)[] ShopProducts =
    {
        ("shop_engine", 1), ("engine_price", 1), ("shop_stop", 2), ("stop_price", 2),
        ("shop_brake", 3), ("brake_price", 3), ("shop_wagon", 4), ("wagon_price", 4),
        ("shop_50", 50), ("shop_250", 250), ("shop_1000", 1000),
    };

    public static void Bind(SceneObject controllerObject, InterfaceLayers layers)
    {
        // Both lookups throw before the first control is bound.
        var screen = controllerObject.GetComponent<ScreenController>()
            ?? throw new InvalidOperationException("the controller object has no screen controller");
        var buyer = controllerObject.GetComponent<Buyer>()
            ?? throw new InvalidOperationException("the controller object has no shop");

        for (int n = 1; n <= StoreKeys.TrainCount; n++)
        {
            var cab = SFun.getChildSceneObject(layers.gameMenu, "cabin" + n)
                ?? throw new InvalidOperationException($"the interface has no \"cabin{n}\"");
            ControlBindings.OnTap(cab, "setprefs", () => screen.showCategory(UpgradePanel.Categories));
        }

        ControlBindings.OnTap(layers.boxWindow, "yes", screen.showBoxYes);
        ControlBindings.OnTap(layers.boxWindow, "adv", screen.showAdv);

        foreach (var (name, cat) in PanelViews)
        {
            int view = cat;
            ControlBindings.OnTap(layers.prefsMenu, name, () => screen.showCategory(view));
        }
        // Names count from 1 (engine1 to engine4), whereas stored levels run from 0 to 3.
        foreach (var part in new[] { "engine", "stop", "brake" })
            for (int n = 1; n <= ShopPrices.LevelCount; n++)
                ControlBindings.OnTap(layers.prefsMenu, part + n, buyer.buyElement);
        for (int n = 1; n <= ShopPrices.WagonTypeCount; n++)
            ControlBindings.OnTap(layers.prefsMenu, "wagon" + n + "_buy", buyer.buyElement);
        // Here the number is a place among up to ten wagons; in "wagon3_buy" it is a wagon type.
        // Both names yield 3, so only the handler tells them apart.
        for (int n = 1; n <= TrainPrefsStore.MaxWagons; n++)
            ControlBindings.OnTap(layers.prefsMenu, "wagon" + n, buyer.sellElement);

        foreach (var (name, product) in ShopProducts)
        {
            int sh = product;
            ControlBindings.OnTap(layers.shopMenu, name, () => buyer.buyShop(sh));
        }
        // After the screens' own handler has gone back from the shop.
        ControlBindings.OnTap(layers.shopMenu, "shop_close", () => UpgradePanel.AfterShopClosed(screen));
    }
}
