/*
 * Draws rolling stock and track in side view, all in one local coordinate box so that separately
 * drawn pieces line up. LeadCar and Coach follow the same path: bogies, body fill, livery details
 * clipped to the body, then the outline. LeadCar takes its outline from Body and adds roof gear
 * and a headlamp after the clip is lifted. The kind number selects livery, shape and fittings
 * together, and lit switches the windows from glass to a warm glow. Gangway and Rails are drawn by
 * separate calls, and the caller decides where they fall in the painting order.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>
/// Trains and coaches seen from the side. Drawn in a local box 20 long: roof at y 0, body bottom at
/// 3.9, rail head at 5.05; the lead car's nose points right. Callers translate and scale.
/// </summary>
internal static class TrainSide
{
    /// <summary>
    /// Wheels and rails both take their height from RailY, which keeps the wheels standing on the
    /// rail if it is changed.
    /// </summary>
    public const float Length = 20, RailY = 5.05f;

    /// <summary>The lead car of train <paramref name="kind"/> (0 commuter, 1 diesel, 2 high-speed).</summary>
    public static void LeadCar(SKCanvas c, int kind, bool lit = false)
    {
        // The kind must be a valid index into Palette.Liveries, or this lookup fails before
        // anything is drawn. A new kind would get the default body shape, but not the skirt or
        // pantograph, which test for exactly 2.
        var l = Palette.Liveries[kind];
        // The bogies go first because their frames start at y 3.85 and the body, which reaches
        // 3.9, has to cover the top edge.
        Bogies(c, l, kind == 2);
        using var body = Body(kind);
        Shadow(c, body, 0.1f, Alpha(Palette.Ink, 0.35f), 0, 0.12f);
        using (var fill = Linear(0, 0, 0, 3.9f, [Lighter(l.Body, 0.25f), l.Body, l.BodyShade], [0f, 0.5f, 1f])) c.DrawPath(body, fill);
        c.Save();
        // Bands below start at -1 and are 22 wide, so they overshoot both ends and the clip gives
        // them the shape of the nose.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        switch (kind)
        {
            case 0:
                FillRect(c, -1, 2.45f, 22, 0.55f, l.Band);
                FillRect(c, -1, 3.05f, 22, 0.15f, l.Stripe);
                FillRect(c, -1, 3.55f, 22, 0.4f, l.Trim);
                foreach (float x in new[] { 4f, 10f, 15.5f }) Door(c, x, l, lit);
                // The groups fit between the doors at 4, 10 and 15.5, with their last windows
                // ending at 3.5, 9.5 and 14.1. If a door moves, these starts and lengths must
                // follow.
                WindowRow(c, [1, 5.6f, 11.6f], [3.2f, 3.9f, 3.2f], 0.9f, 1.3f, lit);
                using (var cab = Draw.Poly(17.6f, 0.85f, 19.15f, 0.85f, 19.75f, 2.1f, 17.6f, 2.1f)) Glass(c, cab);
                break;
            case 1:
                FillRect(c, -1, 1.95f, 22, 0.4f, l.Band);
                FillRect(c, -1, 3.4f, 22, 0.55f, l.Trim);
                // The nose colour covers the bands from x 17.2 onwards, which is why the waist
                // band is painted once more on top of it in the next step.
                using (var nose = Draw.Poly(17.2f, -1, 21, -1, 21, 5, 17.2f, 5)) Fill(c, nose, l.Stripe);
                FillRect(c, 17.2f, 1.95f, 4, 0.4f, l.Band);
                // Draws 23 slats from x 3 to 12.9, which stay inside the grille frame spanning 2.8
                // to 13.2.
                for (float x = 3; x < 13; x += 0.45f) Line(c, x, 0.75f, x, 1.65f, Alpha(Darker(l.Body, 0.45f), 0.9f), 0.14f);
                using (var grille = Round(2.8f, 0.6f, 10.4f, 1.2f, 0.1f)) Stroke(c, grille, Darker(l.Body, 0.5f), 0.08f);
                FillCircle(c, 14.4f, 1.2f, 0.42f, Palette.Glass);
                using (var side = Round(15.4f, 0.6f, 1.4f, 1.1f, 0.15f)) Glass(c, side);
                using (var door = Round(14.0f, 2.5f, 1.0f, 1.3f, 0.1f)) Stroke(c, door, Darker(l.Body, 0.5f), 0.06f);
                break;
            default:
                using (var swoosh = Build(b =>
                       {
                           b.MoveTo(-1, 2.5f);
                           b.LineTo(13.5f, 2.5f);
                           b.CubicTo(16.5f, 2.5f, 18.5f, 2.1f, 20.5f, 1.4f);
                           b.LineTo(20.5f, 2.4f);
                           b.CubicTo(18.5f, 2.9f, 16.5f, 3.05f, 13.5f, 3.05f);
                           b.LineTo(-1, 3.05f);
                           b.Close();
                       }))
                    Fill(c, swoosh, l.Band);
                FillRect(c, -1, 3.2f, 22, 0.08f, l.Stripe);
                // One unbroken row of nine windows, the last ending at x 13.1, short of the
                // cockpit glass that begins at 14.6.
                WindowRow(c, [0.8f], [12.4f], 0.75f, 1.0f, lit);
                using (var cockpit = Build(b =>
                       {
                           b.MoveTo(14.6f, 0.75f);
                           b.CubicTo(16.4f, 0.75f, 17.6f, 1.1f, 18.4f, 1.75f);
                           b.LineTo(15.0f, 1.75f);
                           b.Close();
                       }))
                    Glass(c, cockpit);
                break;
        }
        using (var roofShade = Linear(0, 0, 0, 0.6f, [Alpha(SKColors.White, 0.35f), Alpha(SKColors.White, 0)])) c.DrawRect(-1, 0, 22, 0.6f, roofShade);
        c.Restore();
        // The clip is gone by now, so the outline keeps its full width and the roof gear, which
        // rises above y 0, is not cut off.
        Stroke(c, body, Darker(l.Body, 0.55f), 0.06f);
        // Roof gear and lights.
        if (kind == 0) Pantograph(c, 6.5f);
        if (kind == 1)
        {
            using var stack = Round(8, -0.3f, 1.2f, 0.35f, 0.08f);
            Shape(c, stack, Palette.Iron, 0.03f);
        }
        if (kind == 2) Pantograph(c, 5.5f, low: true);
        float lampX = kind == 2 ? 19.6f : 19.7f, lampY = kind == 2 ? 2.75f : 3.0f;
        // The lamp is drawn even when lit is false, but at a third of the size and slightly
        // fainter.
        Glow(c, lampX, lampY, lit ? 0.9f : 0.3f, Alpha(new SKColor(0xFF, 0xF2, 0xC8), lit ? 0.9f : 0.8f), 0.3f);
    }

    /// <summary>A coach behind the lead car (same livery), windows lit at dusk.</summary>
    public static void Coach(SKCanvas c, int kind, bool lit = false)
    {
        var l = Palette.Liveries[kind];
        Bogies(c, l, kind == 2);
        // The roof starts at 0.3 for high-speed and 0.15 otherwise, and the height subtracts the
        // same amount so that the bottom stays at 3.9. Change both expressions together.
        using var body = Round(0, kind == 2 ? 0.3f : 0.15f, Length, 3.9f - (kind == 2 ? 0.3f : 0.15f), 0.55f);
        using (var fill = Linear(0, 0, 0, 3.9f, [Lighter(l.Body, 0.25f), l.Body, l.BodyShade], [0f, 0.5f, 1f])) c.DrawPath(body, fill);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        if (kind == 0) { FillRect(c, -1, 2.45f, 22, 0.55f, l.Band); FillRect(c, -1, 3.55f, 22, 0.4f, l.Trim); }
        else if (kind == 1) { FillRect(c, -1, 1.95f, 22, 0.4f, l.Band); FillRect(c, -1, 3.4f, 22, 0.55f, l.Trim); }
        else { FillRect(c, -1, 2.5f, 22, 0.55f, l.Band); FillRect(c, -1, 3.2f, 22, 0.08f, l.Stripe); }
        // Gives six windows left of the door and five right of it. The door fills x 9.6 to 10.9,
        // between the groups ending at 9.0 and starting at 11.4.
        WindowRow(c, [0.9f, 11.4f], [8.2f, 7.7f], kind == 2 ? 0.75f : 0.9f, kind == 2 ? 1.0f : 1.3f, lit);
        Door(c, 9.6f, l, lit);
        c.Restore();
        Stroke(c, body, Darker(l.Body, 0.55f), 0.06f);
    }

    /// <summary>A gangway bellows joining two cars whose ends meet at <paramref name="x"/>.</summary>
    public static void Gangway(SKCanvas c, float x)
    {
        // Reaches 0.35 into each car, so it hides the joint only when drawn after both of them.
        using var bellows = Rect(x - 0.35f, 0.6f, 0.7f, 3.1f);
        Fill(c, bellows, Palette.Iron);
        for (float y = 0.8f; y < 3.6f; y += 0.3f) Line(c, x - 0.35f, y, x + 0.35f, y, Palette.InkSoft, 0.05f);
    }

    public static void Rails(SKCanvas c, float from, float to)
    {
        FillRect(c, from, RailY + 0.3f, to - from, 0.5f, Darker(Palette.Ballast, 0.2f));
        // Only a sleeper's start is tested against the end, so the last one can stick out: from 0
        // to 10 it begins at 9.6 and ends at 10.2. Adjoining stretches keep an even rhythm if
        // their starts differ by a multiple of 1.2.
        for (float x = from; x < to; x += 1.2f) FillRect(c, x, RailY + 0.1f, 0.6f, 0.3f, Palette.WoodDark);
        FillRect(c, from, RailY, to - from, 0.16f, Palette.Steel);
        FillRect(c, from, RailY, to - from, 0.05f, Palette.White);
    }

    /// <summary>
    /// Builds a new path on each call, which the caller must dispose. The high-speed nose bulges to
    /// about x 20.2, slightly beyond Length, so allow for that when placing something in front of
    /// it.
    /// </summary>
    private static SKPath Body(int kind) => kind switch
    {
        0 => Build(b =>
        {
            b.MoveTo(0, 3.9f);
            b.LineTo(0, 0.55f);
            b.QuadTo(0, 0.15f, 0.5f, 0.15f);
            b.LineTo(18.6f, 0.15f);
            b.QuadTo(19.5f, 0.2f, 19.8f, 1.0f);
            b.LineTo(20, 3.9f);
            b.Close();
        }),
        1 => Build(b =>
        {
            b.MoveTo(0, 3.9f);
            b.LineTo(0, 0.5f);
            b.QuadTo(0, 0.25f, 0.4f, 0.25f);
            b.LineTo(17.0f, 0.25f);
            b.CubicTo(18.6f, 0.25f, 19.7f, 1.2f, 19.95f, 2.6f);
            b.LineTo(20, 3.9f);
            b.Close();
        }),
        _ => Build(b =>
        {
            b.MoveTo(0, 3.9f);
            b.LineTo(0, 0.7f);
            b.QuadTo(0, 0.3f, 0.5f, 0.3f);
            b.LineTo(13.0f, 0.3f);
            b.CubicTo(16.5f, 0.35f, 19.2f, 1.6f, 20.2f, 3.3f);
            b.QuadTo(20.3f, 3.9f, 19.6f, 3.9f);
            b.Close();
        }),
    };

    private static void Bogies(SKCanvas c, Livery l, bool skirted)
    {
        foreach (float x in new[] { 3.5f, 16.3f })
        {
            using var frame = Round(x - 1.6f, 3.85f, 3.2f, 0.55f, 0.12f);
            Shape(c, frame, Palette.Iron, 0.03f);
            foreach (float wx in new[] { x - 0.85f, x + 0.85f })
            {
                // The centre lies one radius above RailY, so the wheel just touches the rail. The
                // radius 0.48 appears in both places and in the hub below.
                using var wheel = Circle(wx, RailY - 0.48f, 0.48f);
                Shape(c, wheel, Palette.Wire, 0.03f);
                FillCircle(c, wx, RailY - 0.48f, 0.16f, Palette.SilverDark);
            }
        }
        if (skirted)
        {
            // Painted over the wheels and frames, from y 3.8 to 4.35. It is not fully opaque, so
            // the bogies still show through faintly.
            using var skirt = Rect(0.3f, 3.8f, 19.4f, 0.55f);
            Fill(c, skirt, Alpha(l.Trim, 0.85f));
        }
    }

    /// <summary>
    /// Fills and outlines the path but does not dispose it; that stays with the caller.
    /// </summary>
    private static void Glass(SKCanvas c, SKPath p)
    {
        Vertical(c, p, new SKColor(0x5C, 0x86, 0xA8), new SKColor(0x24, 0x3A, 0x52));
        Stroke(c, p, Palette.Ink, 0.06f);
    }

    /// <summary>
    /// The arrays are read in pairs, so lengths needs at least as many entries as starts.
    /// </summary>
    private static void WindowRow(SKCanvas c, float[] starts, float[] lengths, float top, float height, bool lit)
    {
        for (int i = 0; i < starts.Length; i++)
        {
            float w = 1.1f, gap = 0.3f;
            // Only whole windows are placed, and leftover space stays empty at the end. A length
            // of 3.9 holds exactly three (3 × 1.1 + 2 × 0.3), and the extra 0.01 keeps float
            // rounding from dropping the last one. A length of 3.2 holds two.
            for (float x = starts[i]; x + w <= starts[i] + lengths[i] + 0.01f; x += w + gap)
            {
                using var win = Round(x, top, w, height, 0.15f);
                if (lit) { Vertical(c, win, Palette.WindowLit, Darker(Palette.WindowLit, 0.25f)); Stroke(c, win, Palette.Ink, 0.05f); }
                else Glass(c, win);
            }
        }
    }

    private static void Door(SKCanvas c, float x, Livery l, bool lit)
    {
        using var door = Round(x, 0.55f, 1.3f, 3.25f, 0.1f);
        Fill(c, door, Darker(l.Body, 0.12f));
        Stroke(c, door, Darker(l.Body, 0.5f), 0.06f);
        Line(c, x + 0.65f, 0.6f, x + 0.65f, 3.75f, Darker(l.Body, 0.5f), 0.04f);
        // The panes mirror each other about the seam at 0.65: each is 0.45 wide, 0.08 from the
        // seam and 0.12 from the outer edge.
        foreach (float wx in new[] { x + 0.12f, x + 0.73f })
        {
            using var win = Round(wx, 0.85f, 0.45f, 1.1f, 0.08f);
            if (lit) Fill(c, win, Palette.WindowLit); else Glass(c, win);
        }
    }

    private static void Pantograph(SKCanvas c, float x, bool low = false)
    {
        // Negative y is above the roof line, so this must be called without the body clip. The low
        // form rises half as far.
        float top = low ? -0.55f : -1.1f;
        Line(c, x - 0.9f, 0.1f, x, top, Palette.Iron, 0.08f);
        Line(c, x + 0.9f, 0.1f, x, top, Palette.Iron, 0.08f);
        Line(c, x - 0.8f, top, x + 0.8f, top, Palette.Iron, 0.1f);
        // The base comes last, so it covers the feet of the two arms at y 0.1.
        using var base1 = Round(x - 1.1f, -0.05f, 2.2f, 0.22f, 0.06f);
        Shape(c, base1, Palette.SteelDark, 0.03f);
    }
}
