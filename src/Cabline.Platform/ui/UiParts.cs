namespace Cabline.Platform;

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>A picture on an interface element, tinted, optionally filled part-way.</summary>
public sealed class UiImage : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>0 … 1; with a fill method, the share of the picture shown (from the left or the bottom).</summary>
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Keeps the picture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Whether the image catches the pointer.</summary>
    public bool RaycastTarget = true;
}

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>A text label on an interface element.</summary>
public sealed class UiText : Component
{
    public string Text = "";
    public Color Color = Color.Black;
    public int FontSize = 36;
    public TextAlign Align = TextAlign.Center;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap = true;

    /// <summary>Labels let the pointer through unless told otherwise.</summary>
    public bool RaycastTarget;

    /// <summary>
    /// When set, the text is first drawn in this colour <see cref="ShadowOffset"/> units down and
    /// right, so a light text stays readable over a light or busy background.
    /// </summary>
    public Color? Shadow;

    public const float ShadowOffset = 2f;
}
