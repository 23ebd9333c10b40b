using System.Numerics;
using Cabline.Desktop.Backend;
using Cabline.Platform;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Cabline.Desktop.Text;

/// <summary>
/// Draws text with FontStashSharp through the interface's quad batch, so labels keep their place in
/// the drawing order and turn and scale with their element. Glyphs are rasterised at the size they
/// appear in the window, so text stays sharp at any window size.
/// </summary>
internal sealed class TextRenderer : IFontStashRenderer2, IDisposable
{
    private const int MaxCachedLayouts = 512;
    private const int MaxRasterised = 4096;

    /// <summary>
    /// The side of a glyph texture for a window that shows the interface at most at
    /// <see cref="SmallAtlasScale"/> of its reference size (the default 1280 × 720 among them): 4 MiB,
    /// which a software GL driver keeps in the process, against 16 for the larger side.
    /// </summary>
    internal const int SmallAtlasSide = 1024;

    /// <summary>The side for larger windows: the glyphs' area grows with the square of the scale.</summary>
    internal const int LargeAtlasSide = 2048;

    /// <summary>
    /// Up to this scale the texts of a whole session in both languages fit in one small texture, so the
    /// cab draws them from one texture (the first-play tour at full size, 1920 × 1080, fills the small
    /// one to row 937 of 1024; at 0.75 that is a little over half). When one fills, the font opens
    /// another and the log says so.
    /// </summary>
    internal const float SmallAtlasScale = 0.75f;

    /// <summary>The glyph texture's side for a window of the given size.</summary>
    internal static int AtlasSideFor(int windowWidth, int windowHeight) =>
        LetterboxTransform.For(windowWidth, windowHeight).Scale <= SmallAtlasScale ? SmallAtlasSide : LargeAtlasSide;

    private readonly int atlasSide;

    private readonly GraphicsDevice device;
    private readonly FontSystem? fonts;
    // Sized for their bounds up front: a frame that lays out a new reading adds to them without allocating.
    private readonly Dictionary<(string text, int px, int wrapWidth), Layout> layouts = new(MaxCachedLayouts);
    private readonly HashSet<(string text, int px)> rasterised = new(MaxRasterised + 1);
    private QuadBatch? batch;
    private Matrix3x2 glyphToWindow;
    // How far down its texture the lowest glyph drawn so far lies (0 … 1): how full the glyph texture is.
    private float deepestGlyphRow;

    /// <summary>
    /// A text's lines: a text that stays on one line as it is (the usual label, and every reading of a
    /// counter) is its own line and needs nothing allocated; others keep their list of lines.
    /// </summary>
    private readonly record struct Layout(string Single, float SingleWidth, List<(string line, float width)>? Lines, int LineHeight)
    {
        public int Count => Lines?.Count ?? 1;

        public (string line, float width) this[int i] => Lines?[i] ?? (Single, SingleWidth);
    }

    public TextRenderer(GraphicsDevice device, FontSet set)
    {
        this.device = device;
        Fonts = set;
        var pp = device.PresentationParameters;
        atlasSide = AtlasSideFor(pp.BackBufferWidth, pp.BackBufferHeight);
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = atlasSide,
            TextureHeight = atlasSide,
            PremultiplyAlpha = true,
        });
        system.CurrentAtlasFull += (_, _) =>
            Log.Info($"Glyph texture {system.Atlases.Count} is full: glyphs go on to a new {atlasSide}x{atlasSide} texture");
        int added = 0;
        foreach (var (name, data) in set.Faces)
        {
            try
            {
                system.AddFont(data);
                added++;
            }
            catch (Exception e)
            {
                Log.Info($"Font {name} could not be loaded for drawing ({e.Message})");
            }
        }
        if (added > 0) fonts = system;
        else
        {
            system.Dispose();
            Log.Info("No font could be loaded: texts are not drawn");
        }
    }

    public FontSet Fonts { get; }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="rect"/> (in a space that <paramref name="toWindow"/>
    /// maps to window pixels, one unit of it being <paramref name="pixelsPerUnit"/> pixels there).
    /// </summary>
    public void Draw(QuadBatch target, string text, RectF rect, float fontSize, TextAlign align, bool wrap, Cabline.Platform.Color color,
        Matrix3x2 toWindow, float pixelsPerUnit)
    {
        if (fonts == null || string.IsNullOrEmpty(text) || color.A <= 0f || fontSize <= 0f) return;
        int px = PixelSize(fontSize, pixelsPerUnit);
        var font = fonts.GetFont(px);
        float glyphsPerUnit = px / fontSize;   // glyph pixels per unit of the rect's space

        int wrapWidth = wrap ? Math.Max(1, (int)MathF.Floor(rect.Width * glyphsPerUnit)) : int.MaxValue;
        var layout = LayoutOf(font, text, px, wrapWidth);

        float boxW = rect.Width * glyphsPerUnit, boxH = rect.Height * glyphsPerUnit;
        float blockH = layout.Count * layout.LineHeight;
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.Left or TextAlign.Center or TextAlign.Right => (boxH - blockH) / 2f,
            _ => boxH - blockH,
        };

        batch = target;
        glyphToWindow = Matrix3x2.CreateScale(1f / glyphsPerUnit) * Matrix3x2.CreateTranslation(rect.X, rect.Y) * toWindow;
        var c = new XnaColor(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        for (int i = 0; i < layout.Count; i++)
        {
            var (line, width) = layout[i];
            if (line.Length > 0)
            {
                float x = align switch
                {
                    TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
                    TextAlign.Top or TextAlign.Center or TextAlign.Bottom => (boxW - width) / 2f,
                    _ => boxW - width,
                };
                font.DrawText(this, line, new XnaVector2(MathF.Round(x), MathF.Round(y)), c);
            }
            y += layout.LineHeight;
        }
        batch = null;
    }

    /// <summary>
    /// Rasterises the glyphs of <paramref name="text"/> at the size it is drawn in, drawing nothing.
    /// Called before a frame's first draw: a glyph added to the font's texture once draws that use
    /// the texture are queued makes a software rasteriser finish those draws first.
    /// </summary>
    public void Prepare(string text, float fontSize, float pixelsPerUnit)
    {
        if (fonts == null || text.Length == 0 || fontSize <= 0f) return;
        int px = PixelSize(fontSize, pixelsPerUnit);
        if (!rasterised.Add((text, px))) return;
        if (rasterised.Count > MaxRasterised)
        {
            rasterised.Clear();
            rasterised.Add((text, px));
        }
        batch = null;
        fonts.GetFont(px).DrawText(this, text, XnaVector2.Zero, XnaColor.White);
    }

    /// <summary>The glyph size, in whole window pixels, of text of <paramref name="fontSize"/> units at <paramref name="pixelsPerUnit"/>.</summary>
    internal static int PixelSize(float fontSize, float pixelsPerUnit) => Math.Clamp((int)MathF.Round(fontSize * pixelsPerUnit), 1, 512);

    /// <summary>The width of one line of text at <paramref name="px"/> pixels (0 without fonts).</summary>
    public float MeasureWidth(string text, int px) => fonts == null ? 0f : fonts.GetFont(px).MeasureString(text).X;

    private Layout LayoutOf(DynamicSpriteFont font, string text, int px, int wrapWidth)
    {
        var key = (text, px, wrapWidth);
        if (layouts.TryGetValue(key, out var cached)) return cached;
        return NewLayout(font, key);
    }

    // Apart from the lookup, which must allocate nothing: a miss lays the text out anew.
    private Layout NewLayout(DynamicSpriteFont font, (string text, int px, int wrapWidth) key)
    {
        var (text, _, wrapWidth) = key;
        if (layouts.Count >= MaxCachedLayouts) layouts.Clear();
        var layout = OneLine(font, text, wrapWidth) is { } width
            ? new Layout(text, width, null, font.LineHeight)
            : new Layout(text, 0f, BrokenLines(font, text, wrapWidth), font.LineHeight);
        layouts[key] = layout;
        return layout;
    }

    /// <summary>The width of a text that is its own single line (no line feed, no trailing space, fits the width); null otherwise.</summary>
    private static float? OneLine(DynamicSpriteFont font, string text, int wrapWidth)
    {
        if (text.Contains('\n') || char.IsWhiteSpace(text[^1])) return null;
        float width = font.MeasureString(text).X;
        return wrapWidth == int.MaxValue || width <= wrapWidth ? width : null;
    }

    // Apart from the rest: the measuring closure is allocated only for texts broken into lines.
    private static List<(string line, float width)> BrokenLines(DynamicSpriteFont font, string text, int wrapWidth)
    {
        float Measure(string s) => s.Length == 0 ? 0f : font.MeasureString(s).X;
        return LineBreaker.Break(text, wrapWidth == int.MaxValue ? float.PositiveInfinity : wrapWidth, Measure)
            .Select(l => (l, Measure(l))).ToList();
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        deepestGlyphRow = Math.Max(deepestGlyphRow, bottomLeft.TextureCoordinate.Y);
        if (batch == null) return;
        batch.Add(texture, Place(topLeft), Place(topRight), Place(bottomRight), Place(bottomLeft));
    }

    private VertexPositionColorTexture Place(VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), glyphToWindow);
        v.Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0f);
        return v;
    }

    public void Dispose()
    {
        if (fonts != null && Log.Verbose)
            Log.Info($"Glyph textures: {fonts.Atlases.Count}; glyphs down to row {deepestGlyphRow * atlasSide:0} of {atlasSide}");
        fonts?.Dispose();
    }
}
