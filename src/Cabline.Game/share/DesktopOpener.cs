using System.ComponentModel;
using System.Diagnostics;
using Cabline.Platform;

namespace Cabline.Game.Share;

/// <summary>
/// Hands a link or a file to the desktop's own opener (Linux xdg-open, macOS open, Windows explorer).
/// The target is passed as one argument, never through a shell, so nothing in it is interpreted.
/// Class-wide state: <see cref="Launcher"/>; <see cref="Reset"/> clears it.
/// </summary>
public static class DesktopOpener
{
    /// <summary>Starts the opener in place of a real process (tests); null starts the real one. <see cref="Reset"/> clears it.</summary>
    internal static Func<ProcessStartInfo, bool>? Launcher { get; set; }

    public static void Reset() => Launcher = null;

    /// <summary>The opener program of this desktop.</summary>
    public static string Program =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>The start information for opening <paramref name="target"/>: the opener with the target as its only argument.</summary>
    public static ProcessStartInfo StartInfoFor(string target)
    {
        var psi = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(target);
        return psi;
    }

    /// <summary>Starts the opener; false (logged) when it could not be started.</summary>
    public static bool Open(string target)
    {
        ArgumentException.ThrowIfNullOrEmpty(target);
        // An argument starting with "-" would be read as an option by the opener.
        if (target.StartsWith('-'))
        {
            Log.Info($"Not opened: \"{target}\" would be read as an option");
            return false;
        }
        if (Launcher != null) return Launcher(StartInfoFor(target));
        try
        {
            var process = Process.Start(StartInfoFor(target));
            if (process == null)
            {
                Log.Info($"{Program} did not start for {target}");
                return false;
            }
            // Its output is read and dropped, so a chatty opener never blocks on a full pipe; the
            // handle goes once the opener has finished, not before (closing the pipes early could kill it).
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            Log.Info($"Opened with {Program}: {target}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Info($"{Program} could not be started for {target} ({e.Message})");
            return false;
        }
    }
}
