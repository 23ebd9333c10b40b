/*
 * Checks where the data and config folders land for a given platform and environment.
 * DataFolderFor and ConfigFolderFor are given a lookup built by Env instead of the process's
 * variables, so the expected paths hold on any machine's settings. Only the override test touches
 * the disk, through ResolveDataFolder, and it removes what it made.
 */
using Cabline.Platform;
using static Cabline.Platform.AppFolders;

namespace Cabline.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// Null, empty and relative values all fall back to the folder under HOME. The last two rows
    /// set one variable only, which shows that each is judged by itself.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/config", "/xdg/data/Cabline", "/xdg/config/Cabline")]
    [InlineData(null, null, "/home/ann/.local/share/Cabline", "/home/ann/.config/Cabline")]
    [InlineData("", "", "/home/ann/.local/share/Cabline", "/home/ann/.config/Cabline")]
    [InlineData("relative/data", "relative/config", "/home/ann/.local/share/Cabline", "/home/ann/.config/Cabline")]
    [InlineData("/xdg/data", null, "/xdg/data/Cabline", "/home/ann/.config/Cabline")]
    [InlineData(null, "/xdg/config", "/home/ann/.local/share/Cabline", "/xdg/config/Cabline")]
    public void Linux_folders_follow_the_xdg_variables(string? dataHome, string? configHome, string data, string config)
    {
        var env = Env(("HOME", "/home/ann"), ("XDG_DATA_HOME", dataHome), ("XDG_CONFIG_HOME", configHome));

        Assert.Equal(data, DataFolderFor(HostPlatform.Linux, null, env));
        Assert.Equal(config, ConfigFolderFor(HostPlatform.Linux, env));
    }

    [Fact]
    public void Mac_folders_are_in_application_support_whatever_xdg_says()
    {
        var env = Env(("HOME", "/Users/ann"), ("XDG_DATA_HOME", "/xdg/data"), ("XDG_CONFIG_HOME", "/xdg/config"));

        Assert.Equal("/Users/ann/Library/Application Support/Cabline", DataFolderFor(HostPlatform.MacOS, null, env));
        Assert.Equal("/Users/ann/Library/Application Support/Cabline", ConfigFolderFor(HostPlatform.MacOS, env));
    }

    [Fact]
    public void An_override_wins_and_is_created()
    {
        string root = Path.Combine(Path.GetTempPath(), "cabline-folders-" + Guid.NewGuid().ToString("N"));
        // Neither "a" nor its parent exists yet, so the missing parents must be created too.
        string wanted = Path.Combine(root, "a", "b");
        try
        {
            var env = Env(("XDG_DATA_HOME", "/xdg/data"));
            Assert.Equal(wanted, ResolveDataFolder(wanted, env));
            Assert.True(Directory.Exists(wanted));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    private static Func<string, string?> Env(params (string Name, string? Value)[] values)
    {
        var table = values.ToDictionary(v => v.Name, v => v.Value);
        // A name left out and a name listed with null both read as an unset variable.
        return name => table.TryGetValue(name, out string? value) ? value : null;
    }
}
