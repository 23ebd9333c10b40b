namespace Cabline.Platform;

/// <summary>
/// The journalled values of one key's two slots, oldest first; null stands for a delete (the slot
/// empty). A slot never written has an empty list.
/// </summary>
public sealed record StoreKeyHistory(string Key, IReadOnlyList<int?> Ints, IReadOnlyList<string?> Texts);
