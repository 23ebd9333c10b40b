/*
 * Tests the game's data file from both sides: the shipped resource must parse, break no rule and
 * hold no unread key, and deliberately damaged data must be reported. Parse turns text into
 * GameData, Problems lists broken rules as messages, and UnreadKeys lists the paths of keys that
 * nothing reads. Rule tests change a freshly parsed copy in memory, while the tests of keys and
 * shape pass short JSON texts.
 */
using Cabline.Game.Model;

namespace Cabline.Tests.Model;

/// <summary>The built-in data file parses, every value in it is read, and it keeps the rules the drive, the shop and the missions depend on.</summary>
public class GameDataTests
{
    /// <summary>
    /// Parses anew on each call, so a test may change the result without affecting another test.
    /// </summary>
    private static GameData Shipped() => GameDataFile.Parse(GameDataFile.ReadResource());

    [Fact]
    public void The_shipped_file_parses_and_breaks_no_rule()
    {
        var data = Shipped();
        Assert.Empty(GameDataFile.Problems(data));
        Assert.Equal(3, data.allPrefs.Count);
        Assert.Equal(4, data.allEngine.Count);
        Assert.Equal(4, data.allStop.Count);
        Assert.Equal(4, data.allBrake.Count);
        Assert.Equal(3, data.passPrice.Count);
        Assert.Equal((50f, 50f, 100f), (data.startConst, data.destroyConst, data.oncomingTrainSpeed));
        // Load is what the game calls; it must not refuse the file either.
        Assert.NotNull(GameDataFile.Load());
    }

    [Fact]
    public void Band_limits_ascend_and_every_brake_beats_the_heaviest_load()
    {
        // These limits are tested directly on the values, independently of Problems, so a rule
        // lost from that check would still be caught here for the shipped file.
        var data = Shipped();
        foreach (var e in data.allEngine)
        {
            Assert.True(e.slowSpeedLimit < e.middleSpeedLimit && e.middleSpeedLimit < e.highSpeedLimit);
        }
        // The comparison is strict: a loss of exactly 0.3 is too weak, as the "heaviest load" case
        // in BrokenData also shows.
        foreach (var s in data.allStop)
            Assert.All(new[] { s.slowStop, s.middleStop, s.highStop }, loss => Assert.True(loss > 0.3f, $"loss {loss}"));
        Assert.All(data.allBrake, b => Assert.True(b.emergencyStop > 0.3f));
        Assert.All(data.allPrefs, p => Assert.True(p.wagonReserve >= 1));
    }

    [Fact]
    public void Trains_2_and_3_can_pass_150_at_the_top_engine_levels_and_train_1_tops_out_at_120()
    {
        // Engine levels are indexed from 0, so 3 and 2 are the top two of four. Both must exceed
        // 150 strictly, while level 0 may equal 120.
        var data = Shipped();
        Assert.True(data.allEngine[3].highSpeedLimit > 150f);
        Assert.True(data.allEngine[2].highSpeedLimit > 150f);
        Assert.True(data.allEngine[0].highSpeedLimit >= 120f);
    }

    [Fact]
    public void Garage_prices_never_let_a_wagon_sell_for_more_than_it_costs()
    {
        // Index 0 is the reserve wagon, which needs no check because 30 % of a positive price is
        // below that price. The flat 100000 could exceed the price of the other two, so they are
        // compared.
        var wagons = Shipped().prices.pricesWagons;
        Assert.Equal(3, wagons.Count);
        // A reserve wagon sells for 30 % of its price; coupe and SV wagons for a flat 100000.
        Assert.True(wagons[1] > 100000 && wagons[2] > 100000);
        Assert.Single(Shipped().prices.pricesTrain);
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with an edit that breaks one rule, often
    /// right at its limit: a middle limit equal to the slow one is not ascending, a price of 100000
    /// does not exceed the sale price, and engine level 4 lies just past 0 to 3. Ten coupe wagons
    /// are too many because at least one reserve wagon comes on top. NaN has its own row since it
    /// is neither below nor above any bound, so plain range comparisons would let it pass.
    /// </summary>
    public static TheoryData<string, Action<GameData>> BrokenData => new()
    {
        { "not ascending", d => d.allEngine[1].middleSpeedLimit = d.allEngine[1].slowSpeedLimit },
        { "not ascending", d => d.allEngine[0].highSpeedLimit = d.allEngine[0].middleSpeedLimit - 1 },
        { "heaviest load", d => d.allStop[2].highStop = 0.3f },
        { "heaviest load", d => d.allBrake[0].emergencyStop = 0.25f },
        { "trains, not 3", d => d.allPrefs.RemoveAt(2) },
        { "levels, not 4", d => d.allEngine.RemoveAt(0) },
        { "levels, not 4", d => d.allStop.Add(new Train.Stop { slowStop = 1, middleStop = 1, highStop = 1 }) },
        { "reserve wagon", d => d.allPrefs[1].wagonReserve = 0 },
        { "more than 10 wagons", d => d.allPrefs[0].wagonCoupe = 10 },
        { "is not a level", d => d.allPrefs[2].currentEngine = 4 },
        { "fares, not 3", d => d.passPrice.Add(1) },
        { "gain that is not positive", d => d.allEngine[3].highSpeed = 0 },
        { "first stretch", d => d.buildAhead = 1000 },
        { "emergencyStopCost", d => d.allBrake[1].emergencyStopCost = -0.1f },
        { "emergencyStopCost", d => d.allBrake[3].emergencyStopCost = 1.2f },
        { "emergencyStopCost", d => d.allBrake[0].emergencyStopCost = float.NaN },
        // The shop's and the missions' rules are part of the same check.
        { "prices: pricesWagons[2] 100000 must exceed its sale price", d => d.prices.pricesWagons[2] = 100000 },
        { "prices: pricesStop has 3 prices, not 4", d => d.prices.pricesStop.RemoveAt(3) },
        { "missionLimits: 19 targets, not one for each of the 20 missions", d => d.missionLimits.RemoveAt(0) },
        { "missionLimits: mission 7 has the target 0", d => d.missionLimits[6] = 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void Every_broken_rule_is_named(string expected, Action<GameData> breakIt)
    {
        var data = Shipped();
        breakIt(data);
        var problems = GameDataFile.Problems(data);
        // Contains rather than an exact list, because one edit may break more than one rule.
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// A misspelt key would otherwise go unnoticed, with its value never reaching the game.
    /// </summary>
    [Fact]
    public void Every_value_of_the_shipped_file_is_read()
    {
        Assert.Empty(GameDataFile.UnreadKeys(GameDataFile.ReadResource()));
    }

    /// <summary>
    /// Paths join names with dots and give list positions from 0, so the second engine's key is
    /// "allEngine[1].slowSped". Names match by case, which is why "WagonSV" is unread.
    /// </summary>
    [Theory]
    [InlineData("{ \"startConts\": 50 }", "startConts")]
    [InlineData("{ \"allEngine\": [ { \"slowSpeed\": 1 }, { \"slowSped\": 1 } ] }", "allEngine[1].slowSped")]
    [InlineData("{ \"prices\": { \"pricesTrian\": [1] } }", "prices.pricesTrian")]
    [InlineData("{ \"allPrefs\": [ { \"WagonSV\": 1 } ] }", "allPrefs[0].WagonSV")]
    public void A_key_that_nothing_reads_is_named_by_its_path(string json, string path)
    {
        Assert.Equal(new[] { path }, GameDataFile.UnreadKeys(json));
    }

    /// <summary>
    /// A key that starts with an underscore is a note, at the top level and inside nested objects
    /// alike.
    /// </summary>
    [Fact]
    public void Notes_are_not_unread_keys()
    {
        Assert.Empty(GameDataFile.UnreadKeys("{ \"_note\": \"why\", \"prices\": { \"_why\": 1, \"pricesTrain\": [1] } }"));
    }

    /// <summary>
    /// Covers truncated text, a wrong root and a member of the wrong type; all three must surface
    /// as InvalidDataException, so a caller needs to handle just one type.
    /// </summary>
    [Theory]
    [InlineData("{ \"startConst\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"allEngine\": 5 }")]
    public void Text_that_is_not_the_data_shape_is_refused_with_the_file_named(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => GameDataFile.Parse(json));
        Assert.Contains("gamedata.json", e.Message);
    }

    [Fact]
    public void Comments_and_notes_in_the_file_are_skipped()
    {
        var data = GameDataFile.Parse("// a note\n{ \"_note\": \"why\", \"startConst\": 60, /* more */ \"passPrice\": [1, 2, 3] }");
        Assert.Equal(60f, data.startConst);
        Assert.Equal(new[] { 1, 2, 3 }, data.passPrice);
    }
}
