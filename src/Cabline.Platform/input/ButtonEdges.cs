namespace Cabline.Platform;

/// <summary>
/// Buttons held and their edges per frame: reports arrive between frames and become this frame's
/// presses and releases when the frame begins, so a press shorter than a frame still counts once.
/// </summary>
public sealed class ButtonEdges<T> where T : struct, Enum
{
    private readonly HashSet<T> held = new();
    private readonly HashSet<T> pressedThisFrame = new();
    private readonly HashSet<T> releasedThisFrame = new();
    private readonly HashSet<T> pressedNext = new();
    private readonly HashSet<T> releasedNext = new();

    public IEnumerable<T> Held => held;

    public void ReportDown(T b)
    {
        if (held.Add(b)) pressedNext.Add(b);
    }

    public void ReportUp(T b)
    {
        if (held.Remove(b)) releasedNext.Add(b);
    }

    public bool IsHeld(T b) => held.Contains(b);

    public bool WentDown(T b) => pressedThisFrame.Contains(b);

    public bool WasReleased(T b) => releasedThisFrame.Contains(b);

    /// <summary>Makes the reports since the last frame the edges of this frame.</summary>
    public void BeginFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        pressedThisFrame.UnionWith(pressedNext);
        releasedThisFrame.UnionWith(releasedNext);
        pressedNext.Clear();
        releasedNext.Clear();
    }

    public void Reset()
    {
        held.Clear();
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        pressedNext.Clear();
        releasedNext.Clear();
    }
}
