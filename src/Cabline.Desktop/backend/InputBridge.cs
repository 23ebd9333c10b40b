using System.Numerics;
using Cabline.Platform;
using GameWindow = Microsoft.Xna.Framework.GameWindow;
using Microsoft.Xna.Framework.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Cabline.Desktop.Backend;

/// <summary>What the window itself does on a key, besides telling the game.</summary>
[Flags]
public enum WindowShortcut
{
    None = 0,
    ToggleFullscreen = 1,
    ToggleMute = 2,
    Screenshot = 4,
}

/// <summary>
/// Hands the mouse and keyboard to the engine once per frame: the left button as the touch pointer
/// (window pixels mapped through the letterbox onto the reference screen), the mapped keys as key
/// reports. Presses come from the window's events, so a key or click shorter than a frame still
/// counts. Returns the window's own shortcuts pressed this frame.
/// </summary>
internal sealed class InputBridge : IDisposable
{
    private readonly List<(bool down, XnaKeys key)> keyEvents = new();
    private readonly HashSet<XnaKeys> held = new();
    private readonly SdlMouseEvents? mouseEvents;
    private readonly List<(SdlMouseEvents.Kind kind, int x, int y)> mouse = new();
    private readonly PadBridge pad = new();
    private int lastWheel = Mouse.GetState().ScrollWheelValue;
    private bool pointerDown;
    private Vector2 lastPoint;

    public InputBridge(GameWindow window)
    {
        window.KeyDown += (_, e) => keyEvents.Add((true, e.Key));
        window.KeyUp += (_, e) => keyEvents.Add((false, e.Key));
        mouseEvents = SdlMouseEvents.TryStart();
    }

    public WindowShortcut Poll(bool windowActive, int windowWidth, int windowHeight, LetterboxTransform letterbox)
    {
        mouse.Clear();
        mouseEvents?.TakeAll(mouse);
        if (!windowActive)
        {
            keyEvents.Clear();
            ReleaseAll();
            return WindowShortcut.None;
        }

        if (mouseEvents != null)
            foreach (var (kind, x, y) in mouse) Pointer(kind, letterbox.ToReference(new Vector2(x, y)), x, y, windowWidth, windowHeight);
        else PollMouse(windowWidth, windowHeight, letterbox);

        var shortcuts = WindowShortcut.None;
        foreach (var (down, key) in keyEvents)
        {
            if (down)
            {
                if (!held.Add(key)) continue;   // auto-repeat
                bool alt = held.Contains(XnaKeys.LeftAlt) || held.Contains(XnaKeys.RightAlt);
                if (key == XnaKeys.F11 || (alt && key == XnaKeys.Enter)) shortcuts |= WindowShortcut.ToggleFullscreen;
                if (key == XnaKeys.M) shortcuts |= WindowShortcut.ToggleMute;
                if (key == XnaKeys.F12) shortcuts |= WindowShortcut.Screenshot;
                if (Mapped(key) is { } k) Cabline.Platform.Keyboard.ReportDown(k);
            }
            else if (held.Remove(key) && Mapped(key) is { } k) Cabline.Platform.Keyboard.ReportUp(k);
        }
        keyEvents.Clear();
        PollWheel(letterbox);
        pad.Poll();
        return shortcuts;
    }

    /// <summary>The wheel's travel since the last frame, in notches, over the point under the mouse.</summary>
    private void PollWheel(LetterboxTransform letterbox)
    {
        var state = Mouse.GetState();
        int travel = state.ScrollWheelValue - lastWheel;
        lastWheel = state.ScrollWheelValue;
        if (travel != 0) Cabline.Platform.Pointer.QueueWheel(letterbox.ToReference(new Vector2(state.X, state.Y)), travel / 120f);
    }

    private void Pointer(SdlMouseEvents.Kind kind, Vector2 point, int x, int y, int width, int height)
    {
        switch (kind)
        {
            case SdlMouseEvents.Kind.Down when !pointerDown && x >= 0 && y >= 0 && x < width && y < height:
                pointerDown = true;
                Cabline.Platform.Pointer.QueueDown(point);
                break;
            case SdlMouseEvents.Kind.Move when pointerDown:
                Cabline.Platform.Pointer.QueueMove(point);
                break;
            case SdlMouseEvents.Kind.Up when pointerDown:
                pointerDown = false;
                Cabline.Platform.Pointer.QueueUp(point);
                break;
        }
        lastPoint = point;
    }

    /// <summary>Without SDL's events: the button's state once per frame.</summary>
    private void PollMouse(int width, int height, LetterboxTransform letterbox)
    {
        var state = Mouse.GetState();
        var point = letterbox.ToReference(new Vector2(state.X, state.Y));
        bool down = state.LeftButton == ButtonState.Pressed;
        if (down && !pointerDown) Pointer(SdlMouseEvents.Kind.Down, point, state.X, state.Y, width, height);
        else if (down && point != lastPoint) Pointer(SdlMouseEvents.Kind.Move, point, state.X, state.Y, width, height);
        else if (!down && pointerDown) Pointer(SdlMouseEvents.Kind.Up, point, state.X, state.Y, width, height);
    }

    private static Key? Mapped(XnaKeys key)
    {
        foreach (var (xna, k) in KeyMap.Keys)
            if (xna == key) return k;
        return null;
    }

    /// <summary>When the window loses focus nothing stays held: the pointer lifts and every key comes up.</summary>
    private void ReleaseAll()
    {
        if (pointerDown)
        {
            pointerDown = false;
            Cabline.Platform.Pointer.QueueUp(lastPoint);
        }
        foreach (var key in held)
            if (Mapped(key) is { } k) Cabline.Platform.Keyboard.ReportUp(k);
        held.Clear();
        pad.ReleaseAll();
    }

    public void Dispose() => mouseEvents?.Dispose();
}
