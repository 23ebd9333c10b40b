using System.Numerics;

namespace Cabline.Platform;

/// <summary>
/// The mouse (or a script) as a touch pointer: events are queued by the backend and dispatched
/// in the frame, before the per-frame steps.
/// </summary>
public static class Pointer
{
    private enum Kind { Down, Move, Up, Wheel }

    private readonly record struct Queued(Kind Kind, Vector2 Position, SceneObject? Direct, float Notches = 0);

    private static readonly List<Queued> queue = new();
    private static IPointerHandler? pressed;
    private static SceneObject? pressedTarget;
    private static Vector2 last;

    /// <summary>The pointer's last position on the reference screen.</summary>
    public static Vector2 Position => last;

    public static bool IsDown => pressed != null || pressedTarget != null;

    /// <summary>The object that received the current tap (set while a click is handled).</summary>
    public static SceneObject? CurrentTapTarget { get; private set; }

    /// <summary>The object that received the last pointer down, for the automation log.</summary>
    public static SceneObject? LastDownTarget { get; private set; }

    public static void QueueDown(Vector2 p)
    {
        Automation.SessionRecorder.PointerDown(p, null);
        queue.Add(new Queued(Kind.Down, p, null));
    }

    public static void QueueMove(Vector2 p)
    {
        Automation.SessionRecorder.PointerMove(p);
        queue.Add(new Queued(Kind.Move, p, null));
    }

    public static void QueueUp(Vector2 p)
    {
        Automation.SessionRecorder.PointerUp(p, null);
        queue.Add(new Queued(Kind.Up, p, null));
    }

    /// <summary>Wheel notches at a point: the nearest scroll view on or above the element there scrolls.</summary>
    public static void QueueWheel(Vector2 p, float notches)
    {
        Automation.SessionRecorder.Wheel(p, notches);
        queue.Add(new Queued(Kind.Wheel, p, null, notches));
    }

    /// <summary>A press delivered to <paramref name="target"/> itself, past whatever covers it.</summary>
    public static void QueueDownOn(SceneObject target) => QueueDownOn(target, CenterOf(target));

    /// <summary>A press delivered to <paramref name="target"/> at a given point of it (a slider's handle).</summary>
    public static void QueueDownOn(SceneObject target, Vector2 at)
    {
        Automation.SessionRecorder.PointerDown(at, target);
        queue.Add(new Queued(Kind.Down, at, target));
    }

    public static void QueueUpOn(SceneObject target)
    {
        Automation.SessionRecorder.PointerUp(CenterOf(target), target);
        queue.Add(new Queued(Kind.Up, CenterOf(target), target));
    }

    internal static void BeginFrame() { }

    internal static void DispatchQueued()
    {
        if (queue.Count == 0) return;
        var events = queue.ToArray();
        queue.Clear();
        foreach (var q in events) Dispatch(q);
    }

    private static void Dispatch(Queued q)
    {
        if (q.Kind == Kind.Wheel)
        {
            if (!HelpList.Visible) ScrollHandlerFor(HitTest(q.Position))?.OnScroll(q.Notches);
            return;
        }
        if (q.Kind == Kind.Down && q.Direct == null && HelpList.Visible)
        {
            // The key list covers everything; a click anywhere only closes it.
            HelpList.Visible = false;
            return;
        }
        var delta = q.Position - last;
        last = q.Position;
        switch (q.Kind)
        {
            case Kind.Down:
            {
                var target = q.Direct ?? HitTest(q.Position);
                LastDownTarget = target;
                pressedTarget = target;
                pressed = HandlerFor(target);
                pressed?.OnPointerDown(new PointerEvent(q.Position, Vector2.Zero, target));
                break;
            }
            case Kind.Move:
                pressed?.OnPointerDrag(new PointerEvent(q.Position, delta, pressedTarget));
                break;
            case Kind.Up:
            {
                var handler = pressed;
                var downTarget = pressedTarget;
                pressed = null;
                pressedTarget = null;
                if (handler == null) break;
                var e = new PointerEvent(q.Position, delta, downTarget);
                handler.OnPointerUp(e);
                var upTarget = q.Direct ?? HitTest(q.Position);
                if (ReferenceEquals(HandlerFor(upTarget), handler)) DeliverClick(handler, e);
                break;
            }
        }
    }

    /// <summary>A click on <paramref name="handler"/>, with the pressed object as the current tap target.</summary>
    internal static void DeliverClick(IPointerHandler handler, PointerEvent e)
    {
        if (handler is not Component c || !c.IsActiveAndEnabled) return;
        CurrentTapTarget = c.Owner;
        try { handler.OnPointerClick(e); }
        finally { CurrentTapTarget = null; }
    }

    /// <summary>The nearest enabled scroll handler on the object or its ancestors.</summary>
    public static IScrollHandler? ScrollHandlerFor(SceneObject? o)
    {
        for (var a = o; a != null; a = a.Parent)
            foreach (var c in a.Components)
                if (c is IScrollHandler h && c.IsActiveAndEnabled) return h;
        return null;
    }

    /// <summary>The topmost interface element at the point that catches the pointer, or none.</summary>
    public static SceneObject? HitTest(Vector2 p)
    {
        SceneObject? hit = null;
        foreach (var ui in UiTree.DrawOrder())
        {
            if (!CatchesPointer(ui.Owner)) continue;
            if (ui.ContainsScreenPoint(p)) hit = ui.Owner;   // later in draw order is above
        }
        return hit;
    }

    private static bool CatchesPointer(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.Enabled) continue;
            if (c is UiImage { RaycastTarget: true } || c is UiText { RaycastTarget: true } || c is IPointerHandler) return true;
        }
        return false;
    }

    /// <summary>The nearest enabled handler on the object or its ancestors.</summary>
    public static IPointerHandler? HandlerFor(SceneObject? o)
    {
        for (var a = o; a != null; a = a.Parent)
            foreach (var c in a.Components)
                if (c is IPointerHandler h && c.IsActiveAndEnabled && (c is not UiButton b || b.Interactable)) return h;
        return null;
    }

    private static Vector2 CenterOf(SceneObject o) => o.GetComponent<UiRect>()?.ScreenCenter ?? last;

    public static void Reset()
    {
        queue.Clear();
        pressed = null;
        pressedTarget = null;
        last = Vector2.Zero;
        CurrentTapTarget = null;
        LastDownTarget = null;
    }
}
