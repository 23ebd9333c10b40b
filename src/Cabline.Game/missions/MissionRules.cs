using Cabline.Game.Model;

namespace Cabline.Game.Missions;

/// <summary>How a mission turns a report into progress.</summary>
public enum MissionRule
{
    /// <summary>The reported amount is added to the progress (stops, passengers, presses, wagons bought).</summary>
    Add,

    /// <summary>The progress is the reported kilometre total minus the total at the mission's first report.</summary>
    Distance,

    /// <summary>The reported value is held against the target; it is stored only once it reaches it.</summary>
    Compare,
}

/// <summary>What one report did to a mission record.</summary>
public readonly record struct MissionStep(bool Counted, int Progress, bool Completed);

/// <summary>
/// The counting rules of the twenty missions, apart from the store and the screens: which rule a
/// mission follows and what a report does to its record.
/// </summary>
public static class MissionRules
{
    public static MissionRule RuleOf(int mission) => mission switch
    {
        2 or 18 => MissionRule.Distance,
        4 or 8 or 9 or 10 or 13 or 15 or 17 or 20 => MissionRule.Compare,
        _ => MissionRule.Add,
    };

    /// <summary>
    /// Applies a report of <paramref name="reported"/> to the open record <paramref name="record"/>
    /// of <paramref name="mission"/>, changing it in place. A compare report below the target leaves
    /// the record as it was and is not counted (nothing is to be stored); its progress is the value
    /// reported. <paramref name="storedKm"/> is the stored kilometre total, the baseline a distance
    /// mission takes at its first report.
    /// </summary>
    public static MissionStep Apply(MissionRecord record, int mission, int reported, int target, int storedKm)
    {
        switch (RuleOf(mission))
        {
            case MissionRule.Compare:
                if (reported < target) return new MissionStep(false, reported, false);
                record.value = reported;
                break;
            case MissionRule.Distance:
                if (record.tempvalue == -1) record.tempvalue = storedKm;
                record.value = reported - record.tempvalue;
                break;
            default:
                record.value += reported;
                break;
        }
        if (record.value >= target) record.completed = true;
        return new MissionStep(true, record.value, record.completed);
    }

    /// <summary>
    /// What the missions cannot live with: a target for each of the twenty missions, and no target
    /// below 1 (such a mission would count as done before the player did anything). Empty when all is well.
    /// </summary>
    public static List<string> Problems(IReadOnlyList<int> targets)
    {
        var problems = new List<string>();
        if (targets.Count != StoreKeys.MissionCount)
            problems.Add($"{targets.Count} targets, not one for each of the {StoreKeys.MissionCount} missions");
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] < 1) problems.Add($"mission {i + 1} has the target {targets[i]}, not 1 or more");
        return problems;
    }
}
