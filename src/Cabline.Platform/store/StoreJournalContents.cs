namespace Cabline.Platform;

/// <summary>What a journal holds, per key; <see cref="CompleteLines"/> counts unreadable lines too.</summary>
/// <param name="Groups">The groups of writes committed together, in journal order.</param>
public sealed record StoreJournalContents(
    IReadOnlyDictionary<string, StoreKeyHistory> Keys,
    int CompleteLines,
    int UnreadableLines,
    bool TornLastLine,
    IReadOnlyList<StoreJournalGroup> Groups);

/// <summary>One journalled group: its line number and every slot it wrote.</summary>
public sealed record StoreJournalGroup(int Line, IReadOnlyList<StoreGroupSlot> Slots);

/// <summary>
/// A slot a group wrote: the slot's history in <see cref="StoreJournalContents.Keys"/> holds
/// <see cref="Before"/> values from before the group (so the value before it is at Before - 1, or
/// absent when Before is 0), and the group's final value of the slot at <see cref="After"/>.
/// </summary>
public sealed record StoreGroupSlot(string Key, bool IntSlot, int Before, int After);
