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

    private GlFlush? flush;
    private bool looked;

    /// <summary>
    /// Sends the draws issued so far to the driver. GL's flush is looked up at the first call, from a
    /// drawn frame, when SDL surely has the window's GL library; without it (logged once) this does nothing.
    /// </summary>
    public void Flush()
    {
        if (!looked)
        {
            looked = true;
            flush = Find();
            if (flush == null) Log.Info("GL's flush cannot be reached: frames go to the driver at the present");
        }
        flush?.Invoke();
    }

    private static GlFlush? Find()
    {
        foreach (var sdl in SdlLibrary.Loaded())
        {
            if (!NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var lookup)) continue;
            var address = Marshal.GetDelegateForFunctionPointer<GetProcAddress>(lookup)("glFlush");
            if (address != IntPtr.Zero) return Marshal.GetDelegateForFunctionPointer<GlFlush>(address);
        }
        return null;
    }
}
