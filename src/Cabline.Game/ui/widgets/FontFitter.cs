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

/// <summary>
/// Finds the largest font size, up to the laid-out one, at which a text fits its box when it is
/// broken at its spaces and line breaks: no word wider than the box (a word too wide would be broken
/// in the middle) and, for a text of several lines, the lines no taller than the box.
/// </summary>
public static class TextFit
{
    /// <summary>The line height of the interface font as a share of its size.</summary>
    public const float LineHeight = 1.17f;

    /// <summary>A fitted font never goes below this share of the laid-out size, nor below <see cref="MinimumSize"/>.</summary>
    public const float SmallestShare = 0.45f;

    public const int MinimumSize = 14;

    /// <param name="widthAtOne">The width of a run of text at font size 1, in the box's units.</param>
    public static int FittingSize(string text, float width, float height, int size, Func<string, float> widthAtOne)
    {
        ArgumentNullException.ThrowIfNull(widthAtOne);
        if (string.IsNullOrEmpty(text) || width <= 0 || height <= 0 || size <= MinimumSize) return size;
        int smallest = Math.Max(MinimumSize, (int)MathF.Ceiling(size * SmallestShare));
        for (int s = size; s > smallest; s--)
            if (Fits(text, width, height, s, widthAtOne)) return s;
        return smallest;
    }

    /// <summary>Whether <paramref name="text"/> at font size <paramref name="size"/> fits the box.</summary>
    public static bool Fits(string text, float width, float height, float size, Func<string, float> widthAtOne)
    {
        float space = widthAtOne(" ") * size;
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            lines++;
            float line = 0;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                float w = widthAtOne(word) * size;
                if (w > width) return false;
                if (line > 0 && line + space + w > width)
                {
                    lines++;
                    line = w;
                }
                else line = line > 0 ? line + space + w : w;
            }
        }
        return lines == 1 || lines * size * LineHeight <= height;
    }
}

/// <summary>
/// Fits an English text to its label's box (<see cref="TextFit"/>), so it is never broken inside a
/// word nor runs out of the box; in Chinese the label keeps the size it was laid out with. Looks again
/// only when the text, the language or the box changed.
/// </summary>
public sealed class EnglishTextFitter : Component
{
    /// <summary>The size the layout (or the game, when it changes it) gave the label.</summary>
    public int laidOutSize;

    private string? fittedText;
    private int fittedSlot = -1;
    private int appliedSize;
    private float fittedWidth, fittedHeight;

    private UiText? label;
    private UiRect? rect;

    // A copy finds its own label and box, and fits them afresh.
    protected override void OnCopied(Component original)
    {
        label = null;
        rect = null;
        fittedText = null;
        fittedSlot = -1;
        appliedSize = 0;
    }

    protected override void Update()
    {
        label ??= GetComponent<UiText>();
        rect ??= GetComponent<UiRect>();
        if (label == null || rect == null) return;
        // A size set by someone else since the last fit is the new laid-out one.
        if (appliedSize == 0 || label.FontSize != appliedSize) laidOutSize = label.FontSize;
        int slot = Cabline.Game.I18n.TextLanguage.Slot;
        var box = rect.ScreenRect;
        if (string.Equals(label.Text, fittedText, StringComparison.Ordinal) && slot == fittedSlot && box.Width == fittedWidth && box.Height == fittedHeight
            && label.FontSize == appliedSize) return;
        fittedText = label.Text;
        fittedSlot = slot;
        fittedWidth = box.Width;
        fittedHeight = box.Height;
        label.FontSize = slot == 1 && label.Wrap
            ? TextFit.FittingSize(label.Text, box.Width, box.Height, laidOutSize, InterfaceFontWidths.AtOne)
            : laidOutSize;
        appliedSize = label.FontSize;
    }
}

/// <summary>Widths of Latin text in the interface's Latin font (DejaVu Sans), at font size 1.</summary>
public static class InterfaceFontWidths
{
    private const float MeasureSize = 100f;

    // Measured a little wide, for the rounding of glyph positions and a slightly wider font file.
    private const float Margin = 1.06f;

    // Made once per process and never changed: measuring has no state of its own.
    private static readonly SkiaSharp.SKFont Font =
        new(SkiaSharp.SKTypeface.FromFamilyName("DejaVu Sans") ?? SkiaSharp.SKTypeface.Default, MeasureSize);

    public static float AtOne(string text) => string.IsNullOrEmpty(text) ? 0f : Font.MeasureText(text) / MeasureSize * Margin;
}
