/*
 * Lists the interface images with their pixel sizes and paints them from layered rounded shapes.
 * Button, Panel and GlowFrame take their size as arguments, so one painter serves several entries,
 * while the frame and progress painters are written for one fixed size. Depth comes from the
 * painting order: shadow or glow first, then the face with its gradient, then gloss and edge
 * lines. Details that must follow a rounded outline are drawn inside a clip that is closed again
 * before the outer strokes.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>Generic interface pieces: buttons, panels, frames, the loading bar and plain fills.</summary>
internal static class UiArt
{
    /// <summary>
    /// Entries with a lambda state the size twice, once for the image and once for the painter, and
    /// the two must agree. HighlightFrame, ProgressBack and ProgressFill have their sizes built
    /// into their coordinates.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.Screen("button_green", 360, 110, (c, a) => Button(c, 360, 110, Palette.UiGreen));
        yield return ArtPiece.Screen("button_blue", 360, 110, (c, a) => Button(c, 360, 110, Palette.UiBlue));
        yield return ArtPiece.Screen("button_red", 360, 110, (c, a) => Button(c, 360, 110, Palette.UiRed));
        yield return ArtPiece.Screen("button_grey", 360, 110, (c, a) => Button(c, 360, 110, Palette.UiGrey));
        yield return ArtPiece.Screen("button_gold", 360, 110, (c, a) => Button(c, 360, 110, Palette.UiGold));
        yield return ArtPiece.Screen("button_round", 120, 120, (c, a) => Button(c, 120, 120, Palette.UiBlue, round: true));
        yield return ArtPiece.Screen("panel", 1000, 700, (c, a) => Panel(c, 1000, 700, header: 0));
        yield return ArtPiece.Screen("dialog_box", 1100, 620, (c, a) => Panel(c, 1100, 620, header: 110));
        yield return ArtPiece.Screen("highlight_frame", 256, 256, HighlightFrame);
        yield return ArtPiece.Screen("progress_bg", 1000, 40, ProgressBack);
        yield return ArtPiece.Screen("progress_fill", 1000, 40, ProgressFill);
        yield return ArtPiece.Screen("freelight", 256, 256, (c, a) => Glow(c, 128, 128, 128, Palette.White, 0.05f));
        yield return ArtPiece.Screen("white", 4, 4, (c, a) => c.Clear(SKColors.White));
        yield return ArtPiece.Screen("counter_panel", 1920, 110, CounterPanel);
        yield return ArtPiece.Screen("select_mark", 620, 380, (c, a) => GlowFrame(c, 620, 380, 18, 34, Palette.Gold));
    }

    /// <summary>A raised rounded button: darker lip underneath, top-lit face, gloss and a soft rim.</summary>
    public static void Button(SKCanvas c, float w, float h, SKColor color, bool round = false)
    {
        // The lip is the visible thickness below the face. A height of 110 gives a lip of 8.8 and
        // a corner radius of about 39.
        float lip = h * 0.08f, r = round ? (w - 8) / 2 : (h - lip - 8) * 0.42f;
        // The round form takes its radius from w but its vertical centre from h, so it needs a
        // square size.
        using var shadow = round ? Circle(w / 2, (h - lip) / 2 + lip, (w - 8) / 2 - 2) : Round(4, 4 + lip, w - 8, h - 8 - lip, r);
        Shadow(c, shadow, 3, Alpha(SKColors.Black, 0.35f), 0, 2);
        // The same shape as the face, moved down by lip. At height 110 the face covers y 4 to 97.2
        // and this one 12.8 to 106, so the lowest 8.8 stay visible as the dark edge.
        using var under = round ? Circle(w / 2, (h - 8) / 2 + lip + 4 - lip / 2, (w - 8) / 2 - lip / 2) : Round(4, 4 + lip, w - 8, h - 8 - lip, r);
        Fill(c, under, Darker(color, 0.45f));
        using var face = round ? Circle(w / 2, (h - 8) / 2 + 4 - lip / 2, (w - 8) / 2 - lip / 2) : Round(4, 4, w - 8, h - 8 - lip, r);
        var b = face.Bounds;
        using (var fill = Linear(0, b.Top, 0, b.Bottom, [Lighter(color, 0.3f), color, Darker(color, 0.15f)], [0f, 0.5f, 1f])) c.DrawPath(face, fill);
        Gloss(c, face, 0.4f, 0.48f);
        Stroke(c, face, Darker(color, 0.4f), 3);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // The clip removes the outer half of this 3 wide stroke, leaving a light line of 1.5 just
        // inside the edge, on top of the dark one.
        using (var rim = Pen(Alpha(SKColors.White, 0.35f), 3)) c.DrawPath(face, rim);
        c.Restore();
    }

    /// <summary>
    /// The header is the height of the title band in pixels; 0 leaves it out.
    /// </summary>
    public static void Panel(SKCanvas c, float w, float h, float header)
    {
        float r = 40;
        using var outer = Round(10, 10, w - 20, h - 20, r);
        Shadow(c, outer, 6, Alpha(SKColors.Black, 0.4f), 0, 4);
        using (var frame = Linear(0, 10, 0, h - 10, [Lighter(Palette.UiNavy, 0.25f), Palette.UiNavy])) c.DrawPath(outer, frame);
        // Lies 12 further in than the outer shape and its radius is smaller by the same 12, so the
        // frame keeps an even width round the corners. The highlight below does the same with 4.
        using var inner = Round(22, 22, w - 44, h - 44, r - 12);
        using (var fill = Linear(0, 22, 0, h - 22, [Palette.White, Palette.UiPanel, Darker(Palette.UiPanel, 0.06f)], [0f, 0.4f, 1f])) c.DrawPath(inner, fill);
        if (header > 0)
        {
            c.Save();
            // The band is a plain rectangle, and this clip rounds its upper corners to match the
            // inner panel.
            c.ClipPath(inner, SKClipOperation.Intersect, true);
            using (var band = Linear(0, 22, 0, 22 + header, [Lighter(Palette.UiBlue, 0.2f), Darker(Palette.UiBlue, 0.15f)])) c.DrawRect(22, 22, w - 44, header, band);
            using (var gloss = Linear(0, 22, 0, 22 + header / 2, [Alpha(SKColors.White, 0.35f), Alpha(SKColors.White, 0)])) c.DrawRect(22, 22, w - 44, header / 2, gloss);
            Line(c, 22, 22 + header, w - 22, 22 + header, Darker(Palette.UiBlue, 0.4f), 4);
            c.Restore();
        }
        // Comes after the header so that the edge line also runs over the band.
        Stroke(c, inner, Alpha(Palette.UiNavy, 0.6f), 3);
        using var highlight = Round(14, 14, w - 28, h - 28, r - 4);
        Stroke(c, highlight, Alpha(SKColors.White, 0.25f), 2);
    }

    /// <summary>A rounded frame with a soft glow both ways, empty in the middle.</summary>
    public static void GlowFrame(SKCanvas c, float w, float h, float inset, float radius, SKColor color)
    {
        using var frame = Round(inset, inset, w - inset * 2, h - inset * 2, radius);
        // Glow width and blur grow with inset, the margin around the frame: an inset of 18 gives a
        // pen of 16.2 and a blur of 7.2.
        using (var glow = Pen(Alpha(color, 0.8f), inset * 0.9f)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, inset * 0.4f); c.DrawPath(frame, glow); }
        Stroke(c, frame, Darker(color, 0.2f), 9);
        // The narrower light line leaves 2.5 of the darker stroke showing on each side.
        Stroke(c, frame, Lighter(color, 0.5f), 4);
        // Corner sparkles.
        foreach (var (x, y) in new[] { (inset + radius * 0.3f, inset + radius * 0.3f), (w - inset - radius * 0.3f, h - inset - radius * 0.3f) })
        {
            using var star = Star(x, y, inset * 0.9f, inset * 0.25f, 4);
            Fill(c, star, Lighter(color, 0.8f));
        }
    }

    private static void HighlightFrame(SKCanvas c, ArtContext a)
    {
        using var frame = Round(22, 22, 212, 212, 36);
        using (var glow = Pen(Alpha(Palette.GoldLight, 0.9f), 26)) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 9); c.DrawPath(frame, glow); }
        Stroke(c, frame, Palette.Gold, 8);
        Stroke(c, frame, Palette.White, 3);
    }

    private static void ProgressBack(SKCanvas c, ArtContext a)
    {
        // The radius is half the height, which makes the ends semicircles. The fill bar does the
        // same with 32 and 16 and sits 3 further in, so the track shows as a rim around it when
        // the two are laid over each other.
        using var track = Round(1, 1, 998, 38, 19);
        using (var fill = Linear(0, 0, 0, 40, [new SKColor(0x14, 0x1A, 0x26), new SKColor(0x2A, 0x33, 0x44)])) c.DrawPath(track, fill);
        InnerShadow(c, track, 5, Alpha(SKColors.Black, 0.7f));
        Stroke(c, track, Alpha(SKColors.White, 0.35f), 2);
    }

    private static void ProgressFill(SKCanvas c, ArtContext a)
    {
        using var bar = Round(4, 4, 992, 32, 16);
        using (var fill = Linear(0, 4, 0, 36, [Lighter(Palette.UiGreen, 0.35f), Palette.UiGreen, Darker(Palette.UiGreen, 0.25f)], [0f, 0.5f, 1f])) c.DrawPath(bar, fill);
        c.Save();
        c.ClipPath(bar, SKClipOperation.Intersect, true);
        // Starts at -40 because the stripes lean 28 to the right: the first one touches the bar
        // only at its upper left end, which would otherwise look bare. The clip trims both ends.
        for (float x = -40; x < 1000; x += 44)
        {
            using var stripe = Poly(x, 36, x + 18, 36, x + 46, 4, x + 28, 4);
            Fill(c, stripe, Alpha(SKColors.White, 0.14f));
        }
        c.Restore();
        // Gloss and outline follow the Restore so that they lie over the stripes and the outline
        // keeps its full width.
        Gloss(c, bar, 0.45f, 0.5f);
        Stroke(c, bar, Darker(Palette.UiGreen, 0.4f), 2);
    }

    private static void CounterPanel(SKCanvas c, ArtContext a)
    {
        // Reads its size from the context, so the panel follows the size given in Pieces.
        float w = a.W, h = a.H;
        using (var fill = Linear(0, 0, 0, h, [Alpha(Palette.UiNavy, 0.88f), Alpha(Palette.UiNavy, 0.7f), Alpha(Palette.UiNavy, 0.45f)], [0f, 0.7f, 1f]))
            c.DrawRect(0, 0, w, h - 6, fill);
        using (var gloss = Linear(0, 0, 0, h * 0.45f, [Alpha(SKColors.White, 0.14f), Alpha(SKColors.White, 0)])) c.DrawRect(0, 0, w, h * 0.45f, gloss);
        Line(c, 0, h - 5, w, h - 5, Alpha(Palette.Gold, 0.85f), 3);
        // The lowest 6 pixels are layered: the fill stops at h - 6, the gold line is centred on h
        // - 5, and this shadow fades out from h - 4 to the bottom edge.
        using (var edge = Linear(0, h - 4, 0, h, [Alpha(SKColors.Black, 0.35f), Alpha(SKColors.Black, 0)])) c.DrawRect(0, h - 4, w, 4, edge);
    }
}
