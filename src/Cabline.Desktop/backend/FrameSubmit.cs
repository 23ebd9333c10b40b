using System.Runtime.InteropServices;
using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Hands a drawn frame to the GL driver at once (glFlush), instead of at the present. A software
/// rasteriser (llvmpipe) only collects the draws until then: flushed, its threads fill the frame's
/// pixels while the game's thread finishes the frame (the end-of-frame work, the upload of a texture
/// asked for ahead, the tap that starts a drive), and the present finds the pixels mostly ready.
/// What is drawn does not change; a GPU driver starts on its own and takes the flush as a no-op.
/// </summary>
internal sealed class FrameSubmit
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GlFlush();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    private readonly GlFlush? flush;

    /// <summary>For the GL context current on this thread (the window's); without GL's flush (logged) it does nothing.</summary>
    public FrameSubmit()
    {
        flush = Find();
        if (flush == null) Log.Info("GL's flush cannot be reached: frames go to the driver at the present");
    }

    /// <summary>Sends the draws issued so far to the driver.</summary>
    public void Flush() => flush?.Invoke();

    private static GlFlush? Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var monoGame = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, monoGame, null, out var sdl)) continue;
            if (!NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var lookup)) continue;
            var address = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(lookup)("glFlush");
            if (address != IntPtr.Zero) return Marshal.GetDelegateForFunctionPointer<GlFlush>(address);
        }
        return null;
    }
}
