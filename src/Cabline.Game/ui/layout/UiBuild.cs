using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.UI.Layout;

/// <summary>
/// Small makers for interface objects. Every rectangle is given in pixels of the 1920 × 1080
/// reference screen and laid out by its anchors alone (zero corner offsets, unit scale), so that a
/// control lifted by the tutorial and put back lands exactly where it was.
/// </summary>
internal static class UiBuild
{
    public static readonly Color Navy = Color.FromBytes(0x1F, 0x2E, 0x4A);
    public static readonly Color Ink = Color.FromBytes(0x26, 0x2B, 0x36);
    public static readonly Color Paper = Color.FromBytes(0xF7, 0xF4, 0xEC);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD8, 0x6A);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color CaptionColor = Color.FromBytes(0xE8, 0xEC, 0xF2);

    /// <summary>Smallest font size of any text meant to be read.</summary>
    public const int BodyFont = 32;

    /// <summary>An element covering its parent.</summary>
    public static SceneObject Stretch(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>();
        return o;
    }

    /// <summary>An element on the screen rectangle (x, y, w, h), anchored to its parent's rectangle.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        PlaceByAnchors(rect, new RectF(x, y, w, h));
        return o;
    }

    /// <summary>Sets the anchors so the element covers <paramref name="screen"/>, with no offsets.</summary>
    public static void PlaceByAnchors(UiRect rect, RectF screen)
    {
        var p = rect.ParentRect?.ScreenRect ?? new RectF(0, 0, UiRect.ReferenceWidth, UiRect.ReferenceHeight);
        rect.AnchorMin = new Vector2((screen.X - p.X) / p.Width, (screen.Y - p.Y) / p.Height);
        rect.AnchorMax = new Vector2((screen.XMax - p.X) / p.Width, (screen.YMax - p.Y) / p.Height);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    public static UiImage Image(SceneObject o, Sprite? sprite, Color? color = null, bool catchesPointer = true, bool keepAspect = false)
    {
        var image = o.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = catchesPointer;
        image.PreserveAspect = keepAspect;
        return image;
    }

    public static UiText Text(SceneObject o, string text, int size, Color color, TextAlign align = TextAlign.Center)
    {
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>A picture at (x, y, w, h).</summary>
    public static SceneObject Picture(SceneObject parent, string name, float x, float y, float w, float h, Sprite? sprite,
        Color? color = null, bool catchesPointer = false, bool keepAspect = false)
    {
        var o = Box(parent, name, x, y, w, h);
        Image(o, sprite, color, catchesPointer, keepAspect);
        return o;
    }

    /// <summary>A text label at (x, y, w, h).</summary>
    public static SceneObject Label(SceneObject parent, string name, float x, float y, float w, float h, string text, int size,
        Color color, TextAlign align = TextAlign.Center)
    {
        var o = Box(parent, name, x, y, w, h);
        Text(o, text, size, color, align);
        return o;
    }

    /// <summary>A label on a tinted plate of its own (readable over any background).</summary>
    public static SceneObject PlateLabel(SceneObject parent, string name, float x, float y, float w, float h, string text, int size,
        Color textColor, Color plate, TextAlign align = TextAlign.Center)
    {
        var o = Box(parent, name, x, y, w, h);
        Image(o, null, plate, catchesPointer: false);
        Text(o, text, size, textColor, align);
        return o;
    }

    /// <summary>
    /// A button with a picture and a caption drawn on it ("name_label"). With an icon the icon sits
    /// at the left ("name_icon") and the caption beside it.
    /// </summary>
    public static SceneObject Button(SceneObject parent, string name, float x, float y, float w, float h, Sprite? face,
        string caption, int size = 40, Sprite? icon = null, Color? captionColor = null)
    {
        var o = Box(parent, name, x, y, w, h);
        Image(o, face);
        o.AddComponent<UiButton>();
        float textLeft = x;
        if (icon != null)
        {
            float s = Math.Min(h * 0.6f, 64f);
            float left = caption.Length == 0 ? x + (w - s) / 2 : x + h * 0.3f;
            Picture(o, name + "_icon", left, y + (h - s) / 2 - h * 0.03f, s, s, icon, keepAspect: true);
            textLeft = left + s;
        }
        if (caption.Length > 0)
            Label(o, name + "_label", textLeft, y, x + w - textLeft, h * 0.92f, caption, size, captionColor ?? Color.White);
        return o;
    }

    /// <summary>A round button showing only an icon, with an optional caption under it ("name_caption").</summary>
    public static SceneObject RoundButton(SceneObject parent, string name, float x, float y, float size, Sprite face, Sprite icon,
        string caption = "")
    {
        var o = Box(parent, name, x, y, size, size);
        Image(o, face);
        o.AddComponent<UiButton>();
        float s = size * 0.56f;
        Picture(o, name + "_icon", x + (size - s) / 2, y + (size - s) / 2 - size * 0.03f, s, s, icon, keepAspect: true);
        if (caption.Length > 0) Caption(o, name, x, y + size, size, caption);
        return o;
    }

    /// <summary>A caption under a control, as its child so it moves with it.</summary>
    public static SceneObject Caption(SceneObject control, string controlName, float x, float y, float w, string text)
    {
        var caption = Label(control, controlName + "_caption", x - 30, y + 2, w + 60, 38, text, BodyFont, CaptionColor);
        // A dark shadow keeps the caption readable over the desk and over a tutorial step's glowing frame.
        caption.GetComponent<UiText>()!.Shadow = new Color(0f, 0f, 0f, 0.75f);
        return caption;
    }

    /// <summary>A full-screen darkening that also keeps taps from reaching the layers below.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Color? color = null)
    {
        var o = Stretch(parent, name);
        Image(o, null, color ?? Dim);
        return o;
    }
}
