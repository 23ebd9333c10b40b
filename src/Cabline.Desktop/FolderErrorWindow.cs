using System.Runtime.InteropServices;

namespace Cabline.Desktop;

/// <summary>
/// Tells the player that the game has no folder for its files, before any game window exists: a
/// line on standard error always, and for a launch the player started by hand (no script) a small
/// message box as well, since a desktop launch often has no terminal to read. When the message box
/// cannot be shown (no display, no SDL) the line on standard error is all.
/// </summary>
public static class FolderErrorWindow
{
    private const uint ErrorBox = 0x10;
    private const string Title = "Cabline cannot start";

    public static void Tell(string message, bool interactive)
    {
        Console.Error.WriteLine(message);
        if (!interactive) return;
        try
        {
            if (SDL_ShowSimpleMessageBox(ErrorBox, Title, message, 0) != 0)
                Console.Error.WriteLine("(the message could not be shown in a window)");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Console.Error.WriteLine($"(the message could not be shown in a window: {e.GetType().Name})");
        }
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for this one call
    // The SDL library MonoGame ships beside the game; the box may be shown before SDL is started.
    [DllImport("libSDL2-2.0.so.0", CharSet = CharSet.Ansi)]
    private static extern int SDL_ShowSimpleMessageBox(uint flags, string title, string message, nint window);
#pragma warning restore SYSLIB1054
}
