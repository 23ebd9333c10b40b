using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Garage;

// The rewards of watched videos: money packs and unlocks (shop rewards), the second level of a part
// (game rewards). Both arrive as bus events; the handlers live exactly as long as the shop.
public sealed partial class Buyer
{
    private static readonly int[] MoneyMissions = { 9, 13, 17, 20 };

    protected override void Awake()
    {
        Log.Info("开始注册广告回调事件");
        EventBus.Subscribe(EventShopAdSuccessArgs.EventId, OnAdSuccess);
        EventBus.Subscribe(EventGameAdSuccessArgs.EventId, OnGameAdSuccess);
    }

    protected override void OnDestroy()
    {
        EventBus.Unsubscribe(EventShopAdSuccessArgs.EventId, OnAdSuccess);
        EventBus.Unsubscribe(EventGameAdSuccessArgs.EventId, OnGameAdSuccess);
    }

    /// <summary>The shop reward: a money pack is credited, an unlock is set; the wallet is stored and told to the money missions either way.</summary>
    public void OnAdSuccess(object? sender, GameEventArgs e)
    {
        if (e is not EventShopAdSuccessArgs shop)
        {
            Log.Info($"OnAdSuccess: {e.GetType().Name} is not a shop reward; nothing granted");
            return;
        }
        var product = shop._product;
        Log.Info("接收回调");
        Log.Info("接收的事件类型" + product);

        int credit = product switch
        {
            BuyProduct.Money50K => 50000,
            BuyProduct.Money250K => 250000,
            BuyProduct.Money1000K => 1000000,
            _ => 0,
        };
        if (product is >= BuyProduct.Money50K and <= BuyProduct.TrainWagon)
            AnalyticsClient.LogEvent("STORE_BUY.Completed", new Dictionary<string, object> { ["Target"] = product.ToString() });
        else
            Log.Info($"OnAdSuccess: product {(int)product} is none of the shop's; only the wallet is stored again");

        // The wallet and the money missions it moves are saved together.
        using var together = SettingsStore.Current.WriteTogether();
        int money = Wallet.Credit(credit);
        foreach (int mission in MoneyMissions) Report(mission, money);
        InitPrefs(product, true);
    }

    /// <summary>Sets the unlock flag of <paramref name="product"/> (the unlock products only), then refreshes the shop and the panel.</summary>
    public void InitPrefs(BuyProduct product, bool buyed)
    {
        switch (product)
        {
            case BuyProduct.TrainEngine: buyedPrefs.engineBuyed = buyed; break;
            case BuyProduct.TrainStop: buyedPrefs.stopBuyed = buyed; break;
            case BuyProduct.TrainBrake: buyedPrefs.brakeBuyed = buyed; break;
            case BuyProduct.TrainWagon: buyedPrefs.wagonBuyed = buyed; break;
        }
        setPrefs();
    }

    /// <summary>
    /// The game reward: the named part's level becomes <see cref="buyedNum"/>, the level index the
    /// level-2 button left there (read now, at reward time), and the train's record is stored.
    /// </summary>
    public void OnGameAdSuccess(object? sender, GameEventArgs e)
    {
        if (e is not EventGameAdSuccessArgs game)
        {
            Log.Info($"OnGameAdSuccess: {e.GetType().Name} is not a game reward; nothing granted");
            return;
        }
        var main = Run;
        if (main?.currentTrain == null)
        {
            // The level videos are asked for in a run's panel; without a run this launch no train's record is loaded.
            Log.Info($"OnGameAdSuccess: no run has loaded a train; \"{game._product}\" is not granted");
            return;
        }
        int level = buyedNum;
        if (level < 0 || level >= ShopPrices.LevelCount)
        {
            Log.Info($"OnGameAdSuccess: level index {level} is no level of a part; \"{game._product}\" is not granted");
            return;
        }
        var p = main.currentPrefs;
        // The level and the missions its refresh reports are saved together.
        using var together = SettingsStore.Current.WriteTogether();
        switch (game._product)
        {
            case "engine": p.currentEngine = level; break;
            case "stop": p.currentStop = level; break;
            case "brake": p.currentBrake = level; break;
            default:
                Log.Info($"OnGameAdSuccess: \"{game._product}\" names no part; nothing granted");
                return;
        }
        main.saveTrainPrefs();
        checkPrefs();
    }
}
