using Cabline.Platform;

namespace Cabline.Game.Missions;

/// <summary>
/// The missions, as far as the drive needs them so far: reports are recorded, nothing is counted
/// or stored yet.
/// </summary>
public sealed class MissionController : Component
{
    /// <summary>Reports received this launch: (mission, value), oldest first.</summary>
    public static readonly List<(int mission, int value)> reports = new();

    public int currentMission = 1;

    public void startMission(int mission, int missionValue) => reports.Add((mission, missionValue));

    public void checkMission() { }

    public static void Reset() => reports.Clear();
}
