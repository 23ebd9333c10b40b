using System.Runtime.InteropServices;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Pins SDL to the display the session has. Left to choose, SDL falls back to its invisible
/// "offscreen" driver when the X server is unreachable, and the game would run with no window at
/// all; pinned, opening the window fails and the player is told why.
/// </summary>
public static class VideoDriver
{
    public static void PinToSessionDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // SDL reads the C environment, which Environment.SetEnvironmentVariable does not change on Linux.
        _ = setenv("SDL_VIDEODRIVER", x11 ? "x11" : "wayland", 0);
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for this one call
    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
#pragma warning restore SYSLIB1054
}
