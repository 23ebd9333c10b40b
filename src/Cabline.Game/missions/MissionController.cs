using Cabline.Platform;

namespace Cabline.Game.Missions;

/// <summary>
/// The missions, as far as the drive needs them so far: reports are counted per mission with the
/// last value seen; nothing is stored yet.
/// </summary>
public sealed class MissionController : Component
{
    public const int MissionCount = 20;

    /// <summary>How many reports each mission (1 … 20) received this launch.</summary>
    public static readonly int[] reportCounts = new int[MissionCount + 1];

    /// <summary>The last value reported for each mission.</summary>
    public static readonly int[] lastValues = new int[MissionCount + 1];

    public int currentMission = 1;

    public void startMission(int mission, int missionValue)
    {
        if (mission < 1 || mission > MissionCount) return;
        reportCounts[mission]++;
        lastValues[mission] = missionValue;
    }

    public void checkMission() { }

    public static void Reset()
    {
        Array.Clear(reportCounts);
        Array.Clear(lastValues);
    }
}
