/*
 * Checks how a folder is refused and where the home path comes from. The error tests want an
 * AppFolderException when a file blocks the path, the path is malformed, or no home can be found.
 * The home tests pass two lookups, one for environment variables and one standing for the password
 * database, and the second counts only when HOME is not a full path. The last test compares the
 * real PasswordDatabase with what the system's own tools print.
 */
using System.Diagnostics;
using Cabline.Platform;
using static Cabline.Platform.AppFolders;

namespace Cabline.Tests.Platform;

/// <summary>A data folder that cannot be had is a clear error, never a shared stand-in; the home folder never comes out relative.</summary>
public sealed class FolderErrorTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-folders-" + Guid.NewGuid().ToString("N")[..12]);

    public FolderErrorTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows put the file at the folder itself, at its parent and two levels up; the message
    /// must name the file in all three, not the folder asked for.
    /// </summary>
    [Theory]
    [InlineData("afile", "afile is a file, not a folder")]
    [InlineData("afile/data", "afile is a file, not a folder")]
    [InlineData("afile/deeper/data", "afile is a file, not a folder")]
    public void A_data_folder_that_a_file_stands_in_the_way_of_is_an_error_naming_the_file(string under, string said)
    {
        File.WriteAllText(Path.Combine(dir, "afile"), "the player's notes");

        var e = Assert.Throws<AppFolderException>(() => ResolveDataFolder(Path.Combine(dir, under)));

        // Combining the folder with the whole phrase gives the full path of "afile" followed by
        // the reason, so one check covers both.
        Assert.Contains(Path.Combine(dir, said), e.Message);
        Assert.Equal("the player's notes", File.ReadAllText(Path.Combine(dir, "afile")));
    }

    [Fact]
    public void A_data_folder_path_that_is_no_path_is_an_error()
    {
        // A NUL character cannot stand in a path. Assert.Throws wants this exact type, so an
        // ArgumentException from the path functions would fail the test.
        Assert.Throws<AppFolderException>(() => ResolveDataFolder("bad\0name"));
    }

    [Theory]
    [InlineData("/home/ann", "/home/ann/.local/share/Cabline", "/home/ann/.config/Cabline")]
    [InlineData(null, "/etc-home/ann/.local/share/Cabline", "/etc-home/ann/.config/Cabline")]
    [InlineData("", "/etc-home/ann/.local/share/Cabline", "/etc-home/ann/.config/Cabline")]
    [InlineData("relative/home", "/etc-home/ann/.local/share/Cabline", "/etc-home/ann/.config/Cabline")]
    public void Without_a_full_home_path_the_password_database_gives_the_home(string? home, string data, string config)
    {
        Func<string, string?> env = name => name == "HOME" ? home : null;

        Assert.Equal(data, DataFolderFor(HostPlatform.Linux, null, env, () => "/etc-home/ann"));
        Assert.Equal(config, ConfigFolderFor(HostPlatform.Linux, env, () => "/etc-home/ann"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void Without_home_and_without_an_entry_in_the_password_database_it_is_an_error(string? recorded)
    {
        Func<string, string?> env = _ => null;

        // An empty or relative entry in the database is refused just as a missing one is.
        var e = Assert.Throws<AppFolderException>(() => DataFolderFor(HostPlatform.Linux, null, env, () => recorded));
        Assert.Contains("HOME is not set", e.Message);
        Assert.Throws<AppFolderException>(() => ConfigFolderFor(HostPlatform.MacOS, env, () => recorded));
    }

    [Fact]
    public void An_override_needs_no_home_at_all()
    {
        Func<string, string?> env = _ => null;

        // Both lookups give nothing here, so the call succeeds only if the override is used before
        // a home is required.
        Assert.Equal(Path.Combine(dir, "data"), ResolveDataFolder(Path.Combine(dir, "data"), env, () => null));
    }

    [SkippableFact]
    public void The_password_database_gives_the_same_home_as_getent()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Linux only");
        string? line = GetentPasswd();
        Skip.If(line == null, "getent is not available");

        // Fields are split by colons and the sixth is the home:
        // "ann:x:1000:1000::/home/ann:/bin/sh" gives "/home/ann" at index 5.
        string expected = line.Split(':')[5];
        Assert.Equal(expected, PasswordDatabase.HomeOfCurrentUser());
    }

    /// <summary>
    /// Returns null when a tool cannot be started or the user has no entry, and the test is then
    /// skipped.
    /// </summary>
    private static string? GetentPasswd()
    {
        try
        {
            var id = Process.Start(new ProcessStartInfo("id", "-u") { RedirectStandardOutput = true })!;
            // Output is read to its end before waiting, because a child blocked on a full pipe
            // would never exit.
            string uid = id.StandardOutput.ReadToEnd().Trim();
            id.WaitForExit();
            var getent = Process.Start(new ProcessStartInfo("getent", $"passwd {uid}") { RedirectStandardOutput = true })!;
            string line = getent.StandardOutput.ReadToEnd().Trim();
            getent.WaitForExit();
            return getent.ExitCode == 0 && line.Length > 0 ? line : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
