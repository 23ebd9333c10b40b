namespace Cabline.Platform;

/// <summary>
/// Keyboard state per frame: the backend (or a script) reports keys down and up before the frame
/// is stepped; the game asks whether a key is held, went down or was released in this frame.
/// </summary>
public static class Keyboard
{
    private static readonly ButtonEdges<Key> keys = new();

    public static void ReportDown(Key k)
    {
        if (!keys.IsHeld(k)) Automation.SessionRecorder.Button("key", KeyNames.Display(k), down: true);
        keys.ReportDown(k);
    }

    public static void ReportUp(Key k)
    {
        if (keys.IsHeld(k)) Automation.SessionRecorder.Button("key", KeyNames.Display(k), down: false);
        keys.ReportUp(k);
    }

    public static bool IsHeld(Key k) => keys.IsHeld(k);

    public static bool WentDown(Key k) => keys.WentDown(k);

    public static bool WasReleased(Key k) => keys.WasReleased(k);

    internal static void BeginFrame() => keys.BeginFrame();

    public static void Reset() => keys.Reset();
}
