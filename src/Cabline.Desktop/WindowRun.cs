namespace Cabline.Desktop;

/// <summary>The game in its window.</summary>
public static class WindowRun
{
    public static int Run(LaunchOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Cabline needs a display to open its window (DISPLAY is not set); use --headless for runs without one.");
            return 2;
        }
        Console.Error.WriteLine("The game window is not built yet; run with --headless.");
        return 2;
    }
}
