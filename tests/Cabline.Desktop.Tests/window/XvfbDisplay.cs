using System.Diagnostics;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// A private X server for one test: Xvfb on the first free display from :90, killed on dispose.
/// Without Xvfb the test is skipped on a developer's machine and fails in CI, where it must run.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process process;

    private XvfbDisplay(Process process, int number)
    {
        this.process = process;
        Number = number;
    }

    public int Number { get; }

    public string Name => $":{Number}";

    public static XvfbDisplay Start(int width = 1280, int height = 720)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            const string message = "Xvfb is not installed (apt-get install xvfb); the window tests need it";
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException(message);
            Skip.If(true, message);
        }

        for (int n = 90; n < 140; n++)
        {
            RemoveIfStale(n);
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb!)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbDisplay(p, n);
            // Another run took this number in the meantime: try the next one.
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no free X display number between :90 and :139 for Xvfb");
    }

    /// <summary>A display whose lock names a process that no longer runs was left by a killed server: free it.</summary>
    private static void RemoveIfStale(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        try
        {
            if (!File.Exists(lockFile)) return;
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Directory.Exists($"/proc/{pid}")) return;
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                // SIGTERM lets the server remove its lock and socket; kill it outright only if it lingers.
                kill(process.Id, 15);
                if (!process.WaitForExit(5000)) process.Kill();
            }
            RemoveIfStale(Number);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
