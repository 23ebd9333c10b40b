using System.Globalization;
using System.Text.Json;
using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>What a killed run left in the store, measured against the journal of its writes.</summary>
/// <param name="KeysChecked">Keys compared: every key in the journal or in the store.</param>
/// <param name="MidWriteKey">A key whose journalled last write had not reached the store: the kill
/// landed between its journal line and its commit. Null when no write was in flight.</param>
/// <param name="Faults">One line per slot holding neither its last nor its last-but-one journalled value.</param>
/// <param name="GroupsChecked">Journalled groups (writes committed together) that still had a slot to compare.</param>
/// <param name="GroupFaults">One line per group the store holds partly old and partly new.</param>
public sealed record CrashStoreVerdict(int KeysChecked, string? MidWriteKey, IReadOnlyList<string> Faults,
    int GroupsChecked = 0, IReadOnlyList<string>? GroupFaults = null)
{
    public const int FaultsShown = 5;

    public IReadOnlyList<string> TornGroups => GroupFaults ?? Array.Empty<string>();

    public bool Passed => Faults.Count == 0 && TornGroups.Count == 0;

    /// <summary>The first few faults in one line, or null when there are none.</summary>
    public string? Problem
    {
        get
        {
            var all = Faults.Concat(TornGroups).ToList();
            return all.Count == 0
                ? null
                : string.Join("; ", all.Take(FaultsShown)) + (all.Count > FaultsShown ? $"; and {all.Count - FaultsShown} more" : "");
        }
    }
}

/// <summary>
/// The store's promise under a kill: the store writes one value at a time and journals it before the
/// write begins, so every journalled write but the last has been committed, and each slot holds its
/// last journalled value or, when the kill landed mid-write, the one before it. The journal is taken
/// to start with the store empty, so "the one before" a slot's first write is "absent", and a slot the
/// journal never mentions must be absent. Writes committed together are journalled as one group, and
/// the slots a group wrote last must be all at the group's values or all at the values before it.
/// </summary>
public static class CrashStoreCheck
{
    public static CrashStoreVerdict Compare(StoreJournalContents journal, IEnumerable<StoreEntry> stored)
    {
        var entries = stored.ToDictionary(e => e.Key, StringComparer.Ordinal);
        var faults = new List<string>();
        string? midWrite = null;
        if (journal.UnreadableLines > 0)
            faults.Add($"the journal has {journal.UnreadableLines} unreadable line(s), so it cannot vouch for the store");

        var keys = new SortedSet<string>(journal.Keys.Keys, StringComparer.Ordinal);
        keys.UnionWith(entries.Keys);
        foreach (string key in keys)
        {
            journal.Keys.TryGetValue(key, out var history);
            entries.TryGetValue(key, out var entry);
            CheckSlot(key, "int", history?.Ints ?? Array.Empty<int?>(), entry?.IntValue, Show, faults, ref midWrite);
            CheckSlot(key, "text", history?.Texts ?? Array.Empty<string?>(), entry?.TextValue, Show, faults, ref midWrite);
        }
        var torn = new List<string>();
        int groupsChecked = 0;
        foreach (var group in journal.Groups)
        {
            if (CheckGroup(group, journal, entries, torn, ref midWrite)) groupsChecked++;
        }
        return new CrashStoreVerdict(keys.Count, midWrite, faults, groupsChecked, torn);
    }

    /// <summary>
    /// Compares the slots <paramref name="group"/> was the last to write: each must hold the group's value
    /// ("new") or the one before the group ("old"), and not some of each. False when no slot was left to compare.
    /// </summary>
    private static bool CheckGroup(StoreJournalGroup group, StoreJournalContents journal, Dictionary<string, StoreEntry> entries,
        List<string> torn, ref string? midWrite)
    {
        var fresh = new List<string>();
        var old = new List<string>();
        bool any = false;
        foreach (var slot in group.Slots)
        {
            var history = journal.Keys[slot.Key];
            entries.TryGetValue(slot.Key, out var entry);
            string name = $"{Show(slot.Key)} {(slot.IntSlot ? "int" : "text")}";
            bool isNew, isOld, isLast;
            if (slot.IntSlot)
            {
                isLast = slot.After == history.Ints.Count - 1;
                isNew = history.Ints[slot.After] == entry?.IntValue;
                isOld = (slot.Before > 0 ? history.Ints[slot.Before - 1] : null) == entry?.IntValue;
            }
            else
            {
                isLast = slot.After == history.Texts.Count - 1;
                isNew = history.Texts[slot.After] == entry?.TextValue;
                isOld = (slot.Before > 0 ? history.Texts[slot.Before - 1] : null) == entry?.TextValue;
            }
            // A slot written again later shows nothing old, but still holding the group's value it shows
            // the group committed (the write after it was the one in flight).
            if (!isLast)
            {
                if (isNew && !isOld) fresh.Add(name);
                continue;
            }
            any = true;
            if (isNew && !isOld) fresh.Add(name);
            if (isOld && !isNew) old.Add(name);
        }
        if (fresh.Count > 0 && old.Count > 0)
            torn.Add($"the group of line {group.Line} was saved in part: {string.Join(", ", fresh)} new but {string.Join(", ", old)} old");
        else if (old.Count > 0)
            midWrite ??= group.Slots[0].Key;
        return any;
    }

    private static void CheckSlot<T>(string key, string slot, IReadOnlyList<T?> history, T? found, Func<T?, string> show,
        List<string> faults, ref string? midWrite)
    {
        T? last = history.Count > 0 ? history[^1] : default;
        T? before = history.Count > 1 ? history[^2] : default;
        bool isLast = EqualityComparer<T?>.Default.Equals(found, last);
        bool isBefore = EqualityComparer<T?>.Default.Equals(found, before);
        if (isLast) return;
        if (isBefore)
        {
            midWrite ??= key;
            return;
        }
        string expected = history.Count == 0 ? "absent (never journalled)" : $"{show(last)} or {show(before)}";
        faults.Add($"{Show(key)} {slot}: found {show(found)}, expected {expected}");
    }

    private static string Show(int? value) => value is int v ? v.ToString(CultureInfo.InvariantCulture) : "absent";

    private const int TextShown = 60;

    private static string Show(string? value)
    {
        if (value == null) return "absent";
        string text = value.Length > TextShown ? value[..TextShown] + "…" : value;
        // JSON quoting keeps newlines and quotes inside a value from breaking the report line.
        return JsonSerializer.Serialize(text);
    }
}
