namespace Cabline.Platform;

/// <summary>One key of the store with whatever it holds in each slot (null = nothing in that slot).</summary>
public sealed record StoreEntry(string Key, int? IntValue, string? TextValue);
