namespace Cabline.Platform;

/// <summary>
/// Where the game keeps its files: the data folder (progress store, log) and the config folder (the
/// player's settings.json), each a "Cabline" folder in the place the platform sets aside for it.
/// </summary>
public static class AppFolders
{
    public const string AppFolderName = "Cabline";
    public const string StoreFileName = "store.db";
    public const string LogFileName = "cabline.log";
    public const string UserSettingsFileName = "settings.json";

    internal enum HostPlatform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>
    /// <paramref name="overrideDir"/> when given, else the user's data folder: Linux $XDG_DATA_HOME/Cabline
    /// or ~/.local/share/Cabline, Windows %LOCALAPPDATA%\Cabline, macOS ~/Library/Application Support/Cabline.
    /// The folder is created.
    /// </summary>
    public static string ResolveDataFolder(string? overrideDir, Func<string, string?>? env = null)
    {
        return Create(DataFolderFor(CurrentPlatform(), overrideDir, env ?? Environment.GetEnvironmentVariable), "data");
    }

    /// <summary>
    /// The user's config folder: Linux $XDG_CONFIG_HOME/Cabline or ~/.config/Cabline, Windows
    /// %APPDATA%\Cabline, macOS ~/Library/Application Support/Cabline. The folder is created.
    /// </summary>
    public static string ResolveConfigFolder(Func<string, string?>? env = null)
    {
        return Create(ConfigFolderFor(CurrentPlatform(), env ?? Environment.GetEnvironmentVariable), "config");
    }

    /// <summary>The data folder's path on <paramref name="platform"/>, without creating it.</summary>
    internal static string DataFolderFor(HostPlatform platform, string? overrideDir, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return platform switch
        {
            HostPlatform.Windows => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName),
            HostPlatform.MacOS => Path.Combine(Home(env), "Library", "Application Support", AppFolderName),
            _ => Path.Combine(XdgBase(env, "XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolderName),
        };
    }

    /// <summary>The config folder's path on <paramref name="platform"/>, without creating it.</summary>
    internal static string ConfigFolderFor(HostPlatform platform, Func<string, string?> env)
    {
        return platform switch
        {
            HostPlatform.Windows => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName),
            HostPlatform.MacOS => Path.Combine(Home(env), "Library", "Application Support", AppFolderName),
            _ => Path.Combine(XdgBase(env, "XDG_CONFIG_HOME", ".config"), AppFolderName),
        };
    }

    private static HostPlatform CurrentPlatform()
    {
        if (OperatingSystem.IsWindows()) return HostPlatform.Windows;
        if (OperatingSystem.IsMacOS()) return HostPlatform.MacOS;
        return HostPlatform.Linux;
    }

    /// <summary>
    /// The XDG base folder named by <paramref name="variable"/>; an unset, empty or relative value is
    /// ignored as the XDG rules say, giving ~/<paramref name="fallbackUnderHome"/>.
    /// </summary>
    private static string XdgBase(Func<string, string?> env, string variable, string fallbackUnderHome)
    {
        string? value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Home(env), fallbackUnderHome);
    }

    private static string Home(Func<string, string?> env)
    {
        string? home = env("HOME");
        return !string.IsNullOrEmpty(home) ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    /// <summary>Creates <paramref name="folder"/>; when that fails, logs and uses a folder under the temp folder instead.</summary>
    private static string Create(string folder, string what)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string fallback = Path.Combine(Path.GetTempPath(), AppFolderName, what);
            Log.Info($"Cannot create the {what} folder {folder} ({e.Message}); using {fallback} for this run");
            Directory.CreateDirectory(fallback);
            return fallback;
        }
    }
}
