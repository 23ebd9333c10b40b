using System.Runtime.InteropServices;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Whether an X session has a window manager, asked the way window managers announce themselves
/// (the root window's _NET_SUPPORTING_WM_CHECK names a window that carries the same property).
/// Full screen is a request to the window manager; without one it must be done by hand.
/// </summary>
internal static class WindowManagerProbe
{
    private const string X11 = "libX11.so.6";
    private const ulong XaWindow = 33;

    /// <summary>False only on X11 with no window manager running; true everywhere else (Wayland, Windows, macOS all have one).</summary>
    public static bool HasWindowManager()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return true;
            try
            {
                var atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 0);
                var root = XDefaultRootWindow(display);
                return SupportingWindow(display, root, atom) is { } wm && SupportingWindow(display, wm, atom) == wm;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"The X library cannot be asked about a window manager ({e.Message}); assuming there is one");
            return true;
        }
    }

    /// <summary>The window named by the property on <paramref name="window"/>, or null.</summary>
    private static ulong? SupportingWindow(IntPtr display, ulong window, ulong atom)
    {
        int status = XGetWindowProperty(display, window, atom, 0, 1, 0, XaWindow,
            out _, out int format, out ulong items, out _, out var data);
        try
        {
            if (status != 0 || format != 32 || items < 1 || data == IntPtr.Zero) return null;
            return (ulong)Marshal.ReadInt64(data);   // 32-bit format items are longs in Xlib
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for these calls
    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);
#pragma warning restore SYSLIB1054
}
