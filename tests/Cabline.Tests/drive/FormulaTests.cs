using Cabline.Game.Drive;
using Cabline.Game.Model;

namespace Cabline.Tests.Drive;

/// <summary>The drive's rules on their own, without a scene: passengers, fares and fines, load, bands, block layout, pacing.</summary>
public class FormulaTests
{
    private static Train.Prefs Wagons(int reserve, int coupe, int sv, int engine = 0) =>
        new() { wagonReserve = reserve, wagonCoupe = coupe, wagonSV = sv, currentEngine = engine };

    [Theory]
    // Without SV wagons: 70 % per reserve wagon and 30 % per coupe wagon of the boarding.
    [InlineData(300, 4, 0, 0, 840, 0, 0)]
    [InlineData(200, 1, 0, 0, 140, 0, 0)]
    [InlineData(349, 3, 2, 0, 732, 209, 0)]    // 1047 × 0.7 = 732.9, 698 × 0.3 = 209.4: truncated
    [InlineData(250, 0, 3, 0, 0, 225, 0)]
    // With an SV wagon the shares per wagon are a half, a third and a fifth, in whole divisions.
    [InlineData(300, 4, 0, 1, 600, 0, 60)]
    [InlineData(301, 3, 1, 2, 451, 100, 120)]  // 903 / 2, 301 / 3, 602 / 5
    public void Passengers_by_wagon_type(int boarding, int reserve, int coupe, int sv, int expReserve, int expCoupe, int expSv)
    {
        var pass = Boarding.PassengersFor(boarding, Wagons(reserve, coupe, sv));
        Assert.Equal((expReserve, expCoupe, expSv), (pass.wagonReservePass, pass.wagonCoupePass, pass.wagonSVPass));
    }

    [Theory]
    [InlineData(0, 0.8f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.1f)]
    [InlineData(4, 0f)]
    [InlineData(9, 0f)]
    [InlineData(-1, 0f)]
    public void Emergency_fine_share_by_brake_level_of_the_shipped_data(int level, float share) =>
        Assert.Equal(share, Fares.EmergencyFactor(level, GameDataFile.Load().allBrake));

    [Fact]
    public void Emergency_fine_share_is_the_configured_cost_of_the_level_and_a_missed_station_costs_one_and_a_half()
    {
        var brakes = new List<Train.Brake> { new() { emergencyStopCost = 0.25f }, new() { emergencyStopCost = 0.6f } };
        Assert.Equal(0.25f, Fares.FineFactor(false, 0, brakes));
        Assert.Equal(0.6f, Fares.FineFactor(false, 1, brakes));
        Assert.Equal(0f, Fares.FineFactor(false, 2, brakes));
        Assert.Equal(1.5f, Fares.FineFactor(true, 0, brakes));
        Assert.Equal(1.5f, Fares.FineFactor(true, 7, brakes));
    }

    [Theory]
    [InlineData(0.8f, 584)]
    [InlineData(0.3f, 219)]
    [InlineData(0.1f, 73)]
    [InlineData(1.5f, 1095)]
    [InlineData(0f, 0)]
    public void A_fine_is_the_share_of_the_last_boardings_fares_truncated(float factor, int fine)
    {
        // 100 × 5 + 10 × 15 + 2 × 40 = 730 in fares.
        var pass = new Train.Pass { wagonReservePass = 100, wagonCoupePass = 10, wagonSVPass = 2 };
        Assert.Equal(730, Fares.Total(pass, new[] { 5, 15, 40 }));
        Assert.Equal(fine, Fares.Fine(factor, pass, new[] { 5, 15, 40 }));
    }

    [Theory]
    [InlineData(5000, 584, 4416)]
    [InlineData(584, 584, 0)]
    [InlineData(100, 1095, 0)]   // a fine never makes the wallet negative
    [InlineData(0, 73, 0)]
    [InlineData(300, 0, 300)]
    public void The_wallet_after_a_fine(int money, int fine, int after) =>
        Assert.Equal(after, Fares.AfterFine(money, fine));

    [Theory]
    [InlineData(3, 0, 0, 0.35f, 0.09f)]
    [InlineData(10, 0, 0, 0.35f, 0.30f)]
    [InlineData(5, 3, 2, 0.55f, 0.30f)]
    // A load above the slow-band gain is held 0.1 below it, so a heavy train can still move off.
    [InlineData(10, 0, 0, 0.25f, 0.15f)]
    [InlineData(4, 4, 0, 0.2f, 0.1f)]
    public void Load_term_is_three_hundredths_per_wagon_capped_below_the_slow_gain(int r, int c, int s, float slowSpeed, float expected)
    {
        var engines = new List<Train.Engine> { new() { slowSpeed = slowSpeed } };
        Assert.Equal(expected, DriveRules.LoadTerm(Wagons(r, c, s), engines), 5);
    }

    private static readonly Train.Engine BandEngine = new() { slowSpeedLimit = 40, middleSpeedLimit = 80, highSpeedLimit = 120, slowSpeed = 0.5f, middleSpeed = 0.4f, highSpeed = 0.3f };
    private static readonly Train.Stop BandStop = new() { slowStop = 0.9f, middleStop = 0.8f, highStop = 0.7f };
    private const float BandLoad = 0.1f;

    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(39.9f, 0.4f)]
    [InlineData(40f, 0.3f)]
    [InlineData(79.99f, 0.3f)]
    [InlineData(80f, 0.2f)]
    [InlineData(119.9f, 0.2f)]
    [InlineData(120f, -7f)]   // at or above the top speed the step of the frame before stays
    [InlineData(135f, -7f)]
    public void Acceleration_gain_by_band_less_the_load(float speed, float expected)
    {
        Assert.Equal(expected, DriveRules.Gain(BandEngine, speed, BandLoad, -7f), 5);
    }

    [Theory]
    [InlineData(0f, 0.8f)]
    [InlineData(39.9f, 0.8f)]
    [InlineData(40f, 0.7f)]
    [InlineData(80f, 0.6f)]
    [InlineData(119.9f, 0.6f)]
    [InlineData(120f, -7f)]
    public void Braking_loss_by_the_engines_bands_less_the_load(float speed, float expected)
    {
        Assert.Equal(expected, DriveRules.BrakeLoss(BandEngine, BandStop, speed, BandLoad, -7f), 5);
    }

    /// <summary>A random source that hands out the given values in order and checks each is within the asked bounds.</summary>
    private static Func<int, int, int> Scripted(params int[] values)
    {
        var queue = new Queue<int>(values);
        return (min, max) =>
        {
            int v = queue.Dequeue();
            Assert.InRange(v, min, max);
            return v;
        };
    }

    [Theory]
    // row r, then the piece draw, then the side draw (0 left at −46, 1 right at 32) where there is one
    [InlineData(6, new[] { 0, 1 }, 1, 0f, false)]         // r 0 … 4 mid-cycle: a piece over the line (0 or 1), x 0
    [InlineData(34, new[] { 4, 0 }, 0, 0f, false)]
    [InlineData(5, new[] { 3, 6, 0 }, 6, -46f, false)]    // r 0 … 4 near a station: a house at the side
    [InlineData(35, new[] { 0, 9, 1 }, 9, 32f, false)]
    [InlineData(20, new[] { 5, 9 }, 9, -13f, true)]       // r 5: oncoming train 9 on the other line
    [InlineData(20, new[] { 5, 10 }, 10, -15f, true)]
    [InlineData(20, new[] { 6, 15 }, 15, 90f, false)]     // r 6 … 14: a hill far out
    [InlineData(20, new[] { 14, 16 }, 16, 90f, false)]
    [InlineData(20, new[] { 15, 1 }, 22, 32f, false)]     // r 15: the windmill (no piece draw)
    [InlineData(20, new[] { 16, 10, 0 }, 10, -46f, false)]
    [InlineData(20, new[] { 19, 14, 1 }, 14, 32f, false)]
    [InlineData(20, new[] { 20, 3, 0 }, 3, -46f, false)]  // r 20 … 59: trees
    [InlineData(20, new[] { 59, 5, 1 }, 5, 32f, false)]
    [InlineData(20, new[] { 60, 17, 0 }, 17, -46f, false)] // r 60 … 99: more trees
    [InlineData(37, new[] { 99, 21, 1 }, 21, 32f, false)]
    public void Scenery_block_table(int a, int[] draws, int piece, float x, bool oncoming)
    {
        var choice = TrackRules.ChooseScenery(a, Scripted(draws));
        Assert.Equal(new SceneryChoice(piece, x, oncoming), choice);
    }

    [Fact]
    public void Pieces_over_the_line_appear_only_in_blocks_6_to_34()
    {
        for (int a = 2; a <= 37; a++)
        {
            var choice = TrackRules.ChooseScenery(a, (min, max) => min == 0 && max == 99 ? 0 : min);
            bool overTheLine = choice.x == 0f;
            Assert.Equal(a is >= 6 and <= 34, overTheLine);
            Assert.Equal(overTheLine, choice.piece is 0 or 1);
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(38, true)]
    [InlineData(39, true)]
    [InlineData(41, true)]
    [InlineData(78, true)]
    [InlineData(79, true)]
    [InlineData(401, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(37, false)]
    [InlineData(40, false)]
    [InlineData(42, false)]
    public void Blocks_1_38_and_39_of_every_cycle_are_empty(int n, bool empty) =>
        Assert.Equal(empty, TrackRules.IsEmptyBlock(n));

    [Theory]
    [InlineData(120f, 0.1f, 0.2f)]
    [InlineData(80.5f, 0.1f, 0.2f)]
    [InlineData(80f, 0.3f, 0.4f)]
    [InlineData(61f, 0.3f, 0.4f)]
    [InlineData(60f, 0.5f, 0.6f)]
    [InlineData(40f, 0.6f, 0.8f)]
    [InlineData(20f, 0.8f, 1.0f)]
    [InlineData(0f, 0.8f, 1.0f)]
    public void Building_pace_follows_the_speed(float speed, float rail, float block)
    {
        Assert.Equal(rail, TrackRules.RailWait(speed));
        Assert.Equal(block, TrackRules.BlockWait(speed));
    }
}
