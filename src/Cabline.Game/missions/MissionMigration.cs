using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.Missions;

/// <summary>
/// Turns the integer keys of the earlier mission numbering into mission records. It runs at every
/// start and never touches the old keys, so it must take effect once per record: a record is
/// written only while its key holds no text yet, and a record that exists (fresh, progressed or
/// completed) is left alone. Several old integer keys share their names with new records
/// ("mission3", "mission8", "mission11", …); the store keeps an integer and a text under one key
/// apart, and every old key is read before any record is written, so no step reads what an earlier
/// step wrote.
/// </summary>
public static class MissionMigration
{
    /// <summary>One step: the old progress key (copied when not 0), its baseline key, its done flag, and the record it fills.</summary>
    private sealed record Step(string target, string progress, string? baseline, string done, int? fixedValue = null);

    // In the order the earlier game's keys are mapped. A step with a fixed value is an old done flag
    // alone: when set, the record is completed with that value.
    private static readonly Step[] Steps =
    {
        new("mission1", "mission1station", null, "mission1"),
        new("mission3", "mission2pass", null, "mission2"),
        new("mission2", "mission3km", "mission3countkm", "mission3"),
        new("mission8", "mission4", null, "mission4", fixedValue: 150),
        new("mission5", "mission6beep", null, "mission6"),
        new("mission7", "mission7stop", null, "mission7"),
        new("mission12", "mission8st", null, "mission8"),
        new("mission16", "mission9pass", null, "mission9"),
        new("mission11", "mission10", null, "mission10", fixedValue: 1),
        new("mission18", "mission11km", "mission11countkm", "mission11"),
        new("mission19", "mission13station", null, "mission13"),
    };

    /// <summary>Writes the records the old keys call for into the keys that hold no record yet; returns the keys written.</summary>
    public static List<string> Run(SettingsStore store)
    {
        var old = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in StoreKeys.OldMissionKeys) old[key] = store.GetInt(key);

        var written = new List<string>();
        foreach (var step in Steps)
        {
            var record = RecordFor(step, old);
            if (record == null || store.GetString(step.target).Length > 0) continue;
            store.SetString(step.target, MissionJson.ToJson(record));
            written.Add(step.target);
        }
        if (written.Count > 0) Log.Info($"Missions: old mission keys copied into {string.Join(", ", written)}");
        return written;
    }

    private static MissionRecord? RecordFor(Step step, IReadOnlyDictionary<string, int> old)
    {
        int progress = old[step.progress];
        if (progress == 0) return null;
        if (step.fixedValue is int value) return new MissionRecord { completed = true, value = value, tempvalue = -1 };
        return new MissionRecord
        {
            completed = old[step.done] != 0,
            value = progress,
            tempvalue = step.baseline != null ? old[step.baseline] : -1,
        };
    }
}
