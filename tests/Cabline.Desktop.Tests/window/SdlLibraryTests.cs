using Cabline.Desktop.Backend;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// The backend's own SDL calls go to the copy MonoGame loads: in a game folder that also holds a
/// runtime-native copy (left by an earlier build), MonoGame takes that one, and so must we, or the
/// event watch, the window's geometry and GL's flush reach an SDL that has no window.
/// </summary>
public sealed class SdlLibraryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-sdl-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_runtime_native_copy_comes_before_the_one_beside_the_game_as_for_MonoGame()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;   // the layout below is Linux x64's
        var native = Path.Combine(folder, "runtimes", "linux-x64", "native");
        Directory.CreateDirectory(native);
        File.WriteAllText(Path.Combine(native, "libSDL2-2.0.so.0"), "");
        File.WriteAllText(Path.Combine(folder, "libSDL2-2.0.so.0"), "");

        var places = SdlLibrary.Places(folder).ToList();

        Assert.Equal(Path.Combine(native, "libSDL2-2.0.so.0"), places[0]);
        Assert.Equal(Path.Combine(folder, "libSDL2-2.0.so.0"), places[1]);
        Assert.Equal("libSDL2-2.0.so.0", places[2]);
    }

    [Fact]
    public void A_published_folder_with_one_copy_has_it_first()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "libSDL2-2.0.so.0"), "");
        Assert.Equal(Path.Combine(folder, "libSDL2-2.0.so.0"), SdlLibrary.Places(folder).First());
    }
}
