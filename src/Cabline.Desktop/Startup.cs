using Cabline.Game;
using Cabline.Platform;

namespace Cabline.Desktop;

/// <summary>The start of every launch, window or headless: clean state, folders, log, settings, store, first scene.</summary>
public static class Startup
{
    public static void Boot(LaunchOptions options)
    {
        Engine.Reset();
        GameSetup.ResetGameState();
        Cabline.Game.Services.ServiceMode.Headless = options.Headless;

        var data = AppFolders.ResolveDataFolder(options.DataDir);
        AppPaths.DataFolder = data;
        Log.Verbose = options.Verbose;
        Log.OpenFile(Path.Combine(data, AppFolders.LogFileName));
        Log.Info($"Cabline starting ({(options.Headless ? "headless" : "window")}), data folder {data}");

        AppSettings.Current = GameSettings.Load(Path.Combine(AppFolders.ResolveConfigFolder(), AppFolders.UserSettingsFileName));

        // Crash runs check the store against a record of every write; appended to across launches.
        if (Environment.GetEnvironmentVariable("CABLINE_STORE_JOURNAL") is { Length: > 0 } journalPath
            && StoreWriteJournal.TryOpen(journalPath) is { } journal)
        {
            SettingsStore.Journal = journal;
            Log.Info($"Store writes are journalled to {journal.FilePath}");
        }
        var store = SettingsStore.Open(Path.Combine(data, AppFolders.StoreFileName));
        SettingsStore.SetCurrent(store);
        if (store.Recovered)
            Log.Info($"Started with a fresh store; the unreadable one is kept as {store.DamagedCopyPath}");

        if (options.Seed is { } seed) SharedRandom.SetSeed(seed);

        GameSetup.Configure(options.DeviceLanguage, options.Scene);
        Backend.Overlays.GameRows = Cabline.Game.Input.InputBindings.Rows;
        if (options.Scene != null && !SceneManager.IsRegistered(options.Scene))
            throw new ArgumentException($"no scene named {options.Scene}");
        SceneManager.Load(GameSetup.FirstScene);
    }

    /// <summary>The end of a launch that quit normally (after the quit notices): the store is closed, its journal folded into the file.</summary>
    public static void CloseStore()
    {
        SettingsStore.Reset();
        Log.Info("Settings store closed");
    }
}
