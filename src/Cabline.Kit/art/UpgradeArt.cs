/*
 * Paints the upgrade panel: tiles for three train parts at levels 0 to 3, gold open and locked
 * tiles for level 4, and side views of coaches. Pieces pairs each name with a callback, and
 * painting happens only when that callback runs. Part tiles go through LevelTile or Premium, which
 * lay the background and then draw the part on it. Coordinates are fixed pixels on a 200 by 200
 * tile or a 300 by 120 strip. Later shapes cover earlier ones, so the order of calls is part of
 * the picture, and helpers that move or clip the canvas restore it before returning.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>The upgrade panel: parts at each level, the coaches, and the premium (level-4) items.</summary>
internal static class UpgradeArt
{
    private enum Part { Engine, Stop, Brake }

    /// <summary>
    /// Yields 24 entries: six for each of the three parts, then six for coaches. Names are built
    /// from the part name and the level, so "engine" gives engine_lvl0 to engine_lvl3, engine_open
    /// and engine_lock.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        foreach (var (part, name) in new[] { (Part.Engine, "engine"), (Part.Stop, "stop"), (Part.Brake, "brake") })
        {
            for (int level = 0; level < 4; level++)
            {
                // The callback may run after the loop has moved on, and a for loop has one shared
                // variable. Without this copy a late callback would see level as 4. The foreach
                // variables are fresh on each pass and need no copy.
                int lv = level;
                yield return ArtPiece.Screen($"{name}_lvl{lv}", 200, 200, (c, a) => LevelTile(c, part, lv));
            }
            yield return ArtPiece.Screen($"{name}_open", 200, 200, (c, a) => Premium(c, () => DrawPart(c, part, 4)));
            yield return ArtPiece.Screen($"{name}_lock", 200, 200, (c, a) => PremiumLocked(c, () => DrawPart(c, part, 4)));
        }
        yield return ArtPiece.Screen("wagon_open", 200, 200, (c, a) => Premium(c, () => WagonIcon(c)));
        yield return ArtPiece.Screen("wagon_lock", 200, 200, (c, a) => PremiumLocked(c, () => WagonIcon(c)));
        yield return ArtPiece.Screen("wagon_reserve", 300, 120, (c, a) => Wagon(c, WagonKind.Reserve));
        yield return ArtPiece.Screen("wagon_coupe", 300, 120, (c, a) => Wagon(c, WagonKind.Coupe));
        yield return ArtPiece.Screen("wagon_sv", 300, 120, (c, a) => Wagon(c, WagonKind.Luxury));
        yield return ArtPiece.Screen("wagon_empty", 300, 120, EmptySlot);
    }

    // ---- tiles ----
    private static SKColor LevelColour(int level) => level switch
    {
        0 => Palette.UiGrey,
        1 => Palette.UiGreen,
        2 => Palette.UiBlue,
        3 => new SKColor(0x9A, 0x5C, 0xD8),
        _ => Palette.Gold,
    };

    /// <summary>
    /// The square runs from 8 to 192, which leaves a margin for the outline and shadow. Premium
    /// repeats this rectangle and corner radius for its clip and PremiumLocked for its veil, so a
    /// change of size or rounding has to be made in all three places.
    /// </summary>
    private static void Tile(SKCanvas c, SKColor color)
    {
        using var tile = Round(8, 8, 184, 184, 30);
        Shadow(c, tile, 4, Alpha(SKColors.Black, 0.4f), 0, 3);
        using (var fill = Radial(100, 70, 170, [Lighter(color, 0.75f), Lighter(color, 0.35f), color], [0f, 0.6f, 1f])) c.DrawPath(tile, fill);
        Stroke(c, tile, Darker(color, 0.35f), 4);
        using var rim = Round(14, 14, 172, 172, 25);
        Stroke(c, rim, Alpha(SKColors.White, 0.5f), 2);
    }

    private static void Pips(SKCanvas c, int lit)
    {
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 1.5 centres the four pips on x = 100, giving 55, 85, 115 and 145.
            float x = 100 + (i - 1.5f) * 30;
            using var pip = Circle(x, 172, 9);
            if (i < lit) { Shape(c, pip, Palette.Gold, 2, 0.3f); Gloss(c, pip, 0.6f); }
            else { Fill(c, pip, Alpha(Palette.Ink, 0.35f)); Stroke(c, pip, Alpha(SKColors.White, 0.5f), 1.5f); }
        }
    }

    private static void LevelTile(SKCanvas c, Part part, int level)
    {
        Tile(c, LevelColour(level));
        c.Save();
        // Lifts the part 10 pixels to make room for the pips. The restore comes before Pips, or
        // the row would move up as well.
        c.Translate(0, -10);
        DrawPart(c, part, level);
        c.Restore();
        // Levels count from 0, so level 0 lights one pip and level 3 lights all four.
        Pips(c, level + 1);
    }

    /// <summary>
    /// Paints background, rays, part and star in that order. The part arrives as an action, so a
    /// level-4 part and the coach icon can share this tile; the action runs once, on an unshifted
    /// canvas.
    /// </summary>
    private static void Premium(SKCanvas c, Action drawPart)
    {
        Tile(c, Palette.Gold);
        // Rays behind the level-4 part.
        c.Save();
        // Rays reach 150 pixels from the centre, well past the tile edge, so they are clipped to
        // its rounded outline. The outer Save holds that clip and is undone before the part is
        // drawn, leaving the part and star unclipped.
        using (var clip = Round(8, 8, 184, 184, 30)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        for (int i = 0; i < 12; i++)
        {
            // Each ray needs its own Save, because otherwise the translation and rotation would
            // add up from ray to ray. Twelve steps of 30 degrees make the full circle.
            c.Save();
            c.Translate(100, 95);
            c.RotateDegrees(i * 30);
            using var ray = Poly(-10, 0, 10, 0, 26, -150, -26, -150);
            Fill(c, ray, Alpha(SKColors.White, 0.18f));
            c.Restore();
        }
        c.Restore();
        drawPart();
        using var star = Star(160, 40, 20, 9);
        Shape(c, star, Palette.GoldLight, 2);
    }

    /// <summary>
    /// Builds the whole open tile first, so both versions match beneath the veil. The padlock comes
    /// last and keeps its full colour.
    /// </summary>
    private static void PremiumLocked(SKCanvas c, Action drawPart)
    {
        Premium(c, drawPart);
        using (var veil = Round(8, 8, 184, 184, 30)) Fill(c, veil, Alpha(Palette.UiNavy, 0.5f));
        IconArt.Padlock(c, 100, 108, 96);
    }

    private static void DrawPart(SKCanvas c, Part part, int level)
    {
        switch (part)
        {
            case Part.Engine: Engine(c, level); break;
            case Part.Stop: StopMarker(c, level); break;
            default: Brake(c, level); break;
        }
    }

    /// <summary>A traction motor: bigger, with more fins and more lightning at each level.</summary>
    private static void Engine(SKCanvas c, int level)
    {
        // Scale grows from 0.7 at level 0 to 1.06 at level 4. The housing is drawn around the
        // origin, so it grows about the tile centre.
        float s = 0.7f + 0.09f * level, cx = 100, cy = 100;
        var metal = level >= 4 ? Palette.Gold : level >= 2 ? Palette.Silver : Palette.SilverDark;
        c.Save();
        c.Translate(cx, cy);
        c.Scale(s);
        using (var housing = Round(-60, -42, 110, 84, 20)) { Shadow(c, housing, 4, Alpha(SKColors.Black, 0.4f), 0, 4); Shape(c, housing, metal, 3, 0.3f); }
        int fins = 4 + level;
        for (int i = 0; i < fins; i++)
        {
            // Spreads the fins evenly from -50 to 40 whatever their number. Level 0 has four, at
            // -50, -20, 10 and 40; Math.Max keeps the divisor from reaching zero if the count ever
            // drops to one.
            float x = -50 + i * (90f / Math.Max(1, fins - 1));
            Line(c, x, -36, x, 36, Darker(metal, 0.35f), 5);
            Line(c, x - 2, -36, x - 2, 36, Lighter(metal, 0.4f), 1.5f);
        }
        using (var shaft = Round(50, -10, 26, 20, 4)) Shape(c, shaft, Palette.SteelDark, 2);
        using (var feet = Round(-55, 40, 100, 12, 4)) Shape(c, feet, Palette.Iron, 2);
        c.Restore();
        for (int i = 0; i < Math.Min(level + 1, 3); i++)
        {
            // Centres the row of bolts on x = 70: one at 70, two at 57 and 83, or three at 44, 70
            // and 96. The number stops at three from level 2 on, and odd bolts sit 6 pixels
            // higher. They come after the restore, so they keep one size at every level.
            float bx = 70 + i * 26 - (Math.Min(level + 1, 3) - 1) * 13, by = 40 - i % 2 * 6;
            using var bolt = Poly(bx + 6, by - 22, bx - 8, by + 4, bx + 1, by + 4, bx - 5, by + 24, bx + 12, by - 4, bx + 3, by - 4);
            Shape(c, bolt, Palette.SafetyYellow, 2, 0.2f);
        }
    }

    /// <summary>The stop-accuracy aid: a target board on a post, with more rings and a finer cross each level.</summary>
    private static void StopMarker(SKCanvas c, int level)
    {
        float cx = 100, cy = 82, r = 40 + level * 6;
        using (var post = Round(cx - 5, cy, 10, 150 - cy, 3)) Cylinder(c, post, Palette.Steel, 2);
        using (var baseplate = Round(cx - 26, 142, 52, 10, 4)) Shape(c, baseplate, Palette.Iron, 2);
        using var board = Circle(cx, cy, r);
        Shadow(c, board, 3, Alpha(SKColors.Black, 0.4f), 0, 3);
        Shape(c, board, Palette.White, 3, 0.1f);
        // Levels 3 and 4 both have five rings; level 4 differs by its gold colour and larger
        // board.
        int rings = 2 + Math.Min(level, 3);
        for (int i = 0; i < rings; i++)
        {
            // Radii shrink in equal steps and must be painted from the largest inwards, since each
            // disc covers the middle of the one before. With r = 40 and two rings they are 32 and
            // 16. The extra 0.5 in the divisor keeps the last radius above zero.
            float rr = r * (1 - (i + 0.5f) / (rings + 0.5f));
            using var ring = Circle(cx, cy, rr);
            if (i % 2 == 0) Fill(c, ring, level >= 4 ? Palette.Gold : Palette.UiRed);
            else Fill(c, ring, Palette.White);
        }
        if (level >= 1)
        {
            Line(c, cx - r - 6, cy, cx + r + 6, cy, Palette.Ink, 3);
            Line(c, cx, cy - r - 6, cx, cy + r + 6, Palette.Ink, 3);
        }
        if (level >= 3) FillCircle(c, cx, cy, 5, Palette.SafetyYellow);
        Gloss(c, board, 0.35f);
    }

    /// <summary>A brake disc and caliper: bigger disc, more pistons, hotter colours at each level.</summary>
    private static void Brake(SKCanvas c, int level)
    {
        float cx = 92, cy = 98, r = 44 + level * 5;
        using var disc = Circle(cx, cy, r);
        Shadow(c, disc, 4, Alpha(SKColors.Black, 0.4f), 0, 4);
        using (var fill = Radial(cx - r * 0.3f, cy - r * 0.3f, r * 1.4f, [Palette.White, Palette.Silver, Palette.SilverDark], [0f, 0.4f, 1f])) c.DrawPath(disc, fill);
        Stroke(c, disc, Palette.Iron, 3);
        int holes = 6 + level * 2;
        for (int i = 0; i < holes; i++)
        {
            // Spaces 6 to 14 holes evenly round the disc. They sit at 0.68 of the radius, outside
            // the hub, which ends at 0.36; the five hub bolts sit at 0.2, inside it.
            float ang = i * MathF.Tau / holes;
            FillCircle(c, cx + MathF.Cos(ang) * r * 0.68f, cy + MathF.Sin(ang) * r * 0.68f, 3.5f, Palette.SteelDark);
        }
        using (var hub = Circle(cx, cy, r * 0.36f)) Shape(c, hub, Palette.SteelDark, 2);
        for (int i = 0; i < 5; i++)
        {
            float ang = i * MathF.Tau / 5;
            FillCircle(c, cx + MathF.Cos(ang) * r * 0.2f, cy + MathF.Sin(ang) * r * 0.2f, 3, Palette.Silver);
        }
        var caliper = level >= 4 ? Palette.Gold : level >= 2 ? Palette.UiRed : Palette.UiGrey;
        // An open arc 8 pixels outside the disc, from -70 to 10 degrees. Skia measures clockwise
        // from the right, so it hugs the upper right side. Stroking it at width 32 and again at 26
        // leaves a dark edge 3 pixels wide.
        using var body = Build(b => b.AddArc(new SKRect(cx - r - 8, cy - r - 8, cx + r + 8, cy + r + 8), -70, 80));
        Stroke(c, body, Darker(caliper, 0.5f), 32);
        Stroke(c, body, caliper, 26);
        int pistons = 1 + Math.Min(level, 3);
        for (int i = 0; i < pistons; i++)
        {
            // Pistons spread from -60 to 0 degrees along the caliper: two at -60 and 0, four at
            // -60, -40, -20 and 0. A single piston stays at -60. Math.Max matters there, because a
            // zero divisor would give infinity, and zero times infinity is not a number.
            float ang = (-60 + i * (60f / Math.Max(1, pistons - 1)) * (pistons > 1 ? 1 : 0)) * MathF.PI / 180;
            FillCircle(c, cx + MathF.Cos(ang) * (r + 8), cy + MathF.Sin(ang) * (r + 8), 5, Lighter(caliper, 0.5f));
        }
    }

    // ---- coaches ----
    private enum WagonKind { Reserve, Coupe, Luxury }

    /// <summary>
    /// Paints from the rail upwards: wheels, bogies, shell, bands, then windows and doors. An
    /// unlisted kind falls to the luxury colours and windows, through the default arms of both
    /// switches.
    /// </summary>
    private static void Wagon(SKCanvas c, WagonKind kind)
    {
        float w = 300;
        var (body, band, trim) = kind switch
        {
            WagonKind.Reserve => (new SKColor(0x5E, 0x8E, 0x6A), new SKColor(0xE8, 0xE0, 0xC6), Palette.Iron),
            WagonKind.Coupe => (new SKColor(0x2F, 0x5E, 0xA6), new SKColor(0xDA, 0xE6, 0xF4), Palette.Iron),
            _ => (new SKColor(0x6E, 0x1E, 0x2E), Palette.Gold, Palette.GoldDark),
        };
        // Rail and wheels.
        FillRect(c, 4, 110, w - 8, 5, Palette.Steel);
        foreach (float x in new[] { 52f, 88f, 212f, 248f })
        {
            using var wheel = Circle(x, 101, 10);
            Shape(c, wheel, Palette.Wire, 2);
            FillCircle(c, x, 101, 3.5f, Palette.SilverDark);
        }
        using (var bogie = Round(40, 88, 60, 10, 3)) Shape(c, bogie, Palette.Iron, 1.5f);
        using (var bogie2 = Round(200, 88, 60, 10, 3)) Shape(c, bogie2, Palette.Iron, 1.5f);
        using var shell = Round(10, 12, w - 20, 80, 14);
        Shadow(c, shell, 3, Alpha(SKColors.Black, 0.35f), 0, 3);
        Shape(c, shell, body, 2.5f, 0.2f);
        c.Save();
        // Bands are drawn the full 300 wide and the lowest runs to y = 94, past the shell's bottom
        // at 92. The clip trims them to the rounded body.
        c.ClipPath(shell, SKClipOperation.Intersect, true);
        FillRect(c, 0, 64, w, kind == WagonKind.Luxury ? 4 : 10, band);
        if (kind == WagonKind.Luxury)
        {
            FillRect(c, 0, 20, w, 3, band);
            FillRect(c, 0, 74, w, 2, band);
        }
        FillRect(c, 0, 84, w, 10, Darker(body, 0.4f));
        c.Restore();
        switch (kind)
        {
            case WagonKind.Reserve:
                // Open coach: an even row of small windows.
                for (float x = 42; x < 250; x += 26) WagonWindow(c, x, 28, 19, 26, Palette.White);
                break;
            case WagonKind.Coupe:
                // Compartments: pairs of windows with a divider between each compartment.
                for (int i = 0; i < 5; i++)
                {
                    // Each compartment takes 44 pixels: two 17-wide windows, then a gap holding
                    // the divider. The last pair ends at 257, just short of the door at 262.
                    float x = 44 + i * 44;
                    WagonWindow(c, x, 26, 17, 30, Palette.White);
                    WagonWindow(c, x + 20, 26, 17, 30, Palette.White);
                    if (i < 4) Line(c, x + 41, 22, x + 41, 60, Darker(body, 0.4f), 2);
                }
                break;
            default:
                // Sleeper de luxe: big windows with curtains and a gold crest.
                for (int i = 0; i < 4; i++)
                {
                    float x = 46 + i * 52;
                    WagonWindow(c, x, 27, 36, 30, Palette.Gold);
                    using var curtainL = Poly(x + 1, 28, x + 10, 28, x + 5, 56, x + 1, 56);
                    Fill(c, curtainL, new SKColor(0xC8, 0x3A, 0x4A));
                    using var curtainR = Poly(x + 35, 28, x + 26, 28, x + 31, 56, x + 35, 56);
                    Fill(c, curtainR, new SKColor(0xC8, 0x3A, 0x4A));
                }
                using (var crest = Star(150, 72, 7, 3)) Fill(c, crest, Palette.GoldLight);
                break;
        }
        // Doors at both ends.
        foreach (float x in new[] { 16f, 262f })
        {
            using var door = Round(x, 22, 22, 62, 3);
            Fill(c, door, Darker(body, 0.12f));
            Stroke(c, door, Darker(body, 0.5f), 1.5f);
            WagonWindow(c, x + 5, 28, 12, 18, kind == WagonKind.Luxury ? Palette.Gold : Palette.White);
        }
        // Outlines the shell a second time, because the bands have painted over the inner half of
        // its first outline.
        Stroke(c, shell, kind == WagonKind.Luxury ? trim : Darker(body, 0.5f), kind == WagonKind.Luxury ? 3.5f : 2.5f);
        using (var roof = Linear(0, 12, 0, 26, [Alpha(SKColors.White, 0.35f), Alpha(SKColors.White, 0)])) c.DrawRect(12, 13, w - 24, 12, roof);
    }

    private static void WagonWindow(SKCanvas c, float x, float y, float w, float h, SKColor frame)
    {
        using var win = Round(x, y, w, h, 3);
        Vertical(c, win, new SKColor(0x8E, 0xBE, 0xDC), new SKColor(0x3A, 0x5C, 0x7E));
        c.Save();
        c.ClipPath(win, SKClipOperation.Intersect, true);
        // The slanted glint starts in the window's square corner, so the clip keeps it inside the
        // rounded glass. The frame is stroked after the restore, or the outer half of its line
        // would be cut away.
        using var glint = Poly(x + w * 0.2f, y, x + w * 0.5f, y, x, y + h * 0.8f, x, y + h * 0.4f);
        Fill(c, glint, Alpha(SKColors.White, 0.3f));
        c.Restore();
        Stroke(c, win, frame, 2);
    }

    /// <summary>
    /// Keeps the rail at the same height as Wagon, so an empty slot lines up with coaches beside
    /// it. The outline repeats 16 pixels of line and 10 of gap, and the plus sits inside the ring.
    /// </summary>
    private static void EmptySlot(SKCanvas c, ArtContext a)
    {
        using var slot = Round(12, 14, 276, 84, 14);
        Fill(c, slot, Alpha(Palette.UiNavy, 0.25f));
        using var dash = Pen(Alpha(SKColors.White, 0.85f), 4);
        dash.PathEffect = SKPathEffect.CreateDash([16, 10], 0);
        c.DrawPath(slot, dash);
        FillRect(c, 4, 110, 292, 5, Alpha(Palette.Steel, 0.7f));
        using var ring = Circle(150, 56, 24);
        Stroke(c, ring, Alpha(SKColors.White, 0.85f), 4);
        Line(c, 138, 56, 162, 56, Palette.White, 5);
        Line(c, 150, 44, 150, 68, Palette.White, 5);
    }

    /// <summary>The luxury coach, shrunk to fit a tile.</summary>
    private static void WagonIcon(SKCanvas c)
    {
        c.Save();
        // Puts the coach's middle, (150, 60), on the tile's middle, (100, 100). At 0.6 the strip
        // measures 180 by 72 and starts at (10, 64). The translation comes before the scale so
        // that its offset stays in tile pixels.
        c.Translate(100 - 150 * 0.6f, 100 - 60 * 0.6f);
        c.Scale(0.6f);
        Wagon(c, WagonKind.Luxury);
        c.Restore();
    }
}
