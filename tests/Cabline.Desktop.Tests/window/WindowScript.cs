using System.Diagnostics;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Window;

/// <summary>Runs the real game in a window on a private X server with a script; skipped without Xvfb.</summary>
internal static class WindowScript
{
    public sealed record Run(string Stdout, string DataDir);

    public static Run Start(string folder, string script, params string[] args)
    {
        using var display = XvfbDisplay.Start();
        var scriptPath = Path.Combine(folder, "script.cabline");
        File.WriteAllText(scriptPath, script);
        var data = Path.Combine(folder, "data");
        var all = new List<string> { "--data-dir", data, "--device-language", "English", "--script", scriptPath };
        all.AddRange(args);
        string stdout = RunToEnd(GameProcess.StartInfo(all.ToArray()), display, folder);
        return new Run(stdout, data);
    }

    /// <summary>
    /// Runs the game of <paramref name="psi"/> in <paramref name="display"/> (no sound device, its own
    /// config folder under <paramref name="folder"/>) to its end, asserts it ended well and gives its output.
    /// </summary>
    public static string RunToEnd(ProcessStartInfo psi, XvfbDisplay display, string folder)
    {
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game window did not close within 180 s");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        return stdout.Result;
    }
}
