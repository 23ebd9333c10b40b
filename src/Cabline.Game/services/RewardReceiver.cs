using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Services;

/// <summary>
/// The ad service's receiver for this game: a watched rewarded video comes back here by its product
/// name, which runs the reward step of that name. Names are compared exactly (case-sensitive).
/// It lives on the ad service's object: the table is registered when it is created and removed when
/// it is destroyed.
/// </summary>
public sealed class RewardReceiver : Component
{
    private readonly Dictionary<string, Action<string>> steps = new(StringComparer.Ordinal);

    /// <summary>The product names in the order they were registered.</summary>
    private readonly List<string> order = new();

    public int Count => steps.Count;

    public IReadOnlyList<string> Names => order;

    protected override void Awake()
    {
        Log.Info("开始注册Android回调事件");
        Register("choose2", _ => MainController.rewardChoose2());
        Register(GetMoney.MoneyVideo, _ => GetMoney.rewardShowMoney());
        foreach (var product in new[]
                 {
                     BuyProduct.Money50K, BuyProduct.Money250K, BuyProduct.Money1000K,
                     BuyProduct.TrainEngine, BuyProduct.TrainStop, BuyProduct.TrainBrake, BuyProduct.TrainWagon,
                 })
        {
            var p = product;
            Register(p.ToString(), _ => FireShopReward(p));
        }
        foreach (var part in new[] { "engine", "stop", "brake" }) Register(part, FireGameReward);
        Log.Info($"注册Android回调事件完成，共注册事件{steps.Count}个.");
    }

    protected override void OnDestroy()
    {
        foreach (var name in order) steps.Remove(name);
        order.Clear();
        Log.Info("注销Android回调事件");
    }

    /// <summary>Adds a reward step; refused (false, nothing changes) for an empty or already registered name.</summary>
    public bool Register(string name, Action<string> step)
    {
        if (string.IsNullOrEmpty(name) || steps.ContainsKey(name)) return false;
        steps[name] = step;
        order.Add(name);
        return true;
    }

    /// <summary>The ad service's report of a watched video: runs the step of <paramref name="name"/>; false when there is none.</summary>
    public bool OnRewardedVideoAdSuccess(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Info(string.Format("发放奖励【{0}】失败.", "null or empty"));
            return false;
        }
        if (!steps.TryGetValue(name, out var step))
        {
            Log.Info(string.Format("发放奖励{0}失败.", name));
            return false;
        }
        step(name);
        return true;
    }

    private void FireShopReward(BuyProduct product)
    {
        var e = EventBus.Take<EventShopAdSuccessArgs>();
        e.Fill(product);
        EventBus.Fire(this, e);
    }

    private void FireGameReward(string part)
    {
        var e = EventBus.Take<EventGameAdSuccessArgs>();
        e.Fill(part);
        EventBus.Fire(this, e);
    }
}
