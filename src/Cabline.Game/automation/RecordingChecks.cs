using Cabline.Game.Model;
using Cabline.Platform.Automation;

namespace Cabline.Game.Automation;

/// <summary>
/// What a session recording checks, and when: at every station stop the wallet, the kilometres and
/// the mission records, so a replay that has drifted from the recorded session fails right there.
/// </summary>
public static class RecordingChecks
{
    public static void Register() => AutomationRegistry.CheckpointPaths = Paths;

    /// <summary>The train has halted at a station with its doors open.</summary>
    public static void StationStop() => AutomationRegistry.RaiseCheckpoint("station stop");

    private static IEnumerable<string> Paths()
    {
        yield return "store." + StoreKeys.AllMoney;
        yield return "store." + StoreKeys.CountKm;
        for (int m = 1; m <= StoreKeys.MissionCount; m++) yield return "store." + StoreKeys.Mission(m);
    }
}
