using Cabline.Game.Drive;
using Cabline.Game.Missions;
using Cabline.Game.Model;

namespace Cabline.Tests.Missions;

public sealed class MissionRulesTests
{
    [Theory]
    [InlineData(1, MissionRule.Add)]
    [InlineData(2, MissionRule.Distance)]
    [InlineData(3, MissionRule.Add)]
    [InlineData(4, MissionRule.Compare)]
    [InlineData(5, MissionRule.Add)]
    [InlineData(6, MissionRule.Add)]
    [InlineData(7, MissionRule.Add)]
    [InlineData(8, MissionRule.Compare)]
    [InlineData(9, MissionRule.Compare)]
    [InlineData(10, MissionRule.Compare)]
    [InlineData(11, MissionRule.Add)]
    [InlineData(12, MissionRule.Add)]
    [InlineData(13, MissionRule.Compare)]
    [InlineData(14, MissionRule.Add)]
    [InlineData(15, MissionRule.Compare)]
    [InlineData(16, MissionRule.Add)]
    [InlineData(17, MissionRule.Compare)]
    [InlineData(18, MissionRule.Distance)]
    [InlineData(19, MissionRule.Add)]
    [InlineData(20, MissionRule.Compare)]
    public void Each_mission_counts_by_its_rule(int mission, MissionRule rule) => Assert.Equal(rule, MissionRules.RuleOf(mission));

    // mission, stored value, stored baseline, reported, target, stored km →
    // counted, progress shown, completed, value and baseline afterwards
    [Theory]
    // Add: the report is added; the target reached completes.
    [InlineData(1, 0, -1, 1, 5, 0, true, 1, false, 1, -1)]
    [InlineData(1, 4, -1, 1, 5, 0, true, 5, true, 5, -1)]
    [InlineData(3, 4900, -1, 300, 5000, 0, true, 5200, true, 5200, -1)]
    [InlineData(5, 3, -1, 1, 15, 0, true, 4, false, 4, -1)]
    // Compare: below the target nothing changes but the report is shown; at or above it is stored.
    [InlineData(8, 0, -1, 149, 150, 0, false, 149, false, 0, -1)]
    [InlineData(8, 0, -1, 150, 150, 0, true, 150, true, 150, -1)]
    [InlineData(8, 0, -1, 171, 150, 0, true, 171, true, 171, -1)]
    [InlineData(15, 0, -1, 5, 6, 0, false, 5, false, 0, -1)]
    [InlineData(15, 0, -1, 6, 6, 0, true, 6, true, 6, -1)]
    [InlineData(9, 0, -1, 99999, 100000, 0, false, 99999, false, 0, -1)]
    // Distance: the first report takes the stored total as its baseline; driving before does not count.
    [InlineData(2, 0, -1, 123, 10, 123, true, 0, false, 0, 123)]
    [InlineData(2, 0, 123, 132, 10, 132, true, 9, false, 9, 123)]
    [InlineData(2, 9, 123, 133, 10, 133, true, 10, true, 10, 123)]
    [InlineData(18, 0, -1, 500, 100000, 500, true, 0, false, 0, 500)]
    // A baseline of 0 is a real baseline (a first report at 0 km), not "none yet".
    [InlineData(2, 3, 0, 7, 10, 7, true, 7, false, 7, 0)]
    public void A_report_changes_the_record_as_its_rule_says(int mission, int value, int baseline, int reported, int target, int storedKm,
        bool counted, int progress, bool completed, int valueAfter, int baselineAfter)
    {
        var record = new MissionRecord { value = value, tempvalue = baseline };

        var step = MissionRules.Apply(record, mission, reported, target, storedKm);

        Assert.Equal(new MissionStep(counted, progress, completed), step);
        Assert.Equal((completed, valueAfter, baselineAfter), (record.completed, record.value, record.tempvalue));
    }

    // The targets are the numbers the texts name; missions whose text names none complete at once.
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(3, 5000)]
    [InlineData(4, 1)]
    [InlineData(5, 15)]
    [InlineData(6, 1)]
    [InlineData(7, 5)]
    [InlineData(8, 150)]
    [InlineData(9, 100000)]
    [InlineData(10, 10)]
    [InlineData(11, 3)]
    [InlineData(12, 5)]
    [InlineData(13, 500000)]
    [InlineData(14, 1)]
    [InlineData(15, 6)]
    [InlineData(16, 50000)]
    [InlineData(17, 1000000)]
    [InlineData(18, 100000)]
    [InlineData(19, 500)]
    [InlineData(20, 5000000)]
    public void The_data_file_holds_the_target_each_text_names(int mission, int target)
    {
        var data = GameDataFile.Load();
        Assert.Equal(MissionController.MissionCount, data.missionLimits.Count);
        Assert.Equal(target, data.missionLimits[mission - 1]);
        Assert.False(data.missionDebugMode);
    }
}
