using Cabline.Platform;

namespace Cabline.Kit.Cache;

/// <summary>
/// Where the kit keeps what it made between launches: the user's cache folder, which the platform
/// may empty at any time (so nothing in it is precious). CABLINE_CACHE_DIR moves it elsewhere (tests,
/// benchmarks); Linux $XDG_CACHE_HOME/Cabline or ~/.cache/Cabline, Windows %LOCALAPPDATA%\Cabline\cache,
/// macOS ~/Library/Caches/Cabline.
/// </summary>
public static class CacheFolder
{
    public const string OverrideVariable = "CABLINE_CACHE_DIR";

    /// <summary>The folder's path (not created); <paramref name="env"/> reads environment variables.</summary>
    public static string Resolve(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string? chosen = env(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(chosen)) return Path.GetFullPath(chosen);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolders.AppFolderName, "cache");
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches", AppFolders.AppFolderName);
        // The XDG rules ignore an empty or relative value.
        string? xdg = env("XDG_CACHE_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache");
        return Path.Combine(root, AppFolders.AppFolderName);
    }
}
