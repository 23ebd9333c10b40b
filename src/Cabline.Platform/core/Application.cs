namespace Cabline.Platform;

/// <summary>Quitting the app: a request takes effect at the end of the frame, after the quit notices.</summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        if (!QuitRequested) Log.Info("Application quit requested");
        QuitRequested = true;
    }

    public static void Reset() => QuitRequested = false;
}
