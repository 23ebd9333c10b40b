/*
 * Paints the desk's levers, dials, buttons, wiper, display and lamps as separate pictures. Pieces
 * binds each name and size to a paint callback, and similar controls share one painter that takes
 * a colour, a scale or a glyph. Moving parts are drawn apart from what they move over, so needle,
 * lever handle and wiper can be placed by the caller. Painters work from back to front: shadow,
 * metal, face, markings, then reflections, and a later step often covers the edges of an earlier
 * one. The gauge and wiper constants are shared between the drawing and whatever moves the parts,
 * so both must agree.
 */
using System.Numerics;
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>The cab's controls and instruments, each a separate picture placed on the desk.</summary>
internal static class ControlArt
{
    /// <summary>Gauge sweep: the lowest value sits this many degrees left of straight up, the highest as far right.</summary>
    public const float GaugeHalfSweep = 120f;

    /// <summary>The speedometer's full scale: 240° at 1.25° per km/h.</summary>
    public const float SpeedDialMax = 2 * GaugeHalfSweep * 0.8f;

    /// <summary>The ammeter's full scale in hundreds of amperes: 240° at 1/1.1° per km/h, one unit per 22 km/h.</summary>
    public const float AmmeterMax = 12f;

    /// <summary>The wiper arm's pivot, from the top of the "wiper_blade" picture, in pixels.</summary>
    public const float WiperPivotY = 500f;

    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.Screen("lever_track", 140, 420, LeverTrack);
        yield return ArtPiece.Screen("lever_handle", 160, 90, LeverHandle);
        // The cab turns the speed needle 1.25° per km/h and the second needle 1/1.1° per km/h over a
        // 240° sweep, so the speedometer reads 0 … 192 km/h and the ammeter 0 … 12 (× 100 A).
        yield return ArtPiece.Screen("dial_speed", 300, 300, (c, a) => Gauge(c, a, SpeedDialMax, 20, 40, 10, "km/h", 160, null));
        // With −1 for the red start and a maximum above 10, this dial gets no red band. Ticks come
        // every 0.5, heavy ones at whole units and numbers at even ones.
        yield return ArtPiece.Screen("dial_taho", 260, 260, (c, a) => Gauge(c, a, AmmeterMax, 1, 2, 0.5f, "×100 A", -1, "AMPS"));
        yield return ArtPiece.Screen("needle", 20, 140, Needle);
        yield return ArtPiece.Screen("btn_stop", 180, 180, StopButton);
        yield return ArtPiece.Screen("btn_horn", 160, 160, (c, a) => RoundButton(c, Palette.UiGold, HornGlyph));
        yield return ArtPiece.Screen("btn_doors", 160, 160, (c, a) => RoundButton(c, Palette.UiBlue, DoorsGlyph));
        yield return ArtPiece.Screen("btn_wiper", 160, 160, (c, a) => RoundButton(c, new SKColor(0x3A, 0xA8, 0x9C), WiperGlyph));
        // The pivot is given as a fraction of the picture, 500 / 520 ≈ 0.96 down, so the divisor
        // must follow the height passed here if that changes.
        yield return ArtPiece.Screen("wiper_blade", 40, 520, WiperBlade, new Vector2(0.5f, WiperPivotY / 520f));
        yield return ArtPiece.Screen("display_panel", 700, 170, DisplayPanel);
        yield return ArtPiece.Screen("lamp_station", 44, 44, (c, a) => RoundLamp(c, a, Palette.Amber));
        yield return ArtPiece.Screen("lamp_place", 44, 44, (c, a) => RoundLamp(c, a, Palette.SignalGreen));
        yield return ArtPiece.Screen("lamp_passed", 44, 44, (c, a) => RoundLamp(c, a, Palette.SignalRed));
        yield return ArtPiece.Screen("door_red", 60, 60, (c, a) => DoorLamp(c, a, Palette.SignalRed));
        yield return ArtPiece.Screen("door_green", 60, 60, (c, a) => DoorLamp(c, a, Palette.SignalGreen));
    }

    /// <summary>A polished metal ring, the bezel of gauges, buttons and lamps.</summary>
    public static void Bezel(SKCanvas c, float cx, float cy, float r, float width)
    {
        // The ring is made of three filled discs, each covering the middle of the last, so the
        // bezel must come before anything drawn inside it.
        using (var ring = Linear(cx - r, cy - r, cx + r, cy + r, [Palette.White, Palette.Silver, Palette.SilverDark, Palette.Iron], [0f, 0.35f, 0.7f, 1f]))
            c.DrawCircle(cx, cy, r, ring);
        // The shading runs the other way round, dark at the top left and light at the bottom
        // right, which makes the inner edge look sunk below the outer one.
        using (var inner = Linear(cx - r, cy - r, cx + r, cy + r, [Palette.Iron, Palette.SilverDark, Palette.White], [0f, 0.6f, 1f]))
            c.DrawCircle(cx, cy, r - width * 0.45f, inner);
        FillCircle(c, cx, cy, r - width, Palette.DashDark);
    }

    // ---- lever ----
    private static void LeverTrack(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        using var plate = Round(4, 4, w - 8, h - 8, 22);
        Shadow(c, plate, 5, Alpha(SKColors.Black, 0.5f), 0, 3);
        Shape(c, plate, Palette.Dash, 3, 0.2f);
        Gloss(c, plate, 0.18f, 0.3f);
        // The slot with notches and a scale: power above the middle, brake below.
        using var slot = Round(w / 2 - 13, 34, 26, h - 68, 13);
        Fill(c, slot, new SKColor(0x0C, 0x0D, 0x10));
        InnerShadow(c, slot, 4, Alpha(SKColors.Black, 0.9f));
        float top = 50, bottom = h - 50;
        string[] marks = ["4", "3", "2", "1", "0", "B1", "B2", "B3", "EB"];
        for (int i = 0; i < marks.Length; i++)
        {
            // Marks are spread evenly between the end positions. At a height of 420 they sit 40 px
            // apart: "4" at 50, "0" at 210, the exact middle, and "EB" at 370.
            float y = top + (bottom - top) * i / (marks.Length - 1);
            // Colours go by index, so adding or removing a mark means moving these limits: 0–3 are
            // green, 4 is white, 5–7 amber and the last one red.
            bool power = i < 4, neutral = i == 4;
            var tone = neutral ? Palette.White : power ? Palette.SignalGreen : (i == marks.Length - 1 ? Palette.SignalRed : Palette.Amber);
            Line(c, 18, y, w / 2 - 20, y, tone, neutral ? 4 : 3);
            // The right tick stops at w − 40 to leave room for the label centred at w − 22.
            Line(c, w / 2 + 20, y, w - 40, y, tone, neutral ? 4 : 3);
            a.Text(c, marks[i], w - 22, y + 6, 15, tone, SKTextAlign.Center);
        }
        foreach (float y in new[] { 18f, h - 18 })
        {
            FillCircle(c, w / 2, y, 6, Palette.Iron);
            Line(c, w / 2 - 4, y, w / 2 + 4, y, Palette.SilverDark, 2);
        }
    }

    private static void LeverHandle(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        // Stem collar in the middle, a chunky grip across.
        using var grip = Round(6, 16, w - 12, h - 32, (h - 32) / 2);
        Shadow(c, grip, 6, Alpha(SKColors.Black, 0.55f), 0, 5);
        using (var fill = Linear(0, 16, 0, h - 16, [new SKColor(0x4A, 0x4F, 0x58), new SKColor(0x22, 0x25, 0x2B), new SKColor(0x10, 0x11, 0x14)], [0f, 0.5f, 1f]))
            c.DrawPath(grip, fill);
        Stroke(c, grip, Palette.Ink, 3);
        // Grip ridges come before the knob, which then hides those in the middle.
        for (float x = 30; x < w - 24; x += 12) Line(c, x, 24, x, h - 24, Alpha(SKColors.White, 0.08f), 4);
        Gloss(c, grip, 0.35f, 0.45f);
        using var knob = Round(w / 2 - 22, 8, 44, h - 16, 12);
        Shape(c, knob, Palette.UiRed, 2, 0.25f);
        Gloss(c, knob, 0.5f, 0.45f);
        Line(c, w / 2, 16, w / 2, h - 16, Alpha(SKColors.White, 0.5f), 3);
    }

    // ---- gauges ----
    private static void Gauge(SKCanvas c, ArtContext a, float max, float major, float label, float minor, string unit, float redFrom, string? title)
    {
        // The dial takes its size from the width alone, so the picture must be square. max, major,
        // label, minor and redFrom are all in the unit of the scale, and max must be above zero.
        float s = a.W, cx = s / 2, cy = s / 2, r = s / 2 - 4;
        using (var back = Circle(cx, cy, r)) Shadow(c, back, 6, Alpha(SKColors.Black, 0.6f), 0, 4);
        Bezel(c, cx, cy, r, s * 0.06f);
        float face = r - s * 0.06f;
        // The gradient's centre sits 0.3 of the face radius above the middle and its radius is
        // 1.3, so the darkest colour is reached exactly at the bottom rim.
        using (var dial = Radial(cx, cy - face * 0.3f, face * 1.3f, [new SKColor(0x2C, 0x34, 0x44), new SKColor(0x10, 0x13, 0x1A)]))
            c.DrawCircle(cx, cy, face, dial);

        // Turns a value into radians for Cos and Sin. Zero degrees points right and y grows
        // downwards, hence the −90 that makes the middle of the range point straight up. On the
        // 192 scale, 0 gives −210°, 96 gives −90° and 192 gives 30°. Needles follow the same
        // sweep, so a change here must match their rotation.
        float Angle(float v) => (-GaugeHalfSweep + 2 * GaugeHalfSweep * v / max - 90) * MathF.PI / 180;
        // A red band for the top of the range (or, for pressure, a band at the low end).
        if (redFrom >= 0 || max <= 10)
        {
            // A redFrom of zero or more marks the top of the range; otherwise the band covers the
            // lowest 15 % of a small scale. The speedometer's 160 to 192 runs from −10° to 30°, a
            // sweep of 40°.
            float from = redFrom >= 0 ? redFrom : 0, to = redFrom >= 0 ? max : max * 0.15f;
            float a0 = Angle(from) * 180 / MathF.PI, a1 = Angle(to) * 180 / MathF.PI;
            using var band = Arc(cx, cy, face * 0.86f, a0, a1 - a0);
            using var pen = Pen(Palette.SignalRed, face * 0.07f);
            // Flat ends stop the band exactly at its two values; round caps would carry it past
            // them by half the pen's width.
            pen.StrokeCap = SKStrokeCap.Butt;
            c.DrawPath(band, pen);
        }
        // The small tolerance keeps the last tick when repeated adding lands a hair above max. A
        // maximum that is no multiple of the step gets no tick of its own: the speedometer's last
        // one is at 190.
        for (float v = 0; v <= max + 0.001f; v += minor)
        {
            // Heavy ticks are those where v / major is close to a whole number: with a major step
            // of 20, 40 gives 2 and is heavy, while 30 gives 1.5 and is light.
            bool isMajor = MathF.Abs(v / major - MathF.Round(v / major)) < 0.001f;
            float ang = Angle(v), r0 = face * (isMajor ? 0.74f : 0.8f), r1 = face * 0.9f;
            Line(c, cx + MathF.Cos(ang) * r0, cy + MathF.Sin(ang) * r0, cx + MathF.Cos(ang) * r1, cy + MathF.Sin(ang) * r1,
                isMajor ? Palette.White : Alpha(Palette.White, 0.7f), isMajor ? s * 0.012f : s * 0.007f);
        }
        for (float v = 0; v <= max + 0.001f; v += label)
        {
            float ang = Angle(v), rr = face * 0.58f;
            // Numbers are rounded to whole ones, so the label step should be whole too. The
            // speedometer shows 0, 40, 80, 120 and 160, as 200 lies beyond its maximum.
            a.TextMiddle(c, ((int)MathF.Round(v)).ToString(), cx + MathF.Cos(ang) * rr, cy + MathF.Sin(ang) * rr, s * 0.075f, Palette.White);
        }
        a.TextMiddle(c, unit, cx, cy + face * 0.42f, s * 0.065f, Alpha(Palette.White, 0.75f), false);
        if (title != null) a.TextMiddle(c, title, cx, cy - face * 0.3f, s * 0.055f, Alpha(Palette.Amber, 0.85f));
        // Glass reflection across the top.
        using var glass = Circle(cx, cy, face);
        // The reflection comes last so that it lies over ticks and numbers, and the clip keeps its
        // oval off the metal ring.
        c.Save();
        c.ClipPath(glass, SKClipOperation.Intersect, true);
        using (var sheen = Linear(0, cy - face, 0, cy, [Alpha(SKColors.White, 0.16f), Alpha(SKColors.White, 0)]))
            c.DrawOval(cx, cy - face * 0.45f, face * 0.9f, face * 0.5f, sheen);
        c.Restore();
    }

    private static void Needle(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H, cx = w / 2, cy = h / 2;
        // The needle lives in the upper half only; the pivot is the picture's centre.
        using var blade = Draw.Poly(cx, 4, cx + 4.5f, cy - 8, cx + 3, cy, cx - 3, cy, cx - 4.5f, cy - 8);
        Shadow(c, blade, 1.5f, Alpha(SKColors.Black, 0.5f), 1, 1);
        using (var fill = Linear(cx - 4, 0, cx + 4, 0, [new SKColor(0xFF, 0x8A, 0x3A), new SKColor(0xFF, 0x5A, 0x1E), new SKColor(0xC8, 0x3A, 0x10)], [0f, 0.5f, 1f]))
            c.DrawPath(blade, fill);
        // The hub goes on after the blade to cover its blunt root, and stays centred so it does
        // not wander when the picture turns.
        FillCircle(c, cx, cy, 7, Palette.Iron);
        FillCircle(c, cx, cy, 4.5f, Palette.Silver);
    }

    // ---- buttons ----
    private static void StopButton(SKCanvas c, ArtContext a)
    {
        float s = a.W, cx = s / 2, cy = s / 2;
        // Yellow collar, then the red mushroom head.
        using (var collar = Circle(cx, cy, s / 2 - 4)) { Shadow(c, collar, 6, Alpha(SKColors.Black, 0.55f), 0, 4); Shape(c, collar, Palette.SafetyYellow, 3, 0.2f); }
        // The baseline sits 14 px above the bottom, at 166 of 180, in the strip of collar between
        // the red head, which ends near 145, and the collar's edge at 176.
        a.Text(c, "STOP", cx, s - 14, s * 0.095f, Palette.Ink);
        using var head = Circle(cx, cy - 4, s * 0.33f);
        Shadow(c, head, 5, Alpha(SKColors.Black, 0.5f), 0, 6);
        using (var dome = Radial(cx - s * 0.08f, cy - s * 0.13f, s * 0.42f, [new SKColor(0xFF, 0x7A, 0x6E), Palette.UiRed, new SKColor(0x8A, 0x14, 0x10)], [0f, 0.5f, 1f]))
            c.DrawPath(head, dome);
        Stroke(c, head, new SKColor(0x6A, 0x10, 0x0C), 2.5f);
        using (var spec = Oval(cx - s * 0.07f, cy - s * 0.17f, s * 0.17f, s * 0.09f)) Fill(c, spec, Alpha(SKColors.White, 0.4f));
    }

    private static void RoundButton(SKCanvas c, SKColor cap, Action<SKCanvas, float, float, float> glyph)
    {
        // The size is fixed rather than read from the context, so pictures using this painter must
        // be registered at 160 × 160.
        float s = 160, cx = s / 2, cy = s / 2;
        using (var back = Circle(cx, cy, s / 2 - 4)) Shadow(c, back, 6, Alpha(SKColors.Black, 0.55f), 0, 4);
        Bezel(c, cx, cy, s / 2 - 4, 14);
        // The bezel leaves a dark disc of radius 62 and the cap has radius 58, so a 4 px dark gap
        // shows around the button.
        using var top = Circle(cx, cy, s / 2 - 22);
        using (var dome = Radial(cx - 12, cy - 18, s * 0.5f, [Lighter(cap, 0.45f), cap, Darker(cap, 0.45f)], [0f, 0.55f, 1f]))
            c.DrawPath(top, dome);
        Stroke(c, top, Darker(cap, 0.55f), 2);
        // Glyphs get the centre and a size of 80, and place their strokes as fractions of it. They
        // must stay within the cap's 58 px radius, as nothing clips them. The gloss follows so
        // that it covers the symbol too.
        glyph(c, cx, cy, s * 0.5f);
        Gloss(c, top, 0.35f, 0.5f);
    }

    private static void HornGlyph(SKCanvas c, float cx, float cy, float s)
    {
        var ink = Palette.Ink;
        using var horn = Draw.Poly(cx - s * 0.42f, cy - s * 0.1f, cx - s * 0.1f, cy - s * 0.1f, cx + s * 0.25f, cy - s * 0.32f,
            cx + s * 0.25f, cy + s * 0.32f, cx - s * 0.1f, cy + s * 0.1f, cx - s * 0.42f, cy + s * 0.1f);
        Fill(c, horn, ink);
        for (int i = 1; i <= 2; i++)
        {
            // Starting at −40° and sweeping 80° centres each sound wave on the direction the horn
            // faces, right. The radii are 0.26 and 0.38 of the size.
            using var wave = Arc(cx + s * 0.22f, cy, s * (0.14f + i * 0.12f), -40, 80);
            Stroke(c, wave, ink, s * 0.06f);
        }
    }

    private static void DoorsGlyph(SKCanvas c, float cx, float cy, float s)
    {
        var ink = Palette.White;
        using var frame = Round(cx - s * 0.32f, cy - s * 0.4f, s * 0.64f, s * 0.8f, s * 0.05f);
        Stroke(c, frame, ink, s * 0.06f);
        Line(c, cx, cy - s * 0.36f, cx, cy + s * 0.36f, ink, s * 0.05f);
        using var wl = Round(cx - s * 0.24f, cy - s * 0.3f, s * 0.18f, s * 0.24f, s * 0.03f);
        Fill(c, wl, ink);
        using var wr = Round(cx + s * 0.06f, cy - s * 0.3f, s * 0.18f, s * 0.24f, s * 0.03f);
        Fill(c, wr, ink);
        // Arrows: the leaves slide apart.
        foreach (int dir in new[] { -1, 1 })
        {
            // Multiplying by dir mirrors the arrow for the left leaf, and subtracting dir in the
            // head strokes makes them point back towards the middle on either side.
            float x0 = cx + dir * s * 0.08f, x1 = cx + dir * s * 0.26f, y = cy + s * 0.18f;
            Line(c, x0, y, x1, y, ink, s * 0.05f);
            Line(c, x1, y, x1 - dir * s * 0.07f, y - s * 0.07f, ink, s * 0.05f);
            Line(c, x1, y, x1 - dir * s * 0.07f, y + s * 0.07f, ink, s * 0.05f);
        }
    }

    private static void WiperGlyph(SKCanvas c, float cx, float cy, float s)
    {
        var ink = Palette.White;
        using var screen = Build(b =>
        {
            b.MoveTo(cx - s * 0.42f, cy + s * 0.28f);
            // The curve only goes halfway to its control point: the arch peaks 0.17 s above the
            // centre, not 0.62 s.
            b.QuadTo(cx, cy - s * 0.62f, cx + s * 0.42f, cy + s * 0.28f);
            b.Close();
        });
        Stroke(c, screen, ink, s * 0.06f);
        Line(c, cx, cy + s * 0.28f, cx - s * 0.2f, cy - s * 0.2f, ink, s * 0.08f);
        FillCircle(c, cx, cy + s * 0.28f, s * 0.07f, ink);
        for (int i = 0; i < 3; i++)
        {
            // Each drop lies further right and lower than the last: at size 80 the first is at
            // +4.8, −4 and the third at +20.8, +8.8 from the centre.
            float x = cx + s * (0.06f + i * 0.1f), y = cy - s * (0.05f - i * 0.08f);
            using var drop = Build(b =>
            {
                b.MoveTo(x, y - s * 0.07f);
                b.QuadTo(x + s * 0.05f, y, x, y + s * 0.03f);
                b.QuadTo(x - s * 0.05f, y, x, y - s * 0.07f);
                b.Close();
            });
            Fill(c, drop, ink);
        }
    }

    private static void WiperBlade(SKCanvas c, ArtContext a)
    {
        // The lengths below are pixels for the 40 × 520 picture and do not scale with its height.
        // The hub's radius of 15 around y = 500 ends at 515, just inside it.
        float w = a.W, cx = w / 2, pivot = WiperPivotY;
        // Arm from the pivot up to the blade's middle, then the rubber blade with its frame.
        Line(c, cx, pivot, cx + 3, 210, new SKColor(0x16, 0x18, 0x1C), 9);
        Line(c, cx - 1, pivot, cx + 2, 210, Alpha(SKColors.White, 0.15f), 2);
        using (var blade = Round(cx - 6, 12, 12, 380, 6)) Shape(c, blade, new SKColor(0x1E, 0x20, 0x24), 2);
        using (var rubber = Round(cx - 2.5f, 8, 5, 388, 2.5f)) Fill(c, rubber, new SKColor(0x0A, 0x0A, 0x0C));
        for (float y = 40; y < 390; y += 70) FillRect(c, cx - 7, y, 14, 6, Palette.Iron);
        // The clip spans y 190 to 230 and is drawn over the blade, hiding the arm's end at 210.
        using (var clip = Round(cx - 8, 190, 16, 40, 5)) Shape(c, clip, Palette.Iron, 2);
        FillCircle(c, cx, pivot, 15, new SKColor(0x16, 0x18, 0x1C));
        FillCircle(c, cx, pivot, 8, Palette.SilverDark);
        FillCircle(c, cx - 2, pivot - 2, 3, Palette.White);
    }

    // ---- display and lamps ----
    private static void DisplayPanel(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        using var bezel = Round(4, 4, w - 8, h - 8, 20);
        Shadow(c, bezel, 6, Alpha(SKColors.Black, 0.55f), 0, 4);
        using (var fill = Linear(0, 4, 0, h - 4, [new SKColor(0x3C, 0x42, 0x4C), new SKColor(0x1C, 0x1F, 0x25)])) c.DrawPath(bezel, fill);
        Stroke(c, bezel, Palette.Ink, 3);
        Gloss(c, bezel, 0.15f, 0.3f);
        using var screen = Round(32, 30, w - 64, h - 60, 8);
        using (var lcd = Linear(0, 30, 0, h - 30, [Palette.LcdGlow, Palette.Lcd, Darker(Palette.Lcd, 0.3f)], [0f, 0.55f, 1f])) c.DrawPath(screen, lcd);
        InnerShadow(c, screen, 6, Alpha(SKColors.Black, 0.8f));
        // Faint pixel grid so the text line reads as a dot-matrix screen.
        c.Save();
        c.ClipPath(screen, SKClipOperation.Intersect, true);
        // Lines run the full width and rely on the clip to cut them at the rounded corners.
        for (float y = 32; y < h - 30; y += 4) Line(c, 32, y, w - 32, y, Alpha(SKColors.Black, 0.18f), 1);
        using (var sheen = Draw.Poly(32, 30, w * 0.45f, 30, w * 0.3f, h - 30, 32, h - 30)) Fill(c, sheen, Alpha(SKColors.White, 0.04f));
        c.Restore();
        // Outlining after the restore keeps the whole stroke width and covers the cut ends of the
        // grid.
        Stroke(c, screen, new SKColor(0x08, 0x0A, 0x0C), 3);
        foreach (float x in new[] { 16f, w - 16 })
            foreach (float y in new[] { 16f, h - 16 })
                FillCircle(c, x, y, 4, Palette.SilverDark);
    }

    private static void RoundLamp(SKCanvas c, ArtContext a, SKColor color)
    {
        float s = a.W, cx = s / 2;
        Bezel(c, cx, cx, s / 2 - 1, 5);
        // The lens is 1 px wider than the dark disc left by the bezel (17 against 16 at size 44),
        // so no dark ring shows around the light.
        float r = s / 2 - 5;
        using (var lens = Radial(cx - r * 0.15f, cx - r * 0.15f, r * 1.1f, [Lighter(color, 0.9f), Lighter(color, 0.35f), color, Darker(color, 0.35f)], [0f, 0.25f, 0.65f, 1f]))
            c.DrawCircle(cx, cx, r, lens);
        using (var spec = Oval(cx - r * 0.3f, cx - r * 0.4f, r * 0.35f, r * 0.2f)) Fill(c, spec, Alpha(SKColors.White, 0.55f));
    }

    private static void DoorLamp(SKCanvas c, ArtContext a, SKColor color)
    {
        // Only the colour differs between the red and green pictures, so one can replace the other
        // without the housing or door moving.
        float s = a.W;
        using var housing = Round(2, 2, s - 4, s - 4, 12);
        using (var fill = Linear(0, 0, s, s, [Palette.Silver, Palette.Iron])) c.DrawPath(housing, fill);
        using var lens = Round(8, 8, s - 16, s - 16, 8);
        using (var glow = Radial(s / 2, s / 2, s * 0.6f, [Lighter(color, 0.85f), Lighter(color, 0.2f), color, Darker(color, 0.3f)], [0f, 0.3f, 0.7f, 1f]))
            c.DrawPath(lens, glow);
        // A door pictogram etched into the lens.
        var ink = Alpha(Darker(color, 0.6f), 0.8f);
        using var door = Round(s / 2 - 9, s / 2 - 13, 18, 26, 2);
        Stroke(c, door, ink, 2.5f);
        Line(c, s / 2, s / 2 - 12, s / 2, s / 2 + 12, ink, 2);
        Gloss(c, lens, 0.45f, 0.45f);
    }
}
