namespace Cabline.Platform;

/// <summary>What a journal holds, per key; <see cref="CompleteLines"/> counts unreadable lines too.</summary>
public sealed record StoreJournalContents(
    IReadOnlyDictionary<string, StoreKeyHistory> Keys,
    int CompleteLines,
    int UnreadableLines,
    bool TornLastLine);
