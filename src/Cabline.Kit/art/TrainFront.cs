/*
 * Paints the train back to front: rails, roof gear and wheels first, then the body with its livery
 * bands, the windscreen, the lamps and the gear below the nose. Later shapes cover earlier ones,
 * so the order of the blocks is the depth order. The electric flag picks the roof gear, the band
 * layout and whether the windscreen has a centre post. Coordinates are fixed numbers, so the
 * caller places and sizes the train through the canvas transform. Clips are opened with Save and
 * closed with Restore, which leaves the canvas state as it was found.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>A train seen head-on, painted into a 5 × 6 box (units of the caller's canvas).</summary>
internal static class TrainFront
{
    public static void Paint(SKCanvas c, Livery l, bool electric)
    {
        // Rails under the wheels.
        Line(c, 1.35f, 5.92f, 0.9f, 6f, Palette.SteelDark, 0.14f);
        Line(c, 3.65f, 5.92f, 4.1f, 6f, Palette.SteelDark, 0.14f);

        if (electric)
        {
            // Pantograph: a folded diamond on the roof.
            var pan = Palette.Iron;
            Line(c, 1.7f, 0.95f, 2.5f, 0.3f, pan, 0.07f);
            Line(c, 3.3f, 0.95f, 2.5f, 0.3f, pan, 0.07f);
            Line(c, 1.6f, 0.2f, 3.4f, 0.2f, pan, 0.09f);
            Line(c, 2.5f, 0.3f, 2.5f, 0.2f, pan, 0.06f);
        }
        else
        {
            using var horn = Round(2.1f, 0.55f, 0.8f, 0.4f, 0.1f);
            Shape(c, horn, Palette.Iron, 0.03f);
        }

        // Bogie and wheels peeking below the skirt.
        using (var bogie = Round(0.9f, 5.15f, 3.2f, 0.55f, 0.1f)) Shape(c, bogie, Palette.Iron, 0.03f);
        // Wheel centres lie 1.2 either side of the middle line at x 2.5. Their tops are hidden
        // later by the body and the plough, so they must be painted before both.
        foreach (float x in new[] { 1.3f, 3.7f })
        {
            using var wheel = Round(x - 0.22f, 5.4f, 0.44f, 0.55f, 0.12f);
            Shape(c, wheel, Palette.Wire, 0.02f);
        }

        // One path serves the shadow, the fill, the clip and the outline, so a change of shape
        // here carries through to all four.
        using var body = Build(b =>
        {
            b.MoveTo(0.45f, 5.25f);
            b.LineTo(0.5f, 1.8f);
            b.CubicTo(0.55f, 1.1f, 0.9f, 0.85f, 1.4f, 0.85f);
            b.LineTo(3.6f, 0.85f);
            b.CubicTo(4.1f, 0.85f, 4.45f, 1.1f, 4.5f, 1.8f);
            b.LineTo(4.55f, 5.25f);
            b.Close();
        });
        Shadow(c, body, 0.08f, Alpha(Palette.Ink, 0.35f), 0.06f, 0.08f);
        // The gradient runs from 0.45 to 4.55, the widest points of the body, with its lightest
        // stop at 35%, near x 1.9, so the front looks rounded and lit from the left.
        using (var fill = Linear(0.45f, 0, 4.55f, 0, [l.BodyShade, Lighter(l.Body, 0.2f), l.Body, l.BodyShade], [0f, 0.35f, 0.7f, 1f]))
            c.DrawPath(body, fill);

        // Inside the clip the bands can be plain rectangles 5 wide, since the body's edge trims
        // them.
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        if (electric)
        {
            FillRect(c, 0, 3.45f, 5, 0.55f, l.Band);
            FillRect(c, 0, 4.05f, 5, 0.14f, l.Stripe);
        }
        else
        {
            // Yellow warning nose under a cream waist band.
            FillRect(c, 0, 3.2f, 5, 2.1f, l.Stripe);
            // Painted after the nose and down to y 3.28, so it overlaps the nose's top edge at 3.2
            // and leaves no gap between them.
            FillRect(c, 0, 3.0f, 5, 0.28f, l.Band);
        }
        using (var roofShade = Linear(0, 0.85f, 0, 1.5f, [Alpha(Palette.Ink, 0.25f), Alpha(Palette.Ink, 0)]))
            c.DrawRect(0, 0.85f, 5, 0.65f, roofShade);
        // The clip ends before the outline is drawn, because a stroke straddles its path and would
        // lose its outer half.
        c.Restore();
        Stroke(c, body, Darker(l.Body, 0.55f), 0.05f);

        // Destination display and windscreen.
        using (var dest = Round(1.5f, 1.05f, 2f, 0.32f, 0.05f))
        {
            Fill(c, dest, Palette.Lcd);
            FillRect(c, 1.7f, 1.16f, 1.6f, 0.1f, Alpha(Palette.Amber, 0.8f));
        }
        using var glass = Draw.Poly(0.85f, 1.55f, 4.15f, 1.55f, 4.25f, 2.95f, 0.75f, 2.95f);
        using (var g = Linear(0, 1.55f, 0, 2.95f, [new SKColor(0x2C, 0x44, 0x5E), new SKColor(0x5C, 0x86, 0xA8)])) c.DrawPath(glass, g);
        c.Save();
        c.ClipPath(glass, SKClipOperation.Intersect, true);
        // Both glints run from y 1.5 to 3, a little beyond the glass at 1.55 to 2.95, so that the
        // clip cuts their ends flush with its edge.
        using (var glint = Draw.Poly(1.3f, 1.5f, 1.9f, 1.5f, 1.1f, 3f, 0.5f, 3f)) Fill(c, glint, Alpha(SKColors.White, 0.22f));
        using (var glint = Draw.Poly(2.2f, 1.5f, 2.4f, 1.5f, 1.6f, 3f, 1.4f, 3f)) Fill(c, glint, Alpha(SKColors.White, 0.15f));
        c.Restore();
        Stroke(c, glass, l.Trim, 0.08f);
        if (!electric) Line(c, 2.5f, 1.55f, 2.5f, 2.95f, l.Trim, 0.1f);
        Line(c, 1.6f, 2.85f, 2.2f, 2.15f, Palette.Wire, 0.05f);
        Line(c, 3.4f, 2.85f, 4.0f, 2.15f, Palette.Wire, 0.05f);

        // Headlights (lit, the train is coming towards us) and small marker lamps.
        var beam = new SKColor(0xFF, 0xF4, 0xD0);
        foreach (float x in new[] { 1.15f, 3.85f })
        {
            // The socket is centred on the lamp: it spans y 3.6 to 4.1 and the lamp sits at 3.85.
            // Move the two together.
            using (var socket = Round(x - 0.38f, 3.6f, 0.76f, 0.5f, 0.2f)) Shape(c, socket, l.Trim, 0.02f);
            LitLamp(c, x, 3.85f, 0.42f, beam);
        }
        FillCircle(c, 1.05f, 4.5f, 0.1f, Darker(Palette.SignalRed, 0.4f));
        FillCircle(c, 3.95f, 4.5f, 0.1f, Darker(Palette.SignalRed, 0.4f));

        // Buffer beam, coupler and plough.
        using (var beam2 = Round(0.55f, 4.75f, 3.9f, 0.5f, 0.08f)) Shape(c, beam2, l.Trim, 0.03f);
        using (var coupler = Round(2.15f, 4.85f, 0.7f, 0.42f, 0.08f)) Shape(c, coupler, Palette.SteelDark, 0.03f);
        // The plough starts at y 5.25, where the beam ends, and narrows downwards over the inner
        // sides of the wheels.
        using (var plough = Draw.Poly(0.9f, 5.25f, 4.1f, 5.25f, 3.7f, 5.7f, 1.3f, 5.7f)) Shape(c, plough, Palette.Iron, 0.03f);
    }
}
