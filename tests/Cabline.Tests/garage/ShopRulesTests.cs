/*
 * Checks the shop's rules as plain functions, without a scene: SalePrice, Lookup, the Wallet
 * limits, NumberIn and the Problems check on price data. Most are tables of inputs and results
 * that sit on the borders of a rule. The later tests run the built-in price data through the same
 * check and against the game's texts and earnings. The last group breaks a valid price set in one
 * place at a time and expects a message that names the fault.
 */
using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Game.Garage;
using Cabline.Game.I18n;

namespace Cabline.Tests.Garage;

/// <summary>The shop's arithmetic: sale prices, price lookup, the wallet's limits and what the price data must satisfy.</summary>
public sealed class ShopRulesTests
{
    /// <summary>
    /// The reserve price is cut, not rounded, after the multiplication: 7 gives 2.1 and so 2, and 3
    /// gives 0.9 and so 0. Types 2 and 3 ignore the reserve price and bring 100000.
    /// </summary>
    [Theory]
    [InlineData(1, 5000, 1500)]
    [InlineData(1, 8000, 2400)]
    [InlineData(1, 7, 2)]
    [InlineData(1, 3, 0)]
    [InlineData(1, 0, 0)]
    // Single precision: 16785252 × 0.3 is 5035575.6, but the float product rounds up to 5035576.
    [InlineData(1, 16785252, 5035576)]
    [InlineData(2, 1, 100000)]
    [InlineData(2, 150000, 100000)]
    [InlineData(3, 999999, 100000)]
    public void A_reserve_wagon_sells_for_three_tenths_in_single_precision_and_the_others_for_a_fixed_amount(int type, int reservePrice, int sale)
    {
        Assert.Equal(sale, ShopPrices.SalePrice(type, reservePrice));
    }

    /// <summary>
    /// 0 and 4 are the neighbours of the valid types 1 to 3. They throw, so a wrong type cannot
    /// pass for a sale worth 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void There_is_no_sale_price_for_a_type_that_is_no_wagon(int type)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ShopPrices.SalePrice(type, 5000));
    }

    /// <summary>
    /// The outer position is the category and the inner one the entry. The nonzero prices all
    /// differ, so a lookup in the wrong list shows up in the result.
    /// </summary>
    private static readonly IReadOnlyList<IReadOnlyList<int>> Lists = new List<List<int>>
    {
        new() { 0, 0, 500, 900 }, new() { 0, 0, 400, 800 }, new() { 50, 150001, 250000 }, new() { 0, 0, 300, 700 }, new() { 1000000 },
    };

    /// <summary>
    /// A null means there is no such price, which differs from a price of 0. The null rows step
    /// just outside the lists on both sides, such as entry 4 of a list of four, and must not throw.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 500)]
    [InlineData(0, 3, 900)]
    [InlineData(2, 1, 150001)]
    [InlineData(3, 2, 300)]
    [InlineData(4, 0, 1000000)]
    [InlineData(0, 4, null)]
    [InlineData(0, -1, null)]
    [InlineData(4, 1, null)]
    [InlineData(5, 0, null)]
    [InlineData(-1, 0, null)]
    public void Prices_are_looked_up_by_category_number_and_entry(int category, int num, int? price)
    {
        Assert.Equal(price, ShopPrices.Lookup(Lists, category, num));
    }

    /// <summary>
    /// On a refusal the out value is the unchanged wallet. A price of -1 is refused because paying
    /// it would raise 5 to 6. In the int.MinValue row a plain subtraction would wrap to 1 and look
    /// payable.
    /// </summary>
    [Theory]
    [InlineData(3000, 3000, true, 0)]
    [InlineData(2999, 3000, false, 2999)]
    [InlineData(1000000, 1000000, true, 0)]
    [InlineData(999999, 1000000, false, 999999)]
    [InlineData(0, 0, true, 0)]
    [InlineData(5, -1, false, 5)]
    [InlineData(-5, 0, false, -5)]
    [InlineData(int.MinValue, int.MaxValue, false, int.MinValue)]
    [InlineData(int.MaxValue, int.MaxValue, true, 0)]
    public void A_payment_never_takes_the_wallet_below_zero(int wallet, int price, bool paid, int left)
    {
        Assert.Equal(paid, Wallet.CanPay(wallet, price, out int after));
        Assert.Equal(left, after);
    }

    /// <summary>
    /// Both ends are clamped: int.MaxValue - 5 plus 100000 stops at int.MaxValue instead of
    /// wrapping, and -10 plus 5 gives 0 rather than -5.
    /// </summary>
    [Theory]
    [InlineData(0, 1500, 1500)]
    [InlineData(4400, 0, 4400)]
    [InlineData(int.MaxValue - 5, 100000, int.MaxValue)]
    [InlineData(-10, 5, 0)]
    [InlineData(10, -20, 0)]
    public void A_credit_stays_between_zero_and_the_largest_amount(int wallet, int amount, int after)
    {
        Assert.Equal(after, Wallet.Credited(wallet, amount));
    }

    /// <summary>
    /// The digits may stand before a suffix, as in wagon3_buy, and are read together, so wagon10 is
    /// 10 and not 1. No digits, or a number too large for an int, gives null instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("engine3", 3)]
    [InlineData("wagon3_buy", 3)]
    [InlineData("wagon10", 10)]
    [InlineData("stop1", 1)]
    [InlineData("wagon_add", null)]
    [InlineData("", null)]
    [InlineData("wagon99999999999", null)]
    public void The_item_number_is_every_digit_of_the_button_name(string name, int? number)
    {
        Assert.Equal(number, PressedButton.NumberIn(name));
    }

    [Fact]
    public void The_built_in_prices_satisfy_the_shop()
    {
        Assert.Empty(ShopPrices.Problems(GameDataFile.Load().prices));
    }

    /// <summary>
    /// The price must appear as plain digits directly followed by the dollar sign; a thousands
    /// separator in a text would fail. A change to the price data therefore needs the same change
    /// in each language.
    /// </summary>
    [Fact]
    public void Train_three_costs_what_its_purchase_question_names_in_every_language()
    {
        int price = GameDataFile.Load().prices.pricesTrain[0];
        foreach (var text in LanguageController.buyTrainS) Assert.Contains(price + "$", text);
    }

    [Fact]
    public void The_first_paid_upgrade_needs_more_than_the_starting_money_and_train_three_much_more()
    {
        var p = GameDataFile.Load().prices;
        // Index 2 is level 3 of each part. Level 2 and the SV wagon are left out of the
        // comparison.
        int cheapest = new[] { p.pricesEngine[2], p.pricesStop[2], p.pricesBrake[2], p.pricesWagons[0], p.pricesWagons[1] }.Min();
        // The starting wallet is 3000 and a station pays 2100 … 3700 with train 1: a few stations.
        Assert.InRange(cheapest, 3000 + 3700, 3000 + 4 * 2100);
        Assert.True(p.pricesTrain[0] > 10 * p.pricesEngine[3], "train 3 should be the long-term goal");
    }

    /// <summary>
    /// Builds a new set per call, because the broken cases change the lists in place. 100001 is the
    /// smallest coupe or SV price above the sale price of 100000.
    /// </summary>
    private static GamePrices Sound() => new()
    {
        pricesEngine = new() { 0, 0, 1, 2 }, pricesStop = new() { 0, 0, 1, 2 }, pricesBrake = new() { 0, 0, 1, 2 },
        pricesWagons = new() { 10, 100001, 100001 }, pricesTrain = new() { 5 },
    };

    public static TheoryData<string, Action<GamePrices>, string> Broken => new()
    {
        { "engine list short", p => p.pricesEngine.RemoveAt(3), "pricesEngine has 3 prices" },
        { "stop list long", p => p.pricesStop.Add(5), "pricesStop has 5 prices" },
        { "negative brake price", p => p.pricesBrake[2] = -1, "pricesBrake has a negative price" },
        { "no train price", p => p.pricesTrain.Clear(), "pricesTrain has 0 prices, not at least 1" },
        { "coupe at its sale price", p => p.pricesWagons[1] = 100000, "pricesWagons[1] 100000 must exceed" },
        { "SV below its sale price", p => p.pricesWagons[2] = 99999, "pricesWagons[2] 99999 must exceed" },
        { "two wagon types", p => p.pricesWagons.RemoveAt(2), "pricesWagons has 2 prices" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_price_data_is_named(string what, Action<GamePrices> breakIt, string problem)
    {
        // The untouched set must give no problems first, so what is found below comes from breakIt
        // alone.
        Assert.Empty(ShopPrices.Problems(Sound()));
        var p = Sound();
        breakIt(p);
        var problems = ShopPrices.Problems(p);
        // One break may produce several messages, so it is enough that one contains the expected
        // fragment; on failure the full list is printed.
        Assert.True(problems.Any(x => x.Contains(problem, StringComparison.Ordinal)), $"{what}: {string.Join("; ", problems)}");
    }
}
