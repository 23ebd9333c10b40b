/*
 * Paints the round counter icons, five glyphs for each of three trains. Pieces builds the names
 * and hands Badge a glyph painter. Badge draws the disc in the train's accent, calls the glyph
 * with white as its ink, then lays the gloss over both. Glyphs that write text or need the accent
 * are wrapped in a lambda that captures those extras, since Badge passes on just the canvas and
 * the ink.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>The counter bar's icons (passengers carried, on board, distance, coaches, money), one set per train in its accent colour.</summary>
internal static class PanelIconArt
{
    public static IEnumerable<ArtPiece> Pieces()
    {
        for (int n = 1; n <= 3; n++)
        {
            // Declared inside the loop so that each lambda captures its own copy. A variable
            // shared by the whole loop could have moved on to another train by the time a picture
            // is painted.
            var accent = Palette.Liveries[n - 1].Accent;
            yield return ArtPiece.Screen($"ic_passtravel{n}", 64, 64, (c, a) => Badge(c, accent, Traveller));
            yield return ArtPiece.Screen($"ic_passtrain{n}", 64, 64, (c, a) => Badge(c, accent, Seated));
            yield return ArtPiece.Screen($"ic_km{n}", 64, 64, (c, a) => Badge(c, accent, (cv, ink) => Milestone(cv, a, ink, accent)));
            yield return ArtPiece.Screen($"ic_wagons{n}", 64, 64, (c, a) => Badge(c, accent, CoachGlyph));
            yield return ArtPiece.Screen($"ic_money{n}", 64, 64, (c, a) => Badge(c, accent, (cv, ink) => Money(cv, a, ink, accent)));
        }
    }

    private static void Badge(SKCanvas c, SKColor accent, Action<SKCanvas, SKColor> glyph)
    {
        // Centre 32 and radius 29 span 3 to 61, the same range the gradient below runs over, so
        // the full blend falls on the disc.
        using var disc = Circle(32, 32, 29);
        Shadow(c, disc, 2, Alpha(SKColors.Black, 0.45f), 0, 2);
        using (var fill = Linear(0, 3, 0, 61, [Lighter(accent, 0.3f), accent, Darker(accent, 0.3f)], [0f, 0.5f, 1f])) c.DrawPath(disc, fill);
        Stroke(c, disc, Palette.White, 3);
        glyph(c, Palette.White);
        Gloss(c, disc, 0.3f, 0.45f);
    }

    private static void Traveller(SKCanvas c, SKColor ink)
    {
        FillCircle(c, 30, 15, 5.5f, ink);
        using var body = Round(24, 22, 12, 17, 5);
        Fill(c, body, ink);
        Line(c, 27, 38, 23, 50, ink, 5);
        Line(c, 33, 38, 37, 50, ink, 5);
        Line(c, 25, 26, 20, 36, ink, 4);
        using var suitcase = Round(38, 30, 10, 14, 2);
        Fill(c, suitcase, ink);
        Line(c, 41, 30, 41, 26, ink, 2);
        Line(c, 41, 26, 45, 26, ink, 2);
        Line(c, 45, 26, 45, 30, ink, 2);
    }

    private static void Seated(SKCanvas c, SKColor ink)
    {
        // A passenger in a window of the train.
        using var window = Round(14, 12, 36, 30, 6);
        Stroke(c, window, ink, 3.5f);
        FillCircle(c, 32, 23, 5, ink);
        using var shoulders = Build(b => { b.MoveTo(22, 42); b.QuadTo(22, 30, 32, 30); b.QuadTo(42, 30, 42, 42); b.Close(); });
        Fill(c, shoulders, ink);
        Line(c, 14, 48, 50, 48, ink, 4);
        FillCircle(c, 20, 53, 3, ink);
        FillCircle(c, 44, 53, 3, ink);
    }

    private static void Milestone(SKCanvas c, ArtContext a, SKColor ink, SKColor accent)
    {
        using var stone = Build(b => { b.MoveTo(18, 50); b.LineTo(18, 24); b.QuadTo(18, 12, 32, 12); b.QuadTo(46, 12, 46, 24); b.LineTo(46, 50); b.Close(); });
        Fill(c, stone, ink);
        // Written in a darkened accent because the stone beneath is already in ink, where white
        // letters would vanish.
        a.TextMiddle(c, "km", 32, 29, 14, Darker(accent, 0.2f));
        Line(c, 12, 51, 52, 51, ink, 3.5f);
    }

    private static void CoachGlyph(SKCanvas c, SKColor ink)
    {
        using var body = Round(10, 18, 44, 24, 5);
        Fill(c, body, ink);
        // Windows start at 14, 23.5, 33 and 42.5, and the last ends at 49.5, inside the body's 10
        // to 54.
        for (int i = 0; i < 4; i++) FillRect(c, 14 + i * 9.5f, 22, 7, 7, Darker(ink, 0.5f));
        FillCircle(c, 20, 45, 4, ink);
        FillCircle(c, 44, 45, 4, ink);
        Line(c, 8, 50, 56, 50, ink, 2.5f);
    }

    private static void Money(SKCanvas c, ArtContext a, SKColor ink, SKColor accent)
    {
        using var note = Round(10, 18, 36, 22, 3);
        Fill(c, note, ink);
        using var inner = Round(13, 21, 30, 16, 2);
        Stroke(c, inner, accent, 1.5f);
        FillCircle(c, 28, 29, 5, accent);
        // Overlaps the note's lower right corner, so it has to follow the note and its inner
        // frame.
        using var coin = Circle(43, 40, 11);
        Fill(c, coin, Palette.Gold);
        Stroke(c, coin, ink, 2.5f);
        using var star = Star(43, 40, 6, 2.6f);
        Fill(c, star, Palette.GoldLight);
    }
}
