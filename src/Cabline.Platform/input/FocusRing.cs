namespace Cabline.Platform;

/// <summary>
/// The keyboard and pad focus ring: it moves over the tappable controls of the topmost layer (the
/// buttons a tap can reach) in reading order, top to bottom and left to right, and the focused one
/// can be tapped. It shows only once a focus key has been used, and only where the game allows it.
/// </summary>
public static class FocusRing
{
    /// <summary>Controls whose centres lie within this many reference pixels of height share a row.</summary>
    private const float RowTolerance = 40f;

    /// <summary>The focused control, or none.</summary>
    public static SceneObject? Current { get; private set; }

    /// <summary>The ring is in use: a focus key has been pressed since the last pointer press.</summary>
    public static bool Active { get; private set; }

    /// <summary>Whether the ring may show now (the game turns it off where the cab's keys rule).</summary>
    public static Func<bool> Allowed { get; set; } = () => true;

    /// <summary>Every control a tap can reach now, in reading order.</summary>
    public static List<SceneObject> Candidates()
    {
        var list = new List<(SceneObject o, System.Numerics.Vector2 c)>();
        foreach (var ui in UiTree.DrawOrder().ToArray())
        {
            if (ui.Owner.GetComponent<UiButton>() is not { Enabled: true, Interactable: true }) continue;
            if (InputRoute.Reaches(ui.Owner)) list.Add((ui.Owner, ui.ScreenCenter));
        }
        list.Sort((a, b) =>
            Math.Abs(a.c.Y - b.c.Y) > RowTolerance ? a.c.Y.CompareTo(b.c.Y) : a.c.X.CompareTo(b.c.X));
        return list.Select(e => e.o).ToList();
    }

    /// <summary>Moves the ring <paramref name="step"/> controls on (negative: back), wrapping round; the first use lands on the first control.</summary>
    public static void Move(int step)
    {
        if (!Allowed()) { Current = null; return; }
        Active = true;
        var candidates = Candidates();
        if (candidates.Count == 0) { Current = null; return; }
        int at = Current == null ? -1 : candidates.IndexOf(Current);
        if (at < 0) { Current = step >= 0 ? candidates[0] : candidates[^1]; return; }
        Current = candidates[((at + step) % candidates.Count + candidates.Count) % candidates.Count];
    }

    /// <summary>Taps the focused control through the input route; false when there is none.</summary>
    public static bool TapCurrent()
    {
        Validate();
        return Current != null && InputRoute.Tap(Current);
    }

    /// <summary>
    /// Moves the ring off a control that can no longer be reached (its layer closed or got covered):
    /// onto the first control of what is now on top while the ring is in use, else nowhere.
    /// </summary>
    public static void Validate()
    {
        if (!Allowed()) { Current = null; return; }
        if (Current != null && InputRoute.Reaches(Current)) return;
        Current = null;
        if (Active && Candidates() is { Count: > 0 } c) Current = c[0];
    }

    /// <summary>The mouse took over: the ring hides until a focus key is used again.</summary>
    public static void Hide()
    {
        Active = false;
        Current = null;
    }

    public static void Reset()
    {
        Current = null;
        Active = false;
        Allowed = () => true;
    }
}
