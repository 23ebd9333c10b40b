namespace Cabline.Platform;

/// <summary>
/// Quitting the app: a request takes effect at the end of the frame, after the quit notices.
/// Also whether the app's window has the player's attention (keyboard focus): the backend reports
/// changes, the game reads <see cref="HasFocus"/> (true where there is no window).
/// </summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }

    public static bool HasFocus { get; private set; } = true;

    /// <summary>How many times the focus has changed since launch: lets a reader see a loss and return between two looks.</summary>
    public static int FocusChanges { get; private set; }

    public static void Quit()
    {
        if (!QuitRequested) Log.Info("Application quit requested");
        QuitRequested = true;
    }

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    public static void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        FocusChanges++;
        Log.Info(focused ? "Window focused" : "Window lost the focus");
    }

    public static void Reset()
    {
        QuitRequested = false;
        HasFocus = true;
        FocusChanges = 0;
    }
}
