namespace Cabline.Platform;

/// <summary>
/// Where the game keeps its files: the data folder (progress store, log) and the config folder (the
/// player's settings.json), each a "Cabline" folder in the place the platform sets aside for it.
/// A data folder that cannot be had is an <see cref="AppFolderException"/>, never a shared stand-in.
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
    /// The folder is created; when it cannot be (a file in its place, a parent the user cannot write)
    /// an <see cref="AppFolderException"/> says why.
    /// </summary>
    public static string ResolveDataFolder(string? overrideDir, Func<string, string?>? env = null, Func<string?>? passwordHome = null)
    {
        string folder;
        try
        {
            folder = DataFolderFor(CurrentPlatform(), overrideDir, env ?? Environment.GetEnvironmentVariable, passwordHome);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new AppFolderException($"The data folder {overrideDir} is not a usable path ({e.Message})", e);
        }
        CreateDataFolder(folder);
        return folder;
    }

    /// <summary>
    /// The user's config folder: Linux $XDG_CONFIG_HOME/Cabline or ~/.config/Cabline, Windows
    /// %APPDATA%\Cabline, macOS ~/Library/Application Support/Cabline. The folder is created when it
    /// can be; the game only reads the player's file there, so a folder that cannot be made is logged
    /// and the settings are the defaults.
    /// </summary>
    public static string ResolveConfigFolder(Func<string, string?>? env = null, Func<string?>? passwordHome = null)
    {
        string folder = ConfigFolderFor(CurrentPlatform(), env ?? Environment.GetEnvironmentVariable, passwordHome);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cannot create the config folder {folder} ({e.Message}); there is no settings file there, so the defaults are used");
        }
        return folder;
    }

    /// <summary>The data folder's path on <paramref name="platform"/>, without creating it.</summary>
    internal static string DataFolderFor(HostPlatform platform, string? overrideDir, Func<string, string?> env, Func<string?>? passwordHome = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        return platform switch
        {
            HostPlatform.Windows => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName),
            HostPlatform.MacOS => Path.Combine(Home(env, passwordHome), "Library", "Application Support", AppFolderName),
            _ => Path.Combine(XdgBase(env, passwordHome, "XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolderName),
        };
    }

    /// <summary>The config folder's path on <paramref name="platform"/>, without creating it.</summary>
    internal static string ConfigFolderFor(HostPlatform platform, Func<string, string?> env, Func<string?>? passwordHome = null)
    {
        return platform switch
        {
            HostPlatform.Windows => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName),
            HostPlatform.MacOS => Path.Combine(Home(env, passwordHome), "Library", "Application Support", AppFolderName),
            _ => Path.Combine(XdgBase(env, passwordHome, "XDG_CONFIG_HOME", ".config"), AppFolderName),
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
    private static string XdgBase(Func<string, string?> env, Func<string?>? passwordHome, string variable, string fallbackUnderHome)
    {
        string? value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Home(env, passwordHome), fallbackUnderHome);
    }

    /// <summary>
    /// $HOME when it is a full path, else the home the password database records for the user;
    /// never a folder relative to wherever the game was started.
    /// </summary>
    internal static string Home(Func<string, string?> env, Func<string?>? passwordHome = null)
    {
        string? home = env("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return home;
        string? recorded = (passwordHome ?? PasswordDatabase.HomeOfCurrentUser)();
        if (!string.IsNullOrEmpty(recorded) && Path.IsPathRooted(recorded)) return recorded;
        string told = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME ({home}) is not a full path";
        throw new AppFolderException($"Cabline cannot find your home folder: {told} and the password database has no home for this user; " +
                                     "set HOME or give --data-dir");
    }

    /// <summary>Creates the data folder; a folder that cannot be had is an <see cref="AppFolderException"/>.</summary>
    private static void CreateDataFolder(string folder)
    {
        if (File.Exists(folder))
            throw new AppFolderException($"The data folder {folder} cannot be used ({folder} is a file, not a folder)");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string reason = FileOnTheWay(folder) is { } file ? $"{file} is a file, not a folder" : e.Message;
            throw new AppFolderException($"The data folder {folder} cannot be created ({reason})", e);
        }
    }

    /// <summary>The nearest part of <paramref name="folder"/>'s path that exists as a file, if one does.</summary>
    private static string? FileOnTheWay(string folder)
    {
        for (string? part = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
        {
            if (File.Exists(part)) return part;
            if (Directory.Exists(part)) return null;
        }
        return null;
    }
}
