using System.Runtime.InteropServices;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Moves and sizes the game's SDL window directly. Full screen as a borderless window is a request
/// to the window manager; with none (a bare X server, a kiosk) the request is never answered and
/// the window keeps its size, so the window is then placed over the screen by hand.
/// </summary>
internal sealed class SdlWindowGeometry
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetPair(IntPtr window, int a, int b);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetFlag(IntPtr window, int on);

    private readonly SetPair setPosition;
    private readonly SetPair setSize;
    private readonly SetFlag setBordered;

    private SdlWindowGeometry(SetPair setPosition, SetPair setSize, SetFlag setBordered)
    {
        this.setPosition = setPosition;
        this.setSize = setSize;
        this.setBordered = setBordered;
    }

    /// <summary>Null (with a log line) when MonoGame's SDL library cannot be reached.</summary>
    public static SdlWindowGeometry? TryCreate()
    {
        foreach (var sdl in SdlLibrary.Loaded())
        {
            if (!NativeLibrary.TryGetExport(sdl, "SDL_SetWindowPosition", out var position)
                || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowSize", out var size)
                || !NativeLibrary.TryGetExport(sdl, "SDL_SetWindowBordered", out var bordered)) continue;
            return new SdlWindowGeometry(Marshal.GetDelegateForFunctionPointer<SetPair>(position),
                Marshal.GetDelegateForFunctionPointer<SetPair>(size), Marshal.GetDelegateForFunctionPointer<SetFlag>(bordered));
        }
        Log.Info("SDL's window calls cannot be reached; full screen relies on the window manager alone");
        return null;
    }

    /// <summary>Places the window's client area at (x, y) with the given size, with or without its frame.</summary>
    public void Place(IntPtr window, int x, int y, int width, int height, bool bordered)
    {
        if (window == IntPtr.Zero) return;
        setBordered(window, bordered ? 1 : 0);
        setSize(window, width, height);
        setPosition(window, x, y);
    }
}
