using Cabline.Game;
using Cabline.Platform;

namespace Cabline.Desktop;

/// <summary>The start of every launch, window or headless: clean state, folders, log, settings, store, first scene.</summary>
public static class Startup
{
    public static void Boot(LaunchOptions options)
    {
        BootSettings(options);
        BootGame(options);
    }

    /// <summary>
    /// The window's start, on a worker while the window is made: the settings (<c>settings</c> ends
    /// then; the window reads them once SDL has made it), then the rest and <paramref name="then"/>
    /// (<c>all</c>). The window's thread touches nothing of the game until it has waited for
    /// <c>all</c> (it only reads the settings), so the game starts exactly as when booted in one go.
    /// </summary>
    public static (Task settings, Task all) BootBesideWindow(LaunchOptions options, Action? then)
    {
        var settings = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var all = Task.Run(() =>
        {
            try
            {
                BootSettings(options);
            }
            catch (Exception e)
            {
                settings.SetException(e);
                throw;
            }
            settings.SetResult();
            Backend.StartTimeline.Mark("settings read");
            BootGame(options);
            Backend.StartTimeline.Mark("game booted beside the window");
            then?.Invoke();
        });
        return (settings.Task, all);
    }

    /// <summary>Clean state, folders, log, settings (and the kit's read from its cache begun).</summary>
    private static void BootSettings(LaunchOptions options)
    {
        Engine.Reset();
        GameSetup.ResetGameState();
        Backend.StartTimeline.Reset();
        Cabline.Game.Services.ServiceMode.Headless = options.Headless;

        var data = AppFolders.ResolveDataFolder(options.DataDir);
        AppPaths.DataFolder = data;
        Log.Verbose = options.Verbose;
        Log.OpenFile(Path.Combine(data, AppFolders.LogFileName));
        Log.Info($"Cabline starting ({(options.Headless ? "headless" : "window")}), data folder {data}");
        // The kit is read from its cache on workers while the rest starts (and the window opens);
        // a window's renderer will take the pages it asks to have uploaded.
        if (!options.Headless) TextureWarmup.Listening = true;
        Cabline.Kit.GameKit.Prefetch();

        // The game's tuning is parsed once on a worker while the rest starts, for nothing but to warm the
        // JSON serializer: the game scene's load, which reads it for good, then does not wait for that.
        _ = Task.Run(WarmTuning);

        AppSettings.Current = GameSettings.Load(Path.Combine(AppFolders.ResolveConfigFolder(), AppFolders.UserSettingsFileName));
        // What the player changed inside the game lies over the settings file, which the game never writes.
        PlayerState.Load(data, AppSettings.Current);
    }

    private static void WarmTuning()
    {
        try { Cabline.Game.Model.GameDataFile.Load(); }
        catch (InvalidDataException) { }   // told by the game scene's own read
    }

    /// <summary>The store, the seed, the game's scenes and commands, and the first scene.</summary>
    private static void BootGame(LaunchOptions options)
    {

        // Crash runs check the store against a record of every write; appended to across launches.
        if (Environment.GetEnvironmentVariable("CABLINE_STORE_JOURNAL") is { Length: > 0 } journalPath
            && StoreWriteJournal.TryOpen(journalPath) is { } journal)
        {
            SettingsStore.Journal = journal;
            Log.Info($"Store writes are journalled to {journal.FilePath}");
        }
        StoreCrashPoints.ArmFromEnvironment();
        var store = SettingsStore.Open(Path.Combine(AppPaths.DataFolder, AppFolders.StoreFileName));
        SettingsStore.SetCurrent(store);
        if (store.Recovered)
            Log.Info($"Started with a fresh store; the unreadable one is kept as {store.DamagedCopyPath}");

        // A recording names its seed, so one is chosen when the launch gives none.
        int? seed = options.Seed ?? (options.RecordPath != null ? Random.Shared.Next() : null);
        if (seed is { } s) SharedRandom.SetSeed(s);

        GameSetup.Configure(options.DeviceLanguage, options.Scene);
        Backend.Overlays.GameRows = Cabline.Game.Input.InputBindings.Rows;
        options.CheckScene(SceneManager.IsRegistered);
        SceneManager.Load(GameSetup.FirstScene);
        if (options.RecordPath != null) OpenRecording(options.RecordPath, seed!.Value);
    }

    private static void OpenRecording(string path, int seed)
    {
        try
        {
            Cabline.Platform.Automation.SessionRecorder.Open(path, new[] { $"seed {seed}", Cabline.Game.Automation.AdAnswers.Command, "onfail stop" });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cannot record the session to {path}: {e.Message}; the game runs without recording");
        }
    }

    /// <summary>The launch's options with the seed a script's first command asks for, unless --seed gave one.</summary>
    public static LaunchOptions WithScriptSeed(LaunchOptions options, string? scriptText)
    {
        if (scriptText == null || Cabline.Platform.Automation.ScriptRunner.SeedOf(scriptText) is not { } seed) return options;
        if (options.Seed is { } given)
        {
            if (given != seed) Log.Info($"The script asks for seed {seed}; --seed {given} is used");
            return options;
        }
        return options with { Seed = seed };
    }

    /// <summary>The end of a launch that quit normally (after the quit notices): the store is closed, its journal folded into the file.</summary>
    public static void CloseStore()
    {
        SettingsStore.Reset();
        Log.Info("Settings store closed");
    }
}
