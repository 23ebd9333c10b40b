namespace Cabline.Tests;

/// <summary>
/// Tests that read or change class-wide state (Log, SettingsStore.Current, …) run in this collection,
/// one at a time and never beside another collection.
/// </summary>
[CollectionDefinition("Global state", DisableParallelization = true)]
public sealed class GlobalStateCollection
{
}
