using System.Numerics;

namespace Cabline.Platform;

/// <summary>
/// An interface element's rectangle, laid out on the 1920 × 1080 reference screen with y pointing
/// down: anchors are fractions of the parent's rectangle (0,0 its top left, 1,1 its bottom right),
/// offsets add reference pixels to the anchored corners, and the pivot (a fraction of the element's
/// own rectangle) is the point it rotates and scales about.
/// </summary>
public sealed class UiRect : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 OffsetMin = Vector2.Zero;
    public Vector2 OffsetMax = Vector2.Zero;
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Children are only seen and hit inside this rectangle (scroll views).</summary>
    public bool ClipsChildren;

    /// <summary>Anchors at one point of the parent with a fixed size, the point at the pivot.</summary>
    public void SetFixed(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var pv = pivot ?? Pivot;
        Pivot = pv;
        AnchorMin = AnchorMax = anchor;
        OffsetMin = position - size * pv;
        OffsetMax = OffsetMin + size;
    }

    /// <summary>Stretches over the parent with the given margins (left, top, right, bottom).</summary>
    public void SetStretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>The nearest ancestor element, or none for a top element (laid out on the whole screen).</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var p = Owner.Parent; p != null; p = p.Parent)
            {
                var r = p.GetComponent<UiRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The rectangle from the anchors and offsets alone, in the parent's unrotated frame (reference pixels).</summary>
    public RectF ScreenRect
    {
        get
        {
            var parentRect = ParentRect?.ScreenRect ?? new RectF(0, 0, ReferenceWidth, ReferenceHeight);
            return LayoutIn(parentRect);
        }
    }

    public RectF LayoutIn(RectF parent)
    {
        float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
        float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
        float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
        float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Sets the offsets so that the layout rectangle becomes <paramref name="target"/>, keeping the anchors.</summary>
    public void PlaceAt(RectF target)
    {
        var parent = ParentRect?.ScreenRect ?? new RectF(0, 0, ReferenceWidth, ReferenceHeight);
        OffsetMin = new Vector2(target.X - (parent.X + AnchorMin.X * parent.Width), target.Y - (parent.Y + AnchorMin.Y * parent.Height));
        OffsetMax = new Vector2(target.XMax - (parent.X + AnchorMax.X * parent.Width), target.YMax - (parent.Y + AnchorMax.Y * parent.Height));
    }

    /// <summary>
    /// From this element's rectangle space (reference pixels, unrotated) to the screen: its own
    /// rotation about z and scale applied about its pivot, then every ancestor element's.
    /// </summary>
    public Matrix3x2 ScreenMatrix
    {
        get
        {
            var rect = ScreenRect;
            var own = Matrix3x2.Identity;
            var rot = Owner.LocalRotation;
            var scale = Owner.LocalScale;
            if (rot != Quaternion.Identity || scale.X != 1f || scale.Y != 1f)
            {
                var pivot = new Vector2(rect.X + Pivot.X * rect.Width, rect.Y + Pivot.Y * rect.Height);
                // Positive angles turn counter-clockwise on the screen, as a needle turned about z does.
                float angle = -MathUtil.ToEulerDegrees(rot).Z * MathUtil.Deg2Rad;
                own = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(scale.X, scale.Y) *
                      Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivot);
            }
            var parent = ParentRect;
            return parent != null ? own * parent.ScreenMatrix : own;
        }
    }

    /// <summary>Whether a screen point lies on this element (and inside every clipping ancestor).</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        if (!Matrix3x2.Invert(ScreenMatrix, out var inv)) return false;
        if (!ScreenRect.Contains(Vector2.Transform(p, inv))) return false;
        for (var a = ParentRect; a != null; a = a.ParentRect)
            if (a.ClipsChildren && !a.ContainsScreenPoint(p)) return false;
        return true;
    }

    /// <summary>The centre of the element on the screen.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(ScreenRect.Center, ScreenMatrix);
}
