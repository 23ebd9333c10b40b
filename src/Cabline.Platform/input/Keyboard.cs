namespace Cabline.Platform;

/// <summary>
/// Keyboard state per frame: the backend (or a script) reports keys down and up before the frame
/// is stepped; the game asks whether a key is held, went down or was released in this frame.
/// </summary>
public static class Keyboard
{
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> pressedThisFrame = new();
    private static readonly HashSet<Key> releasedThisFrame = new();
    private static readonly HashSet<Key> pressedNext = new();
    private static readonly HashSet<Key> releasedNext = new();

    public static void ReportDown(Key k)
    {
        if (held.Add(k)) pressedNext.Add(k);
    }

    public static void ReportUp(Key k)
    {
        if (held.Remove(k)) releasedNext.Add(k);
    }

    public static bool IsHeld(Key k) => held.Contains(k);

    public static bool WentDown(Key k) => pressedThisFrame.Contains(k);

    public static bool WasReleased(Key k) => releasedThisFrame.Contains(k);

    /// <summary>Makes the reports since the last frame the edges of this frame.</summary>
    internal static void BeginFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        pressedThisFrame.UnionWith(pressedNext);
        releasedThisFrame.UnionWith(releasedNext);
        pressedNext.Clear();
        releasedNext.Clear();
    }

    public static void Reset()
    {
        held.Clear();
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        pressedNext.Clear();
        releasedNext.Clear();
    }
}
