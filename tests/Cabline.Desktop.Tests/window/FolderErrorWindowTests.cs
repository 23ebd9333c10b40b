/*
 * Starts the game as a real process on a test X server, with a plain file given as its data
 * folder, and follows what the player sees up to the exit status and the reason on standard error.
 * WaitForWindow polls xwininfo through Run until the box appears, and the rectangle it returns
 * tells xdotool where to click.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Window;

/// <summary>A window launch on a data folder it cannot have tells the player in a message box, then exits with status 2.</summary>
[Collection(XvfbCollection.Name)]
public sealed class FolderErrorWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-folderwin-" + Guid.NewGuid().ToString("N")[..12]);

    public FolderErrorWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public async Task A_data_folder_that_is_a_file_is_told_in_a_message_box_and_the_launch_ends_with_status_2_once_it_is_closed()
    {
        Skip.If(Tool("xwininfo") == null || Tool("xdotool") == null, "xwininfo and xdotool are needed to find and close the box");
        using var display = XvfbDisplay.Start();
        string file = Path.Combine(dir, "afile");
        File.WriteAllText(file, "");
        var psi = GameProcess.StartInfo("--data-dir", file);
        psi.Environment["DISPLAY"] = display.Name;
        // With this variable set, the game could open on the desktop's own Wayland session, where
        // the X tools would not find it.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        game.StandardInput.Close();
        // Reading starts before the waits, since a full pipe would block the game; the text is
        // awaited once the process has ended.
        var stderr = game.StandardError.ReadToEndAsync();

        try
        {
            var box = WaitForWindow(display, "Cabline cannot start", game);
            Assert.False(game.HasExited);   // the box waits for the player

            // The OK button sits in the middle of the box's lower part.
            Run(display, "xdotool", "mousemove", $"{box.X + box.Width / 2}", $"{box.Y + box.Height - 27}", "click", "1");
            Assert.True(game.WaitForExit(60_000), "the game did not end after the box was closed");
        }
        finally
        {
            // A failed check above would otherwise leave the game waiting at its box.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.Equal(2, game.ExitCode);
        Assert.Contains($"{file} is a file, not a folder", await stderr);
    }

    private static (int X, int Y, int Width, int Height) WaitForWindow(XvfbDisplay display, string title, Process game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(90);
        // Reads size, then position: 400x150+312+285 gives (312, 285, 400, 150), and the click
        // lands at 512, 408.
        var pattern = new Regex($"\"{Regex.Escape(title)}\".*?(\\d+)x(\\d+)\\+(-?\\d+)\\+(-?\\d+)");
        // A game that has already exited will show no box, so the loop ends early and the
        // exception says so.
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            var m = pattern.Match(Run(display, "xwininfo", "-root", "-tree"));
            if (m.Success)
            {
                int Part(int i) => int.Parse(m.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
                return (Part(3), Part(4), Part(1), Part(2));
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window \"{title}\" appeared (the game exited: {game.HasExited})");
    }

    private static string Run(XvfbDisplay display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(psi)!;
        // Output is read to its end before the wait, because a tool blocked on a full pipe would
        // never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>
    /// Takes the first PATH folder that holds the file, or gives null, which skips the test.
    /// </summary>
    private static string? Tool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
