namespace Cabline.Platform;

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
