using System.Numerics;
using Cabline.Desktop.Text;
using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Draws the interface over the world: every element of <see cref="UiTree.DrawOrder"/> in order, its
/// image then its text, through the element's screen matrix (so needles and wipers turn) and the
/// letterbox transform. Elements inside a clipping element (scroll views) are cut to its rectangle.
/// </summary>
internal sealed class UiRenderer
{
    private readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly TextureCache textures;
    private readonly TextRenderer text;
    private readonly QuadBatch batch;
    private readonly CoverageCache coverage = new();

    public UiRenderer(TextureCache textures, TextRenderer text, QuadBatch batch)
    {
        this.textures = textures;
        this.text = text;
        this.batch = batch;
    }

    public int ElementsDrawn { get; private set; }

    /// <summary>Where the large pictures hold pixels, worked out once per picture.</summary>
    public CoverageCache Coverage => coverage;

    public static XnaMatrix PixelProjection(int width, int height) => XnaMatrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);

    /// <param name="order">This frame's <see cref="UiTree.DrawOrder"/>.</param>
    public void Draw(IReadOnlyList<UiRect> order, LetterboxTransform letterbox, int width, int height)
    {
        var full = new XnaRectangle(0, 0, width, height);
        batch.Begin(PixelProjection(width, height), BlendState.AlphaBlend, DepthStencilState.None, SamplerState.LinearClamp, scissored, regroup: true);
        batch.SetScissor(full);
        ElementsDrawn = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var ui = order[i];
            var clip = ClipOf(ui, letterbox, full);
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            batch.SetScissor(clip);
            var rect = ui.ScreenRect;
            var toWindow = ui.ScreenMatrix * letterbox.Matrix;
            bool drew = false;

            var image = ui.Owner.GetComponent<UiImage>();
            if (image is { Enabled: true } && image.Color.A > 0f) drew |= DrawImage(image, rect, toWindow);

            var label = ui.Owner.GetComponent<UiText>();
            if (label is { Enabled: true } && label.Text.Length > 0)
            {
                if (label.Shadow is { A: > 0f } shadow)
                {
                    var below = new RectF(rect.X + UiText.ShadowOffset, rect.Y + UiText.ShadowOffset, rect.Width, rect.Height);
                    text.Draw(batch, label.Text, below, label.FontSize, label.Align, label.Wrap, shadow, toWindow, ScaleOf(toWindow));
                }
                text.Draw(batch, label.Text, rect, label.FontSize, label.Align, label.Wrap, label.Color, toWindow, ScaleOf(toWindow));
                drew = true;
            }
            if (drew) ElementsDrawn++;
        }
        batch.SetScissor(full);
        DrawFocusRing(letterbox);
        batch.End();
        batch.SetScissor(full);
    }

    /// <summary>Has the glyphs of every label of <paramref name="order"/> ready, ahead of the frame's first draw.</summary>
    public void PrepareTexts(IReadOnlyList<UiRect> order, LetterboxTransform letterbox)
    {
        for (int i = 0; i < order.Count; i++)
        {
            var ui = order[i];
            var label = ui.Owner.GetComponent<UiText>();
            if (label is not { Enabled: true } || label.Text.Length == 0) continue;
            text.Prepare(label.Text, label.FontSize, ScaleOf(ui.ScreenMatrix * letterbox.Matrix));
        }
    }

    private bool DrawImage(UiImage image, RectF rect, Matrix3x2 toWindow)
    {
        if (!UiImageGeometry.Compute(rect, image.Sprite, image.PreserveAspect, image.FillMethod, image.FillAmount, out var drawn, out var uv))
            return false;
        var tex = image.Sprite != null ? textures.Get(image.Sprite.Texture, mipmapped: false) : textures.White;
        var c = Premultiplied(image.Color);
        if (image.FillMethod == FillMethod.None && coverage.Of(image.Sprite) is { } cells)
        {
            // Only the blocks of the picture that hold pixels: its transparent parts would blend to nothing.
            float sx = drawn.Width / cells.Width, sy = drawn.Height / cells.Height;
            float su = uv.Width / cells.Width, sv = uv.Height / cells.Height;
            var spans = cells.Spans;
            for (int i = 0; i < spans.Count; i++)
            {
                var p = cells.PixelsOf(spans[i]);
                var part = new RectF(drawn.X + p.X * sx, drawn.Y + p.Y * sy, p.Width * sx, p.Height * sy);
                var partUv = new RectF(uv.X + p.X * su, uv.Y + p.Y * sv, p.Width * su, p.Height * sv);
                AddImageQuad(tex, part, partUv, toWindow, c);
            }
            return true;
        }
        AddImageQuad(tex, drawn, uv, toWindow, c);
        return true;
    }

    private void AddImageQuad(Texture2D tex, RectF drawn, RectF uv, Matrix3x2 toWindow, XnaColor c) =>
        batch.Add(tex,
            Vertex(new Vector2(drawn.X, drawn.Y), toWindow, c, uv.X, uv.Y),
            Vertex(new Vector2(drawn.XMax, drawn.Y), toWindow, c, uv.XMax, uv.Y),
            Vertex(new Vector2(drawn.XMax, drawn.YMax), toWindow, c, uv.XMax, uv.YMax),
            Vertex(new Vector2(drawn.X, drawn.YMax), toWindow, c, uv.X, uv.YMax));

    /// <summary>
    /// The part of the world's viewport <paramref name="area"/> (window pixels) that the interface
    /// does not hide: inside the see-through box of every large opaque picture that covers the whole
    /// area (the cab around its windscreen). The whole area when no picture covers it; empty when one
    /// hides it all.
    /// </summary>
    public XnaRectangle WorldClip(IReadOnlyList<UiRect> order, LetterboxTransform letterbox, XnaRectangle area, int width, int height)
    {
        var full = new XnaRectangle(0, 0, width, height);
        var open = area;
        for (int i = 0; i < order.Count; i++)
        {
            var ui = order[i];
            var image = ui.Owner.GetComponent<UiImage>();
            if (image is not { Enabled: true, FillMethod: FillMethod.None } || image.Color.A < 1f) continue;
            if (coverage.Of(image.Sprite) is not { } cells) continue;
            var toWindow = ui.ScreenMatrix * letterbox.Matrix;
            if (MathF.Abs(toWindow.M12) > 1e-6f || MathF.Abs(toWindow.M21) > 1e-6f || toWindow.M11 <= 0 || toWindow.M22 <= 0) continue;
            if (ClipOf(ui, letterbox, full) != full) continue;
            if (!UiImageGeometry.Compute(ui.ScreenRect, image.Sprite, image.PreserveAspect, image.FillMethod, image.FillAmount, out var drawn, out _)) continue;
            var cover = WindowBox(drawn, toWindow, inward: true);
            if (!cover.Contains(area)) continue;
            if (cells.SeeThrough is not { } hole) return XnaRectangle.Empty;
            float sx = drawn.Width / cells.Width, sy = drawn.Height / cells.Height;
            var holeRect = new RectF(drawn.X + hole.X * sx, drawn.Y + hole.Y * sy, hole.Width * sx, hole.Height * sy);
            open = XnaRectangle.Intersect(open, WindowBox(holeRect, toWindow, inward: false));
            if (open.Width <= 0 || open.Height <= 0) return XnaRectangle.Empty;
        }
        return open;
    }

    /// <summary>A rectangle of an unturned element's space in whole window pixels: the pixels it fully covers, or every pixel it touches.</summary>
    private static XnaRectangle WindowBox(RectF r, Matrix3x2 toWindow, bool inward)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), toWindow);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), toWindow);
        int x0, y0, x1, y1;
        if (inward)
        {
            x0 = (int)MathF.Ceiling(a.X); y0 = (int)MathF.Ceiling(a.Y); x1 = (int)MathF.Floor(b.X); y1 = (int)MathF.Floor(b.Y);
        }
        else
        {
            // A pixel more on every side: the picture's edge pixels blend what lies under them.
            x0 = (int)MathF.Floor(a.X) - 1; y0 = (int)MathF.Floor(a.Y) - 1; x1 = (int)MathF.Ceiling(b.X) + 1; y1 = (int)MathF.Ceiling(b.Y) + 1;
        }
        return new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The keyboard and pad focus ring: a bright frame around the focused control.</summary>
    private void DrawFocusRing(LetterboxTransform letterbox)
    {
        if (FocusRing.Current is not { ActiveInHierarchy: true } focused || focused.GetComponent<UiRect>() is not { } ui) return;
        var r = ui.ScreenRect;
        var m = letterbox.Matrix;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        float t = Math.Max(3f, (b.Y - a.Y) * 0.05f), pad = t;
        var box = new RectF(a.X - pad, a.Y - pad, b.X - a.X + 2 * pad, b.Y - a.Y + 2 * pad);
        var gold = new Cabline.Platform.Color(1f, 0.8f, 0.2f, 1f);
        AddRectangle(new RectF(box.X, box.Y, box.Width, t), gold);
        AddRectangle(new RectF(box.X, box.YMax - t, box.Width, t), gold);
        AddRectangle(new RectF(box.X, box.Y, t, box.Height), gold);
        AddRectangle(new RectF(box.XMax - t, box.Y, t, box.Height), gold);
    }

    /// <summary>Adds a plain rectangle in window pixels (overlays).</summary>
    public void AddRectangle(RectF r, Cabline.Platform.Color color)
    {
        var c = Premultiplied(color);
        var id = Matrix3x2.Identity;
        batch.Add(textures.White,
            Vertex(new Vector2(r.X, r.Y), id, c, 0, 0), Vertex(new Vector2(r.XMax, r.Y), id, c, 1, 0),
            Vertex(new Vector2(r.XMax, r.YMax), id, c, 1, 1), Vertex(new Vector2(r.X, r.YMax), id, c, 0, 1));
    }

    /// <summary>Adds a plain four-cornered shape in window pixels, corners in order around it (overlays).</summary>
    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Cabline.Platform.Color color)
    {
        var pc = Premultiplied(color);
        var id = Matrix3x2.Identity;
        batch.Add(textures.White, Vertex(a, id, pc, 0, 0), Vertex(b, id, pc, 1, 0), Vertex(c, id, pc, 1, 1), Vertex(d, id, pc, 0, 1));
    }

    public static XnaColor Premultiplied(Cabline.Platform.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }

    private static Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture Vertex(Vector2 p, Matrix3x2 m, XnaColor c, float u, float v)
    {
        var w = Vector2.Transform(p, m);
        return new Microsoft.Xna.Framework.Graphics.VertexPositionColorTexture(new XnaVector3(w.X, w.Y, 0), c, new XnaVector2(u, v));
    }

    /// <summary>How many window pixels one unit of the element's space spans (its scale, ignoring turns).</summary>
    internal static float ScaleOf(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>The scissor rectangle of an element: the window cut by every clipping ancestor's bounds.</summary>
    private static XnaRectangle ClipOf(UiRect ui, LetterboxTransform letterbox, XnaRectangle full)
    {
        var clip = full;
        for (var a = ui.ParentRect; a != null; a = a.ParentRect)
        {
            if (!a.ClipsChildren) continue;
            var r = a.ScreenRect;
            var m = a.ScreenMatrix * letterbox.Matrix;
            Vector2 a0 = Vector2.Transform(new Vector2(r.X, r.Y), m), a1 = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            Vector2 a2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), m), a3 = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var min = Vector2.Min(Vector2.Min(a0, a1), Vector2.Min(a2, a3));
            var max = Vector2.Max(Vector2.Max(a0, a1), Vector2.Max(a2, a3));
            int x0 = (int)MathF.Round(min.X), y0 = (int)MathF.Round(min.Y), x1 = (int)MathF.Round(max.X), y1 = (int)MathF.Round(max.Y);
            clip = XnaRectangle.Intersect(clip, new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        }
        return clip;
    }
}
