using System.Diagnostics;

using Cabline.Tests;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// The real game in a window on a test display, left running while the test acts on the X server:
/// its output is read line by line, so the test can wait for a line the script echoes.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    private readonly Process process;
    private readonly System.Text.StringBuilder stdout = new();
    private readonly System.Text.StringBuilder stderr = new();
    private readonly HashSet<string> seen = new();
    private readonly object gate = new();

    /// <param name="settingsJson">The player's settings.json, or null for none.</param>
    /// <param name="extraArgs">More launch options (a recording: "--record", FILE).</param>
    public WindowGame(XvfbDisplay display, string folder, string script, string? settingsJson = null, params string[] extraArgs)
    {
        Folder = folder;
        var scriptPath = Path.Combine(folder, "script.cabline");
        File.WriteAllText(scriptPath, script);
        var config = Path.Combine(folder, "config");
        if (settingsJson != null)
        {
            Directory.CreateDirectory(Path.Combine(config, "Cabline"));
            File.WriteAllText(SettingsPath, settingsJson);
        }
        var psi = GameProcess.StartInfo(new[] { "--data-dir", DataDir, "--device-language", "English", "--script", scriptPath }.Concat(extraArgs).ToArray());
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["XDG_CONFIG_HOME"] = config;
        process = Process.Start(psi)!;
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (gate)
            {
                stdout.AppendLine(e.Data);
                seen.Add(e.Data.Trim());
                Monitor.PulseAll(gate);
            }
        };
        process.ErrorDataReceived += (_, e) => { lock (gate) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Folder { get; }

    public string DataDir => Path.Combine(Folder, "data");

    public string SettingsPath => Path.Combine(Folder, "config", "Cabline", "settings.json");

    public string Output
    {
        get { lock (gate) return $"stdout:\n{stdout}\nstderr:\n{stderr}"; }
    }

    /// <summary>Whether the game has printed <paramref name="line"/> by now.</summary>
    public bool HasPrinted(string line)
    {
        lock (gate) return seen.Contains(line);
    }

    /// <summary>Waits until the game has printed <paramref name="line"/>.</summary>
    public void WaitFor(string line, int seconds = 150)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        lock (gate)
        {
            while (!seen.Contains(line))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited && !seen.Contains(line))
                    throw new TimeoutException($"no line \"{line}\" within {seconds} s (exited: {process.HasExited})\n{stdout}\nstderr:\n{stderr}");
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(500, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>Waits for the game to end by itself and returns its exit status.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000)) throw new TimeoutException($"the game did not end within {seconds} s\n{Output}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
