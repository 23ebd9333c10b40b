using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>
/// The three full-screen cab interiors. Everything but the windscreen (and small side windows) is
/// opaque; the windscreen is cut out to alpha 0 so the world shows through. The desk across the
/// bottom is kept plain so the separate controls can sit anywhere on it.
/// </summary>
internal static class CabinArt
{
    public const int Width = 1920, Height = 1080;

    /// <summary>Where the desk starts, from the top; the dashboard is the 38 % of the screen below it.</summary>
    public const float DeskTop = 670;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.Screen("cabin1", Width, Height, (c, a) => Paint(c, a, CabStyle.Commuter));
        yield return ArtPiece.Screen("cabin2", Width, Height, (c, a) => Paint(c, a, CabStyle.Diesel));
        yield return ArtPiece.Screen("cabin3", Width, Height, (c, a) => Paint(c, a, CabStyle.HighSpeed));
    }

    private enum CabStyle { Commuter, Diesel, HighSpeed }

    private sealed record Interior(SKColor Panel, SKColor Roof, SKColor Desk, SKColor Cowl, SKColor Accent, SKColor Seal);

    private static Interior ColoursOf(CabStyle style) => style switch
    {
        CabStyle.Commuter => new(new SKColor(0xB4, 0xBC, 0xC6), new SKColor(0xD2, 0xD7, 0xDD), new SKColor(0x4A, 0x52, 0x5E),
            new SKColor(0x30, 0x36, 0x40), Palette.Liveries[0].Band, new SKColor(0x22, 0x25, 0x2A)),
        CabStyle.Diesel => new(new SKColor(0xE3, 0xD6, 0xB2), new SKColor(0xEE, 0xE4, 0xC8), new SKColor(0x3E, 0x62, 0x4C),
            new SKColor(0x2A, 0x42, 0x34), Palette.Liveries[1].Stripe, new SKColor(0x1E, 0x20, 0x1C)),
        _ => new(new SKColor(0xE6, 0xE9, 0xEE), new SKColor(0xF4, 0xF5, 0xF7), new SKColor(0x34, 0x38, 0x40),
            new SKColor(0x22, 0x25, 0x2B), Palette.Liveries[2].Band, new SKColor(0x18, 0x1A, 0x1E)),
    };

    private static void Paint(SKCanvas c, ArtContext a, CabStyle style)
    {
        var col = ColoursOf(style);
        float w = Width, h = Height;

        // Walls and roof: the whole frame, windows are cut out of it afterwards.
        using (var wall = Linear(0, 0, w, 0, [Darker(col.Panel, 0.35f), col.Panel, Lighter(col.Panel, 0.15f), col.Panel, Darker(col.Panel, 0.35f)], [0f, 0.12f, 0.5f, 0.88f, 1f]))
            c.DrawRect(0, 0, w, h, wall);
        using var windscreen = Windscreen(style);
        using var sideWindows = SideWindows(style);

        Roof(c, col, style, windscreen.Bounds.Top);
        PillarShading(c, windscreen, col);
        Desk(c, a, col, style);

        // Cut the glass to full transparency, then frame it with a rubber seal.
        using (var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
        {
            c.DrawPath(windscreen, clear);
            if (sideWindows != null) c.DrawPath(sideWindows, clear);
        }
        Stroke(c, windscreen, col.Seal, 16);
        Stroke(c, windscreen, Lighter(col.Seal, 0.2f), 4);
        if (sideWindows != null) Stroke(c, sideWindows, col.Seal, 12);
        DeskCowl(c, col, style);
    }

    private static SKPath Windscreen(CabStyle style) => style switch
    {
        CabStyle.Commuter => Round(235, 125, 1450, 535, 46),
        CabStyle.Diesel => Build(b =>
        {
            // Narrower at the top, like the flat sloped screens of older locomotives.
            b.MoveTo(360, 160);
            b.LineTo(1560, 160);
            b.QuadTo(1600, 160, 1608, 200);
            b.LineTo(1670, 610);
            b.QuadTo(1675, 645, 1640, 645);
            b.LineTo(280, 645);
            b.QuadTo(245, 645, 250, 610);
            b.LineTo(312, 200);
            b.QuadTo(320, 160, 360, 160);
            b.Close();
        }),
        _ => Build(b =>
        {
            // Wide wrap-around screen with an arched top.
            b.MoveTo(150, 640);
            b.CubicTo(140, 380, 210, 170, 330, 140);
            b.CubicTo(700, 95, 1220, 95, 1590, 140);
            b.CubicTo(1710, 170, 1780, 380, 1770, 640);
            b.CubicTo(1400, 665, 520, 665, 150, 640);
            b.Close();
        }),
    };

    private static SKPath? SideWindows(CabStyle style)
    {
        if (style != CabStyle.Diesel) return null;
        using var left = Round(40, 230, 150, 330, 26);
        using var right = Round(1730, 230, 150, 330, 26);
        return left.Op(right, SKPathOp.Union);
    }

    private static void Roof(SKCanvas c, Interior col, CabStyle style, float screenTop)
    {
        float w = Width;
        float bottom = screenTop - 6;
        using (var roof = Linear(0, 0, 0, bottom, [Darker(col.Roof, 0.25f), col.Roof, Darker(col.Roof, 0.1f)], [0f, 0.6f, 1f]))
            c.DrawRect(0, 0, w, bottom, roof);
        FillRect(c, 0, bottom - 10, w, 10, Darker(col.Roof, 0.25f));
        switch (style)
        {
            case CabStyle.Commuter:
                FillRect(c, 0, bottom - 26, w, 10, col.Accent);
                // Air vent and a cab light.
                using (var vent = Round(820, 22, 280, 50, 12)) Shape(c, vent, Darker(col.Roof, 0.15f), 2);
                for (float x = 840; x < 1085; x += 18) Line(c, x, 34, x, 60, Darker(col.Roof, 0.45f), 5);
                using (var light = Round(380, 30, 160, 36, 18)) { Shape(c, light, Palette.Paper, 2); Gloss(c, light, 0.6f); }
                using (var light2 = Round(1380, 30, 160, 36, 18)) { Shape(c, light2, Palette.Paper, 2); Gloss(c, light2, 0.6f); }
                break;
            case CabStyle.Diesel:
                // Rolled-up sun blind and rivets along the roof edge.
                using (var blind = Round(420, bottom - 46, 1080, 34, 17)) { Shape(c, blind, new SKColor(0x6A, 0x5C, 0x44), 2); Gloss(c, blind, 0.3f); }
                using (var pull = Round(940, bottom - 16, 40, 22, 6)) Shape(c, pull, Palette.Iron, 2);
                for (float x = 30; x < w; x += 60) FillCircle(c, x, bottom - 4 - 8, 5, Darker(col.Roof, 0.35f));
                using (var vent2 = Round(860, 14, 200, 40, 8)) Shape(c, vent2, Darker(col.Roof, 0.2f), 2);
                break;
            default:
                // A red line sweeping along the white ceiling and a slim light strip.
                using (var swoosh = Build(b =>
                       {
                           b.MoveTo(0, 40);
                           b.CubicTo(600, 10, 1320, 10, w, 40);
                           b.LineTo(w, 56);
                           b.CubicTo(1320, 26, 600, 26, 0, 56);
                           b.Close();
                       }))
                    Fill(c, swoosh, col.Accent);
                using (var strip = Round(560, 64, 800, 16, 8)) Fill(c, strip, Palette.Paper);
                break;
        }
    }

    private static void PillarShading(SKCanvas c, SKPath windscreen, Interior col)
    {
        var b = windscreen.Bounds;
        // Pillars darken towards the glass, where they turn away from the cab light.
        using (var left = Linear(0, 0, b.Left + 10, 0, [Alpha(Palette.Ink, 0.0f), Alpha(Palette.Ink, 0.28f)]))
            c.DrawRect(0, b.Top - 20, b.Left + 10, b.Height + 40, left);
        using (var right = Linear(Width, 0, b.Right - 10, 0, [Alpha(Palette.Ink, 0.0f), Alpha(Palette.Ink, 0.28f)]))
            c.DrawRect(b.Right - 10, b.Top - 20, Width - b.Right + 10, b.Height + 40, right);
        // Grab handles on the pillars.
        foreach (float x in new[] { b.Left * 0.45f, Width - b.Left * 0.45f })
        {
            using var handle = Round(x - 12, 260, 24, 230, 12);
            Shape(c, handle, Darker(col.Panel, 0.45f), 2);
            Gloss(c, handle, 0.35f);
        }
    }

    private static void Desk(SKCanvas c, ArtContext a, Interior col, CabStyle style)
    {
        float w = Width, h = Height, top = DeskTop;
        using var desk = Build(b =>
        {
            b.MoveTo(0, top + 30);
            b.QuadTo(w / 2, top - 20, w, top + 30);
            b.LineTo(w, h);
            b.LineTo(0, h);
            b.Close();
        });
        using (var fill = Linear(0, top, 0, h, [Lighter(col.Desk, 0.18f), col.Desk, Darker(col.Desk, 0.25f)], [0f, 0.35f, 1f]))
            c.DrawPath(desk, fill);
        // A soft seam where the sloping desk meets the lower panel; the areas between stay plain for the controls.
        Line(c, 0, h - 70, w, h - 70, Alpha(Darker(col.Desk, 0.5f), 0.8f), 4);
        Line(c, 0, h - 66, w, h - 66, Alpha(Lighter(col.Desk, 0.3f), 0.5f), 2);
        using (var lower = Linear(0, h - 70, 0, h, [Darker(col.Desk, 0.2f), Darker(col.Desk, 0.4f)])) c.DrawRect(0, h - 68, w, 68, lower);
        // Corner screws and the builder's plate, kept to the bottom edge.
        foreach (float x in new[] { 40f, w - 40 })
            foreach (float y in new[] { top + 70, h - 100 })
            {
                FillCircle(c, x, y, 9, Darker(col.Desk, 0.45f));
                FillCircle(c, x - 2, y - 2, 5, Lighter(col.Desk, 0.35f));
            }
        using (var plate = Round(w / 2 - 150, h - 54, 300, 36, 8)) { Shape(c, plate, Palette.Silver, 2); Gloss(c, plate, 0.5f); }
        string model = style switch { CabStyle.Commuter => "CABLINE EMU-1", CabStyle.Diesel => "CABLINE DL-2", _ => "CABLINE HS-3" };
        a.TextMiddle(c, model, w / 2, h - 36, 20, Palette.Ink);
        // Side consoles: the desk rises into the pillars.
        foreach (bool left in new[] { true, false })
        {
            using var console = left
                ? Draw.Poly(0, top - 40, 170, top + 10, 120, h, 0, h)
                : Draw.Poly(w, top - 40, w - 170, top + 10, w - 120, h, w, h);
            using var cf = Linear(left ? 0 : w, 0, left ? 170 : w - 170, 0, [Darker(col.Desk, 0.35f), Darker(col.Desk, 0.1f)]);
            c.DrawPath(console, cf);
            Stroke(c, console, Alpha(Darker(col.Desk, 0.55f), 0.8f), 3);
            // Vent louvres.
            for (float y = top + 120; y < top + 260; y += 22)
                Line(c, left ? 30 : w - 30, y, left ? 110 : w - 110, y + 6, Darker(col.Desk, 0.55f), 7);
        }
    }

    /// <summary>The padded hood along the bottom of the windscreen, drawn over the glass edge.</summary>
    private static void DeskCowl(SKCanvas c, Interior col, CabStyle style)
    {
        float w = Width, top = DeskTop;
        float rise = style == CabStyle.HighSpeed ? 40 : 20;
        using var cowl = Build(b =>
        {
            b.MoveTo(0, top - 30);
            b.QuadTo(w / 2, top - 30 - rise * 2, w, top - 30);
            b.LineTo(w, top + 34);
            b.QuadTo(w / 2, top - 16, 0, top + 34);
            b.Close();
        });
        Shadow(c, cowl, 10, Alpha(SKColors.Black, 0.45f), 0, 10);
        using (var fill = Linear(0, top - 30 - rise, 0, top + 34, [Lighter(col.Cowl, 0.25f), col.Cowl, Darker(col.Cowl, 0.3f)], [0f, 0.4f, 1f]))
            c.DrawPath(cowl, fill);
        Stroke(c, cowl, Darker(col.Cowl, 0.4f), 3);
        // Accent piping along the cowl's lower lip.
        using var lip = Build(b =>
        {
            b.MoveTo(0, top + 30);
            b.QuadTo(w / 2, top - 20, w, top + 30);
        });
        Stroke(c, lip, col.Accent, 8);
    }
}
