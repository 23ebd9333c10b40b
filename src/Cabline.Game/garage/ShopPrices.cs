using Cabline.Game.Model;

namespace Cabline.Game.Garage;

/// <summary>
/// The shop's price lists by category number, the sale prices of wagons, and what the price data
/// must satisfy for the shop to make sense.
/// </summary>
public static class ShopPrices
{
    public const int Engine = 0, Stop = 1, Wagons = 2, Brake = 3, Train = 4;
    public const int CategoryCount = 5;

    public const int LevelCount = 4;
    public const int WagonTypeCount = 3;

    /// <summary>A reserve wagon sells for this share of its price.</summary>
    public const float ReserveSaleShare = 0.3f;

    /// <summary>A coupe or SV wagon sells for this, whatever it cost.</summary>
    public const int PremiumWagonSale = 100000;

    /// <summary>Entry <paramref name="num"/> of list <paramref name="category"/>; null when there is no such entry.</summary>
    public static int? Lookup(IReadOnlyList<IReadOnlyList<int>> prices, int category, int num)
    {
        if (category < 0 || category >= prices.Count) return null;
        var list = prices[category];
        return num >= 0 && num < list.Count ? list[num] : null;
    }

    /// <summary>
    /// What a wagon of <paramref name="wagonType"/> (1 reserve, 2 coupe, 3 SV) sells for: a reserve
    /// wagon its price times 0.3 in single precision, truncated; the others a fixed amount.
    /// </summary>
    public static int SalePrice(int wagonType, int reservePrice) => wagonType switch
    {
        1 => (int)(reservePrice * ReserveSaleShare),
        2 or 3 => PremiumWagonSale,
        _ => throw new ArgumentOutOfRangeException(nameof(wagonType), wagonType, "wagon types are 1 to 3"),
    };

    /// <summary>
    /// What the shop cannot live with: lists of the wrong length, negative prices, and a coupe or SV
    /// wagon that costs no more than it sells for (buying and selling it again would print money).
    /// Empty when all is well.
    /// </summary>
    public static List<string> Problems(GamePrices p)
    {
        var problems = new List<string>();
        void Length(string name, List<int> list, int wanted, bool atLeast = false)
        {
            if (atLeast ? list.Count < wanted : list.Count != wanted)
                problems.Add($"{name} has {list.Count} prices, not {(atLeast ? "at least " : "")}{wanted}");
            if (list.Any(v => v < 0)) problems.Add($"{name} has a negative price");
        }
        Length("pricesEngine", p.pricesEngine, LevelCount);
        Length("pricesStop", p.pricesStop, LevelCount);
        Length("pricesBrake", p.pricesBrake, LevelCount);
        Length("pricesWagons", p.pricesWagons, WagonTypeCount);
        Length("pricesTrain", p.pricesTrain, 1, atLeast: true);
        for (int type = 2; type <= WagonTypeCount && type <= p.pricesWagons.Count; type++)
            if (p.pricesWagons[type - 1] <= PremiumWagonSale)
                problems.Add($"pricesWagons[{type - 1}] {p.pricesWagons[type - 1]} must exceed its sale price {PremiumWagonSale}");
        return problems;
    }
}
