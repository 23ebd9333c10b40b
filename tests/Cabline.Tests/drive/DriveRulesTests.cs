/*
 * Checks the DriveRules functions on plain numbers and records, with no scene, frames or global
 * state, so the tests need no reset and can run in any order.
 */
using Cabline.Game.Drive;
using Cabline.Game.Model;

namespace Cabline.Tests.Drive;

/// <summary>The motion's small rules: top speeds, settling at the lever, the emergency loss and the distance.</summary>
public class DriveRulesTests
{
    private static readonly Train.Engine Engine = new() { highSpeedLimit = 140 };

    /// <summary>
    /// The sum is capped, not the gain: 139.8 + 0.3 would be 140.1 and becomes 140, and a speed
    /// already at 150 is pulled down.
    /// </summary>
    [Theory]
    // speed, gain, after the gain
    [InlineData(100f, 0.3f, 100.3f)]
    [InlineData(139.8f, 0.3f, 140f)]   // at or above the top speed it is held there
    [InlineData(139.7f, 0.3f, 140f)]
    [InlineData(150f, 0.3f, 140f)]
    public void A_gain_stops_at_the_engine_levels_top_speed(float speed, float gain, float after) =>
        Assert.Equal(after, DriveRules.AfterGain(speed, gain, Engine), 4);

    [Theory]
    [InlineData(1, 120.2f, 120f)]
    [InlineData(1, 120f, 120f)]
    [InlineData(1, 119f, 119f)]
    [InlineData(2, 160f, 160f)]   // trains 2 and 3 are held only by their engine
    [InlineData(3, 190f, 190f)]
    public void Train_1_is_cut_back_to_120(int train, float speed, float after) =>
        Assert.Equal(after, DriveRules.CappedForTrain(train, speed));

    /// <summary>
    /// The limit itself counts: 62 − 60 = 2 is settling, 2.1 is not.
    /// </summary>
    [Theory]
    [InlineData(62f, 60f, true)]
    [InlineData(62.1f, 60f, false)]
    [InlineData(80f, 60f, false)]
    public void A_loss_within_2_of_the_held_lever_is_settling(float speed, float lever, bool settling) =>
        Assert.Equal(settling, DriveRules.IsSettling(speed, lever));

    [Fact]
    public void The_emergency_loss_is_the_levels_loss_less_the_load() =>
        Assert.Equal(1.21f, DriveRules.EmergencyLoss(new Train.Brake { emergencyStop = 1.3f }, 0.09f), 5);

    /// <summary>
    /// Metres to kilometres by dropping the fraction; rounding down would turn −1500 into −2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(999.9f, 0)]
    [InlineData(1000f, 1)]
    [InlineData(25999f, 25)]
    [InlineData(-1500f, -1)]   // truncated toward zero
    public void Whole_kilometres_of_a_place(float z, int km) =>
        Assert.Equal(km, DriveRules.WholeKm(z));

    [Fact]
    public void A_prefs_copy_has_every_field_and_is_its_own_record()
    {
        // No field is left at zero, so one that the copy missed would show up as its default.
        var p = new Train.Prefs { wagonReserve = 3, wagonCoupe = 2, wagonSV = 1, currentEngine = 2, currentStop = 1, currentBrake = 3 };
        var copy = DriveRules.CopyPrefs(p);
        Assert.NotSame(p, copy);
        Assert.Equal((3, 2, 1, 2, 1, 3), (copy.wagonReserve, copy.wagonCoupe, copy.wagonSV, copy.currentEngine, copy.currentStop, copy.currentBrake));
        // Only the wagons are added, 3 + 2 + 1; the engine, stop and brake levels stay out.
        Assert.Equal(6, DriveRules.WagonCount(copy));
    }
}
