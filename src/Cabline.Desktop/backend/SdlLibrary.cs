using System.Runtime.InteropServices;

namespace Cabline.Desktop.Backend;

/// <summary>
/// MonoGame's own copy of SDL, for what the backend asks of SDL directly (event watches, window
/// geometry, GL calls): looked for in the places MonoGame looks, in its order (a folder per
/// architecture, the runtime's native folder, beside the assembly, then the system's), so that a
/// second copy lying about (a build folder's leftovers) is never the one asked: it knows no window.
/// </summary>
internal static class SdlLibrary
{
    /// <summary>The SDL libraries that load here, MonoGame's first.</summary>
    public static IEnumerable<IntPtr> Loaded()
    {
        string folder = Path.GetDirectoryName(typeof(Microsoft.Xna.Framework.Game).Assembly.Location) is { Length: > 0 } f ? f : AppContext.BaseDirectory;
        foreach (var place in Places(folder))
            if (NativeLibrary.TryLoad(place, out var sdl)) yield return sdl;
    }

    /// <summary>Where SDL may lie for MonoGame in <paramref name="folder"/>, in the order MonoGame tries: the files there that exist, then the bare names for the system's.</summary>
    public static IEnumerable<string> Places(string folder)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        string architecture = Environment.Is64BitProcess ? "x64" : "x86";
        string rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux") + "-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        foreach (var name in names)
        {
            foreach (var place in new[] { Path.Combine(folder, architecture, name), Path.Combine(folder, "runtimes", rid, "native", name), Path.Combine(folder, name) })
                if (File.Exists(place)) yield return place;
            yield return name;
        }
    }
}
