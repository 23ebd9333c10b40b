using System.Runtime.InteropServices;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The left mouse button's presses and releases as SDL reports them, in order. Reading the mouse
/// state once per frame misses a click that goes down and up within one frame (quick clicks,
/// touchpad taps); an SDL event watch sees every one. Null from <see cref="TryStart"/> when the SDL
/// library cannot be reached, in which case the caller reads the state per frame instead.
/// </summary>
internal sealed class SdlMouseEvents : IDisposable
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const byte LeftButton = 1;
    private const uint LeftButtonMask = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFunction(EventFilter filter, IntPtr userdata);

    public enum Kind { Down, Move, Up }

    private readonly List<(Kind kind, int x, int y)> events = new();
    private readonly object gate = new();
    private readonly EventFilter filter;   // kept alive here: SDL holds only the function pointer
    private readonly WatchFunction delWatch;

    private SdlMouseEvents(WatchFunction addWatch, WatchFunction delWatch)
    {
        this.delWatch = delWatch;
        filter = OnEvent;
        addWatch(filter, IntPtr.Zero);
    }

    public static SdlMouseEvents? TryStart()
    {
        foreach (var sdl in SdlLibrary.Loaded())
        {
            if (!NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add) || !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var del)) continue;
            return new SdlMouseEvents(Marshal.GetDelegateForFunctionPointer<WatchFunction>(add), Marshal.GetDelegateForFunctionPointer<WatchFunction>(del));
        }
        Log.Info("SDL's mouse events cannot be watched; the mouse is read once per frame");
        return null;
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public void TakeAll(List<(Kind kind, int x, int y)> into)
    {
        lock (gate)
        {
            into.AddRange(events);
            events.Clear();
        }
    }

    private int OnEvent(IntPtr userdata, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type is MouseButtonDown or MouseButtonUp)
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which, button (byte at 16), state, clicks, padding, x (20), y (24).
            if (Marshal.ReadByte(e, 16) == LeftButton) Add(type == MouseButtonDown ? Kind.Down : Kind.Up, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
        }
        else if (type == MouseMotion)
        {
            // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (16), x (20), y (24), ...
            if (((uint)Marshal.ReadInt32(e, 16) & LeftButtonMask) != 0) Add(Kind.Move, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
        }
        return 1;
    }

    private void Add(Kind kind, int x, int y)
    {
        lock (gate)
        {
            // A drag reports many moves per frame; the last one is all the pointer needs.
            if (kind == Kind.Move && events.Count > 0 && events[^1].kind == Kind.Move) events[^1] = (kind, x, y);
            else events.Add((kind, x, y));
        }
    }

    public void Dispose() => delWatch(filter, IntPtr.Zero);
}
