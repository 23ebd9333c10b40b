using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Garage;

/// <summary>
/// The upgrade shop: the price lists, paying from the wallet, the questions the panel asks and their
/// confirmations, and the refresh of the panel and the shop screen (the other files of this class).
/// Class-wide state: <see cref="buyedNum"/>, <see cref="addMoney"/> and <see cref="buyedPrefs"/>;
/// <see cref="Reset"/> clears all three.
/// </summary>
public sealed partial class Buyer : Component
{
    // ---- prices, set as data (the game's data file unless given before start) ----

    public List<int> pricesEngine = new();
    public List<int> pricesStop = new();
    public List<int> pricesWagons = new();
    public List<int> pricesBrake = new();
    public List<int> pricesTrain = new();

    /// <summary>The five lists by category number: engine, stop, wagons, brake, train.</summary>
    public List<List<int>> prices = new();

    /// <summary>Tint of a level button not owned, and of the levels below the current one.</summary>
    public Color freeColor = Color.White;
    public Color buyedColor = new(0.6f, 0.85f, 0.6f);

    // ---- class-wide state ----

    /// <summary>Premium items unlocked by a video in this launch (never stored).</summary>
    public static Train.BuyedPrefs buyedPrefs = new();

    /// <summary>The item of the pending question or video: a level index, a wagon type index 0 … 2, or for a sale a wagon type 1 … 3.</summary>
    public static int buyedNum;

    /// <summary>The sale price of the pending sale.</summary>
    public static int addMoney;

    public static void Reset()
    {
        buyedNum = 0;
        addMoney = 0;
        buyedPrefs = new Train.BuyedPrefs();
    }

    /// <summary>The panel was hidden so the shop could show over a run (see <see cref="UpgradePanel"/>).</summary>
    public bool panelPutAside;

    private static int Lang => LanguageController.langNum;

    private MainController? Run => GetComponent<MainController>() ?? MainController.instance;

    private ScreenController? Screens => GetComponent<ScreenController>();

    private MissionController? Missions => GetComponent<MissionController>() ?? Run?.missionController;

    protected override void Start()
    {
        EnsurePrices();
        checkPrefs();
    }

    /// <summary>Takes the price lists from the game data (unless they were given), then files them by category.</summary>
    public void ApplyPrices(GamePrices data)
    {
        pricesEngine = new List<int>(data.pricesEngine);
        pricesStop = new List<int>(data.pricesStop);
        pricesWagons = new List<int>(data.pricesWagons);
        pricesBrake = new List<int>(data.pricesBrake);
        pricesTrain = new List<int>(data.pricesTrain);
        FilePrices();
    }

    private void EnsurePrices()
    {
        bool given = pricesEngine.Count + pricesStop.Count + pricesWagons.Count + pricesBrake.Count + pricesTrain.Count > 0;
        if (!given) ApplyPrices(LaunchGameData.Current.prices);
        else FilePrices();
    }

    private void FilePrices()
    {
        prices = new List<List<int>> { pricesEngine, pricesStop, pricesWagons, pricesBrake, pricesTrain };
        foreach (var problem in ShopPrices.Problems(new GamePrices
                 {
                     pricesEngine = pricesEngine, pricesStop = pricesStop, pricesWagons = pricesWagons,
                     pricesBrake = pricesBrake, pricesTrain = pricesTrain,
                 }))
            Log.Info("Buyer: " + problem);
    }

    // ---- prices and payment ----

    /// <summary>
    /// Entry <paramref name="num"/> of price list <paramref name="category"/>. An entry that does not
    /// exist is logged and reads as the largest amount (<see cref="buyObject"/> refuses to sell it).
    /// </summary>
    public int GetPrice(int category, int num)
    {
        if (prices.Count == 0) EnsurePrices();
        var price = ShopPrices.Lookup(prices, category, num);
        if (price != null) return price.Value;
        Log.Info($"GetPrice: category {category} has no price {num}; it is not for sale");
        return int.MaxValue;
    }

    /// <summary>Pays entry <paramref name="num"/> of list <paramref name="category"/> from the wallet; nothing changes when it is short.</summary>
    public BuyState buyObject(int category, int num)
    {
        if (prices.Count == 0) EnsurePrices();
        var price = ShopPrices.Lookup(prices, category, num);
        if (price == null)
        {
            Log.Info($"Buy fail: category {category} has no price {num}");
            return BuyState.Nomoney;
        }
        if (!Wallet.CanPay(Wallet.Amount, price.Value, out int left))
        {
            Log.Info("Buy fail: no money");
            return BuyState.Nomoney;
        }
        Wallet.Set(left);
        Log.Info("Buy success");
        Report(4, 1);
        return BuyState.Buy;
    }

    /// <summary>
    /// The shop screen's buttons: 1 … 4 the unlock video of engine, stop, brake or the SV wagon (only
    /// while it is locked), 50, 250 and 1000 the money packs.
    /// </summary>
    public void buyShop(int sh)
    {
        switch (sh)
        {
            case 1: if (!buyedPrefs.engineBuyed) AdService.rewardedVideo(nameof(BuyProduct.TrainEngine)); break;
            case 2: if (!buyedPrefs.stopBuyed) AdService.rewardedVideo(nameof(BuyProduct.TrainStop)); break;
            case 3: if (!buyedPrefs.brakeBuyed) AdService.rewardedVideo(nameof(BuyProduct.TrainBrake)); break;
            case 4: if (!buyedPrefs.wagonBuyed) AdService.rewardedVideo(nameof(BuyProduct.TrainWagon)); break;
            case 50: AdService.rewardedVideo(nameof(BuyProduct.Money50K)); break;
            case 250: AdService.rewardedVideo(nameof(BuyProduct.Money250K)); break;
            case 1000: AdService.rewardedVideo(nameof(BuyProduct.Money1000K)); break;
            default: Log.Info($"buyShop: {sh} is no product of the shop"); break;
        }
    }

    /// <summary>The price labels of the panel (levels 2 … 4 and the three wagon types), and the shop's video captions.</summary>
    public void setPrices()
    {
        if (prices.Count == 0) EnsurePrices();
        var panel = Screens?.prefsMenu;
        if (panel != null)
        {
            foreach (var (part, category) in LevelParts)
                for (int n = 2; n <= ShopPrices.LevelCount; n++)
                    SetLabel(panel, part + n + "_text", PriceText(category, n - 1));
            for (int n = 1; n <= ShopPrices.WagonTypeCount; n++)
                SetLabel(panel, "wagon" + n + "_text", PriceText(ShopPrices.Wagons, n - 1));
        }
        var shop = Screens?.shopMenu;
        if (shop != null)
            foreach (var part in ShopParts)
                SetLabel(shop, part + "_price", LanguageController.showAdsYesS[Lang]);
    }

    private string PriceText(int category, int num)
    {
        var price = ShopPrices.Lookup(prices, category, num);
        return price != null ? MainController.Digits(price.Value) + " $" : "?";
    }

    private static readonly (string part, int category)[] LevelParts =
    {
        ("engine", ShopPrices.Engine), ("stop", ShopPrices.Stop), ("brake", ShopPrices.Brake),
    };

    private static readonly string[] ShopParts = { "engine", "stop", "brake", "wagon" };

    // ---- helpers ----

    private void Report(int mission, int value)
    {
        var missions = Missions;
        if (missions != null) missions.startMission(mission, value);
        else Log.Info($"Buyer: no mission controller; mission {mission} is not told");
    }

    private readonly Dictionary<(SceneObject root, string name), SceneObject?> found = new();

    /// <summary>The named object under <paramref name="root"/>, looked up once; a missing one is logged once.</summary>
    private SceneObject? Named(SceneObject root, string name)
    {
        if (found.TryGetValue((root, name), out var o) && (o == null || !o.IsDestroyed)) return o;
        o = SFun.getChildSceneObject(root, name);
        if (o == null) Log.Info($"Buyer: \"{root.Name}\" has no \"{name}\"");
        found[(root, name)] = o;
        return o;
    }

    private void SetLabel(SceneObject root, string name, string text)
    {
        var label = Named(root, name)?.GetComponentInChildren<UiText>();
        if (label != null) label.Text = text;
    }

    private void SetActive(SceneObject root, string name, bool on) => Named(root, name)?.SetActive(on);

    /// <summary>Shows <paramref name="sprite"/> on the named image; without a picture the image keeps the one the layout gave it.</summary>
    private void SetSprite(SceneObject root, string name, Sprite? sprite)
    {
        var image = Named(root, name)?.GetComponent<UiImage>();
        if (image != null && sprite != null) image.Sprite = sprite;
    }

    private void Tint(SceneObject root, string name, Color color)
    {
        var image = Named(root, name)?.GetComponent<UiImage>();
        if (image != null) image.Color = color;
    }

    private static void PlayOnce(SoundSource? s)
    {
        if (s != null && !s.IsPlaying) s.Play();
    }
}
