namespace Cabline.Platform;

/// <summary>
/// How keys and pad buttons reach the interface: an action names the control it stands for, and
/// acts only when a tap at that control's centre would land on it (the same topmost-first layers
/// as the pointer's hit testing). It is then delivered to the control's handlers exactly as a tap,
/// so a tutorial step that lifted the control counts it, and a covered control ignores it.
/// </summary>
public static class InputRoute
{
    private static readonly Dictionary<SceneObject, IPointerHandler> pressed = new();

    /// <summary>Where on a control a tap is tried: its centre first, then a grid over the rest of it.</summary>
    private static readonly (float x, float y)[] Samples =
    {
        (0.5f, 0.5f), (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f),
        (0.5f, 0.1f), (0.5f, 0.9f), (0.1f, 0.5f), (0.9f, 0.5f),
    };

    /// <summary>
    /// Whether a tap on <paramref name="control"/> would reach the control's own handler: at its centre,
    /// or where its centre is covered (a full-screen backdrop under a lifted control), at another
    /// point of it.
    /// </summary>
    public static bool Reaches(SceneObject? control) => TapPoint(control) != null;

    private static System.Numerics.Vector2? TapPoint(SceneObject? control)
    {
        if (control == null || control.IsDestroyed || !control.ActiveInHierarchy || HelpList.Visible) return null;
        var rect = control.GetComponent<UiRect>();
        var own = Pointer.HandlerFor(control);
        if (rect == null || own == null) return null;
        var r = rect.ScreenRect;
        foreach (var (x, y) in Samples)
        {
            var p = new System.Numerics.Vector2(r.X + x * r.Width, r.Y + y * r.Height);
            var hit = Pointer.HitTest(p);
            if (hit != null && ReferenceEquals(Pointer.HandlerFor(hit), own)) return p;
        }
        return null;
    }

    /// <summary>A press on the control when it can be reached (the emergency stop's down); false when covered.</summary>
    public static bool Press(SceneObject? control)
    {
        if (control == null || pressed.ContainsKey(control) || !Reaches(control)) return false;
        var handler = Pointer.HandlerFor(control)!;
        pressed[control] = handler;
        handler.OnPointerDown(EventOn(control));
        return true;
    }

    /// <summary>Lets go of a control pressed here; it counts as a tap when the control can still be reached.</summary>
    public static void Release(SceneObject? control)
    {
        if (control == null || !pressed.Remove(control, out var handler)) return;
        var e = EventOn(control);
        // A release always reaches what was pressed, even if something covered it meanwhile.
        handler.OnPointerUp(e);
        if (Reaches(control) && ReferenceEquals(Pointer.HandlerFor(control), handler)) Pointer.DeliverClick(handler, e);
    }

    /// <summary>A whole tap (press and release) on the control; false when it is covered.</summary>
    public static bool Tap(SceneObject? control)
    {
        if (!Press(control)) return false;
        Release(control);
        return true;
    }

    public static bool IsPressed(SceneObject control) => pressed.ContainsKey(control);

    /// <summary>Lets go of everything pressed here (the window lost its focus).</summary>
    public static void ReleaseAll()
    {
        foreach (var c in pressed.Keys.ToArray()) Release(c);
    }

    private static PointerEvent EventOn(SceneObject control)
    {
        var at = TapPoint(control) ?? control.GetComponent<UiRect>()?.ScreenCenter ?? Pointer.Position;
        return new PointerEvent(at, System.Numerics.Vector2.Zero, control);
    }

    public static void Reset() => pressed.Clear();
}
