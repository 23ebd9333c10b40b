using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.Garage;

/// <summary>
/// The wallet: the stored "allmoney". It never goes below 0: a payment is refused when the wallet
/// is short, and a credit stops at the largest amount the store holds rather than wrapping round.
/// Every change is stored at once and shown on both money labels.
/// </summary>
public static class Wallet
{
    public static int Amount => SettingsStore.Current.GetInt(StoreKeys.AllMoney);

    /// <summary>
    /// Whether <paramref name="wallet"/> can pay <paramref name="price"/>, and what is left if so.
    /// A negative price is refused: it would pay the player for buying.
    /// </summary>
    public static bool CanPay(int wallet, int price, out int left)
    {
        long after = (long)wallet - price;
        if (price < 0 || after < 0)
        {
            left = wallet;
            return false;
        }
        left = (int)after;
        return true;
    }

    /// <summary>The wallet after receiving <paramref name="amount"/>, kept within 0 … <see cref="int.MaxValue"/>.</summary>
    public static int Credited(int wallet, int amount) => (int)Math.Clamp((long)wallet + amount, 0, int.MaxValue);

    /// <summary>
    /// Every income of the wallet (fares, wagon sales, money packs, free money, the mission bonus):
    /// adds <paramref name="amount"/>, stopping at <see cref="int.MaxValue"/>, stores and shows the
    /// result, and returns it for the money missions.
    /// </summary>
    public static int Credit(int amount)
    {
        int money = Credited(Amount, amount);
        Set(money);
        return money;
    }

    /// <summary>Stores <paramref name="amount"/> and shows it on the animated counter and the choice screen's label.</summary>
    public static void Set(int amount)
    {
        var main = MainController.instance;
        if (main != null && main.countMoney != null && main.countMoneyChoose != null)
        {
            main.SetMoney(amount);
            return;
        }
        SettingsStore.Current.SetInt(StoreKeys.AllMoney, amount);
        Log.Info($"Wallet: {amount} stored; no money labels to show it on");
    }
}
