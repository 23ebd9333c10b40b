/*
 * Starts the game as a child process, on a private X server, headless or against a display that
 * should not exist, and judges it by exit code, output and log. Each test builds its command line
 * and passes it to the shared runner, which feeds the script through standard input, waits for the
 * end and returns both output streams. All runs of one test keep their data and cache under one
 * temporary folder, made before the test and deleted after it.
 */
using System.Diagnostics;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// The window's start: the game boots beside its window as it was made and its loading frames run
/// unpaced, yet the start screen settles in the same frame as a headless run's, and a start that
/// fails is told as before (the boot's failure first, then the window's).
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class WindowStartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-winstart-" + Guid.NewGuid().ToString("N")[..12]);

    public WindowStartTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A null display leaves the inherited DISPLAY untouched, which suits a headless run. The
    /// script reaches the game only when the arguments hold "--script -"; otherwise stdin is just
    /// closed.
    /// </summary>
    private async Task<(int exit, string stdout, string stderr)> Run(string? display, string stdin, params string[] args)
    {
        var psi = GameProcess.StartInfo(args);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Runs within one test share this cache, but no cache from outside the test is used.
        psi.Environment["CABLINE_CACHE_DIR"] = Path.Combine(dir, "cache");
        using var p = Process.Start(psi)!;
        p.StandardInput.Write(stdin);
        p.StandardInput.Close();
        // Both pipes are drained while the game runs; a full pipe would block the game until the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within 180 s");
        }
        return (p.ExitCode, await stdout, await stderr);
    }

    [Fact]
    public async Task The_start_screen_settles_in_the_window_at_the_frame_it_settles_headless()
    {
        using var display = XvfbDisplay.Start();
        const string script = "print frame\nprint time\nquit\n";
        // Both runs get the same seed and script but separate data folders, so the first leaves no
        // saved state for the second.
        var headless = await Run(null, script, "--headless", "--data-dir", Path.Combine(dir, "headless"), "--seed", "3", "--script", "-");
        var window = await Run(display.Name, script, "--data-dir", Path.Combine(dir, "window"), "--seed", "3", "--script", "-");

        Assert.True(headless.exit == 0, $"headless: exit {headless.exit}\n{headless.stderr}");
        Assert.True(window.exit == 0, $"window: exit {window.exit}\n{window.stderr}");
        // Only the first two non-empty lines, the frame and the time, are compared; fewer than two
        // lines makes the slice throw.
        Assert.Equal(headless.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[..2], window.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[..2]);
    }

    [SkippableFact]
    public async Task The_window_gives_back_its_start_pages_three_times_and_plays_on()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pages are given back on Linux only");
        using var display = XvfbDisplay.Start();
        string data = Path.Combine(dir, "pages");
        var window = await Run(display.Name, "wait 2\nprint frame\nquit\n", "--data-dir", data, "--script", "-");

        Assert.True(window.exit == 0, $"window: exit {window.exit}\n{window.stderr}");
        // The whole output must be one integer, since any further line would make the parse throw.
        Assert.True(int.Parse(window.stdout.Trim(), System.Globalization.CultureInfo.InvariantCulture) > 60, window.stdout);
        // Matches keep log order, so the first entry is the earliest release. "Gave back 24.5 MiB
        // of read-only file pages (37 mappings)" yields groups 24.5 and 37.
        var releases = File.ReadAllLines(Path.Combine(data, "cabline.log"))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"Gave back (\d+\.\d) MiB of read-only file pages \((\d+) mappings\)"))
            .Where(m => m.Success).ToList();
        Assert.Equal(3, releases.Count);
        // The first, after the boot, finds the most: every library and assembly the boot paged in.
        Assert.All(releases, m => Assert.True(int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0));
        Assert.True(double.Parse(releases[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 20, releases[0].Value);
    }

    [Fact]
    public async Task A_scene_that_does_not_exist_is_told_with_status_2_even_while_the_window_is_being_made()
    {
        using var display = XvfbDisplay.Start();
        // The second run's display number lies between :5000 and :5999, outside the :90 to :139
        // that XvfbDisplay uses; process id 12345 gives :5345.
        var shown = await Run(display.Name, "", "--data-dir", Path.Combine(dir, "shown"), "--scene", "nosuch");
        // No display to be had either: the boot's own failure is still the one told.
        var nowhere = await Run(":" + (5000 + Environment.ProcessId % 1000), "", "--data-dir", Path.Combine(dir, "nowhere"), "--scene", "nosuch");

        foreach (var (exit, _, stderr) in new[] { shown, nowhere })
        {
            Assert.True(exit == 2, $"exit {exit}\n{stderr}");
            Assert.Contains("--scene: there is no scene named \"nosuch\"", stderr, StringComparison.Ordinal);
            // Without a display the window fails too, so this proves that its message does not
            // join or replace the boot's.
            Assert.DoesNotContain("needs a display", stderr, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", stderr, StringComparison.Ordinal);
        }
    }
}
