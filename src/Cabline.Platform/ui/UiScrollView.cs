using System.Numerics;

namespace Cabline.Platform;

/// <summary>
/// A scroll view: its rectangle clips <see cref="Content"/>, which a drag moves. The normalised
/// position is 0 at the top (or left) end and 1 at the bottom (or right) end. The mouse wheel
/// scrolls it too, a notch at a time.
/// </summary>
public sealed class UiScrollView : Component, IPointerHandler, IScrollHandler
{
    /// <summary>How far one wheel notch moves the content, in reference pixels.</summary>
    public float NotchPixels = 120f;

    private Vector2 normalized;

    public SceneObject? Content;
    public bool Vertical = true;
    public bool Horizontal;

    public Vector2 NormalizedPosition
    {
        get => normalized;
        set
        {
            normalized = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            PlaceContent();
        }
    }

    protected override void Awake()
    {
        if (Owner.GetComponent<UiRect>() is { } r) r.ClipsChildren = true;
        PlaceContent();
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e)
    {
        var (overflowX, overflowY) = Overflow();
        var n = normalized;
        if (Vertical && overflowY > 0) n.Y -= e.Delta.Y / overflowY;
        if (Horizontal && overflowX > 0) n.X -= e.Delta.X / overflowX;
        NormalizedPosition = n;
    }

    void IScrollHandler.OnScroll(float notches)
    {
        var (overflowX, overflowY) = Overflow();
        var n = normalized;
        // Away from the player (positive) shows what lies above; a horizontal-only view scrolls sideways.
        if (Vertical && overflowY > 0) n.Y -= notches * NotchPixels / overflowY;
        else if (Horizontal && overflowX > 0) n.X -= notches * NotchPixels / overflowX;
        NormalizedPosition = n;
    }

    /// <summary>How far the content reaches past the view, in reference pixels.</summary>
    private (float x, float y) Overflow()
    {
        var view = Owner.GetComponent<UiRect>();
        var content = Content?.GetComponent<UiRect>();
        if (view == null || content == null) return (0, 0);
        var size = ContentSize(content);
        var v = view.ScreenRect;
        return (Math.Max(0, size.X - v.Width), Math.Max(0, size.Y - v.Height));
    }

    private static Vector2 ContentSize(UiRect content) => content.OffsetMax - content.OffsetMin;

    private void PlaceContent()
    {
        var content = Content?.GetComponent<UiRect>();
        if (content == null) return;
        // The content is anchored at the view's top left with its own fixed size.
        var size = ContentSize(content);
        var (ox, oy) = Overflow();
        content.AnchorMin = content.AnchorMax = Vector2.Zero;
        var topLeft = new Vector2(-normalized.X * ox, -normalized.Y * oy);
        content.OffsetMin = topLeft;
        content.OffsetMax = topLeft + size;
    }
}
