using System.Numerics;

namespace Cabline.Platform;

/// <summary>
/// A slider with a range and a value. Only the player's hand raises the touch, move and release
/// events: the pointer, or a key or pad hand through <see cref="Hold"/>, <see cref="MoveTo"/> and
/// <see cref="LetGo"/>; a value set by code moves the handle silently. One hand holds it at a time:
/// a new hand takes over from the old one where the handle stands, and the old one's moves and
/// release no longer count.
/// </summary>
public sealed class UiSlider : Component, IPointerHandler
{
    private float value;

    public float MinValue;
    public float MaxValue = 1f;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>The handle element, moved along the slider by the value.</summary>
    public SceneObject? Handle;

    /// <summary>An element stretched from the start to the value (optional).</summary>
    public SceneObject? Fill;

    public event Action? Touched;
    public event Action? Moved;
    public event Action? Released;

    public bool IsHeld => Holder != InputDevice.None;

    /// <summary>What holds the slider now.</summary>
    public InputDevice Holder { get; private set; }

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(value, MinValue, MaxValue);
            PlaceHandle();
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    protected override void Awake() => PlaceHandle();

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        Holder = InputDevice.Pointer;
        Touched?.Invoke();
        SetFromPoint(e.Position);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e)
    {
        if (Holder == InputDevice.Pointer) SetFromPoint(e.Position);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (Holder == InputDevice.Pointer) LetGo();
    }

    /// <summary>
    /// <paramref name="hand"/> takes hold of the slider where its handle stands: a touch when it did
    /// not hold it yet, or when it grips anew (<paramref name="newGrip"/>: a key pressed again).
    /// </summary>
    public void Hold(InputDevice hand, bool newGrip = false)
    {
        if (hand == InputDevice.None || (Holder == hand && !newGrip)) return;
        Holder = hand;
        Touched?.Invoke();
    }

    /// <summary>The holding hand moves the handle to <paramref name="v"/> (a move when the value changes).</summary>
    public void MoveTo(float v)
    {
        float before = value;
        Value = v;
        if (value != before) Moved?.Invoke();
    }

    /// <summary>The holding hand lets go (a release).</summary>
    public void LetGo()
    {
        if (Holder == InputDevice.None) return;
        Holder = InputDevice.None;
        Released?.Invoke();
    }

    /// <summary>The value at a screen point along the slider.</summary>
    public float ValueAt(Vector2 p)
    {
        var rect = Owner.GetComponent<UiRect>()?.ScreenRect ?? default;
        float t = Direction == SliderDirection.BottomToTop
            ? (rect.Height > 0 ? (rect.YMax - p.Y) / rect.Height : 0)
            : (rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0);
        return MinValue + Math.Clamp(t, 0f, 1f) * (MaxValue - MinValue);
    }

    /// <summary>The screen point of a value along the slider's middle line.</summary>
    public Vector2 PointOf(float v)
    {
        var rect = Owner.GetComponent<UiRect>()?.ScreenRect ?? default;
        float t = MaxValue > MinValue ? Math.Clamp((v - MinValue) / (MaxValue - MinValue), 0, 1) : 0;
        return Direction == SliderDirection.BottomToTop
            ? new Vector2(rect.Center.X, rect.YMax - t * rect.Height)
            : new Vector2(rect.X + t * rect.Width, rect.Center.Y);
    }

    private void SetFromPoint(Vector2 p)
    {
        float v = ValueAt(p);
        if (v == value) return;
        Value = v;
        Moved?.Invoke();
    }

    private void PlaceHandle()
    {
        float t = NormalizedValue;
        if (Handle?.GetComponent<UiRect>() is { } h)
        {
            if (Direction == SliderDirection.BottomToTop) h.AnchorMin.Y = h.AnchorMax.Y = 1f - t;
            else h.AnchorMin.X = h.AnchorMax.X = t;
        }
        if (Fill?.GetComponent<UiRect>() is { } f)
        {
            if (Direction == SliderDirection.BottomToTop) { f.AnchorMin.Y = 1f - t; f.AnchorMax.Y = 1f; }
            else { f.AnchorMin.X = 0f; f.AnchorMax.X = t; }
        }
    }

    protected override void OnCopied(Component original)
    {
        Touched = null;
        Moved = null;
        Released = null;
        Holder = InputDevice.None;
    }
}
