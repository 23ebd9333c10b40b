using System.Numerics;

namespace Cabline.Platform;

/// <summary>
/// A slider with a range and a value. Only the player's pointer raises the touch, move and release
/// events; a value set by code moves the handle silently.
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

    public bool IsHeld { get; private set; }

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
        IsHeld = true;
        Touched?.Invoke();
        SetFromPoint(e.Position);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e) => SetFromPoint(e.Position);

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        IsHeld = false;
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
        IsHeld = false;
    }
}
