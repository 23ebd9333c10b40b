using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// Sizes a label's font to the height of its rectangle, so a one-line label fills its box whatever
/// the layout made of it. Measures once, at the first frame its rectangle has a height.
/// </summary>
public sealed class FontFitter : Component
{
    /// <summary>The height applied, in reference pixels; 0 until measured.</summary>
    public int height;

    protected override void Update()
    {
        if (height != 0) return;
        Measure();
    }

    /// <summary>Measures again and applies, whatever was measured before.</summary>
    public void SetSize() => Measure();

    private void Measure()
    {
        var rect = GetComponent<UiRect>();
        var label = GetComponent<UiText>();
        if (rect == null || label == null) return;
        height = (int)rect.ScreenRect.Height;
        if (height > 0) label.FontSize = height;
    }
}
