using System.Globalization;
using System.Text.Json;
using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>What a killed run left in the store, measured against the journal of its writes.</summary>
/// <param name="KeysChecked">Keys compared: every key in the journal or in the store.</param>
/// <param name="MidWriteKey">A key whose journalled last write had not reached the store: the kill
/// landed between its journal line and its commit. Null when no write was in flight.</param>
/// <param name="Faults">One line per slot holding neither its last nor its last-but-one journalled value.</param>
public sealed record CrashStoreVerdict(int KeysChecked, string? MidWriteKey, IReadOnlyList<string> Faults)
{
    public const int FaultsShown = 5;

    public bool Passed => Faults.Count == 0;

    /// <summary>The first few faults in one line, or null when there are none.</summary>
    public string? Problem => Faults.Count == 0
        ? null
        : string.Join("; ", Faults.Take(FaultsShown)) + (Faults.Count > FaultsShown ? $"; and {Faults.Count - FaultsShown} more" : "");
}

/// <summary>
/// The store's promise under a kill: the store writes one value at a time and journals it before the
/// write begins, so every journalled write but the last has been committed, and each slot holds its
/// last journalled value or, when the kill landed mid-write, the one before it. The journal is taken
/// to start with the store empty, so "the one before" a slot's first write is "absent", and a slot the
/// journal never mentions must be absent.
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
        return new CrashStoreVerdict(keys.Count, midWrite, faults);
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
