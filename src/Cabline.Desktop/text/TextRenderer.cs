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

    private readonly GraphicsDevice device;
    private readonly FontSystem? fonts;
    private readonly Dictionary<(string text, int px, int wrapWidth), Layout> layouts = new();
    private QuadBatch? batch;
    private Matrix3x2 glyphToWindow;

    private sealed record Layout(List<(string line, float width)> Lines, int LineHeight);

    public TextRenderer(GraphicsDevice device, FontSet set)
    {
        this.device = device;
        Fonts = set;
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            PremultiplyAlpha = true,
        });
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
        int px = Math.Clamp((int)MathF.Round(fontSize * pixelsPerUnit), 1, 512);
        var font = fonts.GetFont(px);
        float glyphsPerUnit = px / fontSize;   // glyph pixels per unit of the rect's space

        int wrapWidth = wrap ? Math.Max(1, (int)MathF.Floor(rect.Width * glyphsPerUnit)) : int.MaxValue;
        var layout = LayoutOf(font, text, px, wrapWidth);

        float boxW = rect.Width * glyphsPerUnit, boxH = rect.Height * glyphsPerUnit;
        float blockH = layout.Lines.Count * layout.LineHeight;
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
            TextAlign.Left or TextAlign.Center or TextAlign.Right => (boxH - blockH) / 2f,
            _ => boxH - blockH,
        };

        batch = target;
        glyphToWindow = Matrix3x2.CreateScale(1f / glyphsPerUnit) * Matrix3x2.CreateTranslation(rect.X, rect.Y) * toWindow;
        var c = new XnaColor(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
        foreach (var (line, width) in layout.Lines)
        {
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

    /// <summary>The width of one line of text at <paramref name="px"/> pixels (0 without fonts).</summary>
    public float MeasureWidth(string text, int px) => fonts == null ? 0f : fonts.GetFont(px).MeasureString(text).X;

    private Layout LayoutOf(DynamicSpriteFont font, string text, int px, int wrapWidth)
    {
        var key = (text, px, wrapWidth);
        if (layouts.TryGetValue(key, out var cached)) return cached;
        return NewLayout(font, key);
    }

    // Apart from the lookup: the measuring closure would otherwise be allocated on every call, hits included.
    private Layout NewLayout(DynamicSpriteFont font, (string text, int px, int wrapWidth) key)
    {
        var (text, _, wrapWidth) = key;
        if (layouts.Count >= MaxCachedLayouts) layouts.Clear();
        float Measure(string s) => s.Length == 0 ? 0f : font.MeasureString(s).X;
        var lines = LineBreaker.Break(text, wrapWidth == int.MaxValue ? float.PositiveInfinity : wrapWidth, Measure)
            .Select(l => (l, Measure(l))).ToList();
        var layout = new Layout(lines, font.LineHeight);
        layouts[key] = layout;
        return layout;
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (batch == null) return;
        batch.Add(texture, Place(topLeft), Place(topRight), Place(bottomRight), Place(bottomLeft));
    }

    private VertexPositionColorTexture Place(VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), glyphToWindow);
        v.Position = new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0f);
        return v;
    }

    public void Dispose() => fonts?.Dispose();
}
