using System.Globalization;
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Game.Missions;

/// <summary>
/// The mission records in the settings store ("mission" + N, JSON text). The store stays the only
/// authority: every read looks the text up there (a lookup in memory). Three missions are reported
/// in every frame of a drive, so the text last parsed for each mission is remembered and an
/// unchanged text is not parsed again, and a write that would store the same record is skipped.
/// A stored text that is no record is logged, kept under a key of its own and replaced by a new record.
/// </summary>
public sealed class MissionRecords
{
    private readonly string[] keys;
    private readonly string?[] lastText;
    private readonly MissionRecord[] lastRecord;

    /// <param name="count">Missions 1 … <paramref name="count"/>.</param>
    public MissionRecords(int count)
    {
        keys = new string[count + 1];
        lastText = new string?[count + 1];
        lastRecord = new MissionRecord[count + 1];
        for (int n = 1; n <= count; n++)
        {
            keys[n] = StoreKeys.Mission(n);
            lastRecord[n] = new MissionRecord();
        }
    }

    public int Count => keys.Length - 1;

    private static SettingsStore Store => SettingsStore.Current;

    public string Key(int mission) => keys[mission];

    /// <summary>Whether a text is stored for the mission (damaged or not).</summary>
    public bool IsStored(int mission) => Store.GetString(keys[mission]).Length > 0;

    /// <summary>
    /// Copies the stored record of <paramref name="mission"/> into <paramref name="into"/>; false (and
    /// <paramref name="into"/> a new record) when none is stored. A damaged record is replaced first.
    /// </summary>
    public bool Read(int mission, MissionRecord into)
    {
        string text = Store.GetString(keys[mission]);
        if (text.Length == 0)
        {
            CopyTo(new MissionRecord(), into);
            return false;
        }
        if (!string.Equals(text, lastText[mission], StringComparison.Ordinal))
        {
            if (MissionJson.TryFromJson(text, out var record, out var problem)) Remember(mission, text, record);
            else Replace(mission, text, problem);
        }
        CopyTo(lastRecord[mission], into);
        return true;
    }

    /// <summary>Stores <paramref name="record"/> for the mission unless exactly that record is stored already.</summary>
    public void Write(int mission, MissionRecord record)
    {
        string stored = Store.GetString(keys[mission]);
        if (stored.Length > 0 && string.Equals(stored, lastText[mission], StringComparison.Ordinal) && Same(record, lastRecord[mission]))
            return;
        string text = MissionJson.ToJson(record);
        Store.SetString(keys[mission], text);
        Remember(mission, text, record);
    }

    private void Replace(int mission, string damaged, string? problem)
    {
        string copyKey = FreeCopyKey(keys[mission]);
        Store.SetString(copyKey, damaged);
        Log.Info($"Mission {mission}: the stored record \"{keys[mission]}\" is not a mission record ({problem}); " +
                 $"kept it as \"{copyKey}\" and started a new record");
        var fresh = new MissionRecord();
        string text = MissionJson.ToJson(fresh);
        Store.SetString(keys[mission], text);
        Remember(mission, text, fresh);
    }

    /// <summary>"mission3_damaged", or with 2, 3, … appended when an earlier copy is kept already.</summary>
    public static string FreeCopyKey(string key)
    {
        string first = key + "_damaged";
        if (!Store.HasKey(first)) return first;
        for (int i = 2; ; i++)
        {
            string next = first + i.ToString(CultureInfo.InvariantCulture);
            if (!Store.HasKey(next)) return next;
        }
    }

    private void Remember(int mission, string text, MissionRecord record)
    {
        lastText[mission] = text;
        CopyTo(record, lastRecord[mission]);
    }

    private static bool Same(MissionRecord a, MissionRecord b) =>
        a.completed == b.completed && a.value == b.value && a.tempvalue == b.tempvalue;

    private static void CopyTo(MissionRecord from, MissionRecord to)
    {
        to.completed = from.completed;
        to.value = from.value;
        to.tempvalue = from.tempvalue;
    }
}
