using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Kit.Art;

/// <summary>
/// What a painter needs besides its canvas: the picture's size (in units for world pictures, pixels
/// otherwise), its own seeded random numbers and the typefaces. One per generation run.
/// </summary>
internal sealed class ArtContext : IDisposable
{
    private readonly SKTypeface sans;
    private readonly SKTypeface bold;
    private readonly SKTypeface? cjk;

    public ArtContext()
    {
        sans = SKFontManager.Default.MatchFamily("sans-serif", SKFontStyle.Normal) ?? SKTypeface.Default;
        bold = SKFontManager.Default.MatchFamily("sans-serif", SKFontStyle.Bold) ?? sans;
        cjk = SKFontManager.Default.MatchCharacter('站');
        if (cjk == null)
            Log.Info("art: no font with Chinese characters found; signs and the title are drawn without them");
    }

    public float W { get; private set; }
    public float H { get; private set; }
    public ArtRandom Random { get; private set; } = new("");
    public bool HasCjk => cjk != null;

    public void Begin(ArtPiece piece)
    {
        W = piece.DrawInUnits ? piece.WidthUnits : piece.Width;
        H = piece.DrawInUnits ? piece.HeightUnits : piece.Height;
        // A picture's English variant draws the same random details as the picture itself.
        string seed = piece.Name.EndsWith(StationArt.EnglishSuffix, StringComparison.Ordinal) ? piece.Name[..^StationArt.EnglishSuffix.Length] : piece.Name;
        Random = new ArtRandom(seed);
    }

    public SKFont Font(float size, bool isBold = true) => new(isBold ? bold : sans, size) { Subpixel = true, Edging = SKFontEdging.Antialias };

    /// <summary>Draws a line of Latin text; <paramref name="y"/> is the baseline. Shrinks to <paramref name="maxWidth"/> when given.</summary>
    public void Text(SKCanvas c, string text, float x, float y, float size, SKColor color,
        SKTextAlign align = SKTextAlign.Center, bool isBold = true, float maxWidth = 0)
    {
        using var font = Font(size, isBold);
        FitAndDraw(c, text, x, y, font, color, align, maxWidth);
    }

    /// <summary>Text centred on (cx, cy) both ways.</summary>
    public void TextMiddle(SKCanvas c, string text, float cx, float cy, float size, SKColor color, bool isBold = true, float maxWidth = 0)
    {
        using var font = Font(size, isBold);
        FitAndDraw(c, text, cx, cy + CapHeight(font) / 2, font, color, SKTextAlign.Center, maxWidth);
    }

    /// <summary>Draws Chinese text centred on (cx, cy) if a font has the characters; false (nothing drawn) otherwise.</summary>
    public bool Chinese(SKCanvas c, string text, float cx, float cy, float size, SKColor color, float maxWidth = 0)
    {
        if (cjk == null) return false;
        using var font = new SKFont(cjk, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Embolden = true };
        FitAndDraw(c, text, cx, cy + CapHeight(font) / 2, font, color, SKTextAlign.Center, maxWidth);
        return true;
    }

    /// <summary>
    /// The outline of a line of text centred on <paramref name="cx"/> with its baseline at <paramref name="baseline"/>,
    /// for headings drawn with gradients and rims. Null when Chinese text is asked for and no font has it.
    /// </summary>
    public SKPath? TextPath(string text, float cx, float baseline, float size, bool chinese = false)
    {
        var face = chinese ? cjk : bold;
        if (face == null) return null;
        using var font = new SKFont(face, size) { Subpixel = true, Embolden = chinese };
        float width = font.MeasureText(text);
        return font.GetTextPath(text, new SKPoint(cx - width / 2, baseline));
    }

    private static float CapHeight(SKFont font)
    {
        var m = font.Metrics;
        return m.CapHeight > 0 ? m.CapHeight : -m.Ascent * 0.7f;
    }

    private static void FitAndDraw(SKCanvas c, string text, float x, float y, SKFont font, SKColor color, SKTextAlign align, float maxWidth)
    {
        if (maxWidth > 0)
        {
            float width = font.MeasureText(text);
            if (width > maxWidth)
            {
                // Shrink around the anchor so long text keeps its place.
                float k = maxWidth / width;
                c.Save();
                c.Translate(x, y);
                c.Scale(k, k);
                using var shrunk = Draw.Solid(color);
                c.DrawText(text, 0, 0, align, font, shrunk);
                c.Restore();
                return;
            }
        }
        using var paint = Draw.Solid(color);
        c.DrawText(text, x, y, align, font, paint);
    }

    public void Dispose()
    {
        if (!ReferenceEquals(sans, SKTypeface.Default)) sans.Dispose();
        if (!ReferenceEquals(bold, sans) && !ReferenceEquals(bold, SKTypeface.Default)) bold.Dispose();
        cjk?.Dispose();
    }
}
