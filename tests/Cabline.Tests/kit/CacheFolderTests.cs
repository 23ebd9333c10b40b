/*
 * Checks which folder the resolver picks from a faked environment: the override variable wins,
 * then an absolute XDG_CACHE_HOME, then .cache under HOME, the last two with a Cabline subfolder.
 */
using Cabline.Kit.Cache;

namespace Cabline.Tests.Kit;

public sealed class CacheFolderTests
{
    [Theory]
    [InlineData("/chosen/cache", "/xdg", "/home/p", "/chosen/cache")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/Cabline")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.cache/Cabline")]   // the XDG rules ignore a relative value
    [InlineData(null, "", "/home/p", "/home/p/.cache/Cabline")]
    [InlineData("  ", null, "/home/p", "/home/p/.cache/Cabline")]
    public void The_cache_folder_follows_the_variable_then_the_XDG_rules(string? chosen, string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;   // the XDG rules are the Linux ones
        // A name missing from the dictionary and one stored as null both read as null, so a null
        // in a row stands for an unset variable.
        var env = new Dictionary<string, string?> { [CacheFolder.OverrideVariable] = chosen, ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, CacheFolder.Resolve(name => env.GetValueOrDefault(name)));
    }
}
