namespace Cabline.Platform;

/// <summary>Where this launch keeps its files: the data folder chosen at start-up.</summary>
public static class AppPaths
{
    private static string? dataFolder;

    /// <summary>The data folder (store, log, screenshots); set by the launcher before the game starts.</summary>
    public static string DataFolder
    {
        get => dataFolder ?? throw new InvalidOperationException("the data folder has not been chosen yet");
        set => dataFolder = value;
    }

    public static bool HasDataFolder => dataFolder != null;

    public static void Reset() => dataFolder = null;
}
