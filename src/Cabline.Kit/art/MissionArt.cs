/*
 * Paints the three mission medal pictures, one for each state a mission can show. Pieces pairs a
 * name and size with a lambda that calls Medal, so the states differ in the metal, ribbon and two
 * flags passed in. Medal works from back to front on a 96 by 96 canvas, and that order of calls
 * decides what covers what.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>Mission medals: waiting (plain silver), current (glowing), done (gold with a tick).</summary>
internal static class MissionArt
{
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.Screen("mission_open", 96, 96, (c, a) => Medal(c, Palette.Silver, Palette.UiBlue, glow: false, done: false));
        yield return ArtPiece.Screen("mission_current", 96, 96, (c, a) => Medal(c, Lighter(Palette.Silver, 0.3f), Palette.UiRed, glow: true, done: false));
        yield return ArtPiece.Screen("mission_done", 96, 96, (c, a) => Medal(c, Palette.Gold, Palette.UiGreen, glow: false, done: true));
    }

    private static void Medal(SKCanvas c, SKColor metal, SKColor ribbon, bool glow, bool done)
    {
        float cx = 48, cy = 58, r = 27;
        // Comes first so that the light spreads from behind the ribbon and disc.
        if (glow) Glow(c, cx, cy - 4, 47, Alpha(Palette.GoldLight, 0.95f), 0.35f);
        // Ribbon tails behind the disc.
        using (var left = Poly(30, 4, 46, 4, 52, 40, 38, 44)) Shape(c, left, ribbon, 1.5f, 0.2f);
        using (var right = Poly(50, 4, 66, 4, 58, 44, 44, 40)) Shape(c, right, Darker(ribbon, 0.15f), 1.5f, 0.2f);
        FillRect(c, 38, 4, 4, 38, Alpha(SKColors.White, 0.5f));
        using var disc = Circle(cx, cy, r);
        Shadow(c, disc, 3, Alpha(SKColors.Black, 0.45f), 0, 2);
        using (var fill = Linear(cx - r, cy - r, cx + r, cy + r, [Lighter(metal, 0.5f), metal, Darker(metal, 0.35f)], [0f, 0.5f, 1f])) c.DrawPath(disc, fill);
        Stroke(c, disc, Darker(metal, 0.5f), 2.5f);
        using var inner = Circle(cx, cy, r * 0.74f);
        Stroke(c, inner, Alpha(Darker(metal, 0.3f), 0.8f), 2);
        if (done)
        {
            using var tick = Tick(cx - 15, cy - 15, 30);
            // The same path is stroked twice: 5 over 8 leaves a dark rim of 1.5 on either side.
            Stroke(c, tick, Darker(Palette.UiGreen, 0.45f), 8);
            Stroke(c, tick, Palette.UiGreen, 5);
        }
        else
        {
            using var star = Star(cx, cy + 1, r * 0.55f, r * 0.24f);
            Shape(c, star, glow ? Palette.Gold : Darker(metal, 0.15f), 1.5f, 0.25f);
        }
        Gloss(c, disc, 0.45f, 0.45f);
        if (glow)
        {
            // Drawn after the gloss, so the sheen does not dull it.
            using var sparkle = Star(74, 34, 9, 2.2f, 4);
            Fill(c, sparkle, Palette.White);
        }
    }
}
