/*
 * Paints lineside scenery as layered vector shapes on a Skia canvas. `Pieces` pairs a name and a
 * size with a painter method, which receives the canvas and an `ArtContext` holding the width, the
 * height and a random source. In the painters y grows downward, from 0 at the top to the full
 * height at the ground. They work from back to front, so the order of statements is the layering,
 * and moving a block changes what hides what. Many coordinates are literals fitted to the size
 * given in `Pieces`, so a size and its painter have to change together.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>Bridges over the line, the tunnel mouth, far hills and small rural bits (fence, pole, haystack).</summary>
internal static class StructureArt
{
    /// <summary>Left and right edge (units) of the clear opening the train runs through under the bridges.</summary>
    public const float OpeningLeft = 12.5f, OpeningRight = 27.5f;

    /// <summary>
    /// Runs as an iterator, so a piece is created only when the caller reaches it, and the painter
    /// is handed over as a delegate rather than called here. The first two numbers are the width
    /// and height the painter draws to: the hills are 80 by 30, and the ridge in `RockyHill` ends
    /// at x = 80.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.World("bridge_road", 40, 12, 32, RoadBridge);
        yield return ArtPiece.World("bridge_foot", 40, 12, 32, FootBridge);
        yield return ArtPiece.World("tunnel_portal", 40, 16, 32, TunnelPortal);
        yield return ArtPiece.World("fence", 10, 1.6f, 40, Fence);
        yield return ArtPiece.World("pole_power", 2.4f, 11, 40, PowerPole);
        yield return ArtPiece.World("haystack", 4, 3.2f, 40, Haystack);
        yield return ArtPiece.World("hill_green", 80, 30, 16, GreenHill);
        yield return ArtPiece.World("hill_rocky", 80, 30, 16, RockyHill);
    }

    /// <summary>
    /// Works from the ground up to the road: earth banks, walls, deck, traffic, railing. The deck
    /// occupies y 2.2 to 4.2, and the banks and walls hang from its underside down to the ground.
    /// Both sides come from the same loop body, mirrored by `left`.
    /// </summary>
    private static void RoadBridge(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        float deckTop = 2.2f, deckBottom = 4.2f;
        // Earth embankments behind the abutments, grassed.
        foreach (bool left in new[] { true, false })
        {
            // The bank stops one unit outside the opening, at 11.5 on the left and 28.5 on the
            // right. The wall drawn afterwards covers 8.5 to 12.5 at its top on the left, so it
            // hides the bank's vertical end.
            float inner = left ? OpeningLeft - 1 : OpeningRight + 1;
            using var bank = left
                ? Build(b => { b.MoveTo(0, deckBottom + 1.2f); b.QuadTo(inner * 0.5f, deckBottom - 0.2f, inner, deckBottom); b.LineTo(inner, h); b.LineTo(0, h); b.Close(); })
                : Build(b => { b.MoveTo(w, deckBottom + 1.2f); b.QuadTo((w + inner) * 0.5f, deckBottom - 0.2f, inner, deckBottom); b.LineTo(inner, h); b.LineTo(w, h); b.Close(); });
            Shape(c, bank, Palette.Grass, 0.06f, 0.2f);
        }
        // Abutment walls with panel joints, slightly battered.
        foreach (bool left in new[] { true, false })
        {
            // The outer foot of the wall lies 0.8 further out than its top, which gives the
            // batter; the inner face stays vertical so that the opening keeps its full width down
            // to the ground.
            float inner = left ? OpeningLeft : OpeningRight, outer = left ? OpeningLeft - 4 : OpeningRight + 4;
            using var wall = left
                ? Draw.Poly(outer, deckBottom, inner, deckBottom, inner, h, outer - 0.8f, h)
                : Draw.Poly(inner, deckBottom, outer, deckBottom, outer + 0.8f, h, inner, h);
            Shape(c, wall, Palette.Concrete, 0.07f, 0.12f);
            // The first joint is one panel, 1.6 units, below the deck; the strict test on h leaves
            // out a joint on the ground line itself.
            for (float y = deckBottom + 1.6f; y < h; y += 1.6f)
                Line(c, Math.Min(inner, outer) - 0.5f, y, Math.Max(inner, outer) + 0.5f, y, Alpha(Palette.ConcreteDark, 0.5f), 0.05f);
            // The clip repeats the wall's outline. The shaded rectangle below is 2 units wide and
            // centred on the inner face, so half of it lies in the opening, and the clip keeps
            // that half from being painted.
            c.Save();
            using (var clip = left
                ? Draw.Poly(outer, deckBottom, inner, deckBottom, inner, h, outer - 0.8f, h)
                : Draw.Poly(inner, deckBottom, outer, deckBottom, outer + 0.8f, h, inner, h)) c.ClipPath(clip, SKClipOperation.Intersect, true);
            // The gradient runs towards the opening: clear 0.8 units inside the wall, 25% ink at
            // its face. The sign of the offset flips with the side so both walls darken at the
            // edge facing the train.
            using (var edge = Linear(inner + (left ? -0.8f : 0.8f), 0, inner, 0, [Alpha(Palette.Ink, 0), Alpha(Palette.Ink, 0.25f)]))
                c.DrawRect(inner - 1, deckBottom, 2, h - deckBottom, edge);
            c.Restore();
        }
        // Deck beam across everything, with its shadow under.
        using (var shadow = Rect(OpeningLeft, deckBottom, OpeningRight - OpeningLeft, 0.6f))
        using (var sh = Linear(0, deckBottom, 0, deckBottom + 0.6f, [Alpha(Palette.Ink, 0.35f), Alpha(Palette.Ink, 0)]))
            c.DrawPath(shadow, sh);
        // Drawn after the walls and the shadow, so the beam covers their top edges and runs
        // unbroken over the full width.
        using (var deck = Rect(0, deckTop, w, deckBottom - deckTop)) Shape(c, deck, Palette.ConcreteLight, 0.07f, 0.18f);
        using (var cornice = Rect(0, deckTop, w, 0.35f)) Shape(c, cornice, Palette.Concrete, 0.05f);
        FillRect(c, 0, deckBottom - 0.25f, w, 0.25f, Alpha(Palette.ConcreteDark, 0.6f));
        // A car crossing, then the parapet railing in front of it.
        using (var car = Round(22.5f, 0.55f, 3.6f, 1.2f, 0.45f)) Shape(c, car, Palette.UiRed, 0.05f);
        using (var cabin = Round(23.3f, 0.05f, 2.0f, 0.8f, 0.35f)) Shape(c, cabin, Palette.Glass, 0.05f);
        // The wheels are centred at 1.75 with radius 0.38, so they end at 2.13, just above the
        // deck top at 2.2. Raising or lowering the deck means moving the car's literals too.
        FillCircle(c, 23.4f, 1.75f, 0.38f, Palette.Ink);
        FillCircle(c, 25.2f, 1.75f, 0.38f, Palette.Ink);
        Line(c, 0, 0.9f, w, 0.9f, Palette.SteelDark, 0.14f);
        Line(c, 0, 1.5f, w, 1.5f, Palette.SteelDark, 0.1f);
        // The posts go down to the deck top, and being drawn after the car they pass in front of
        // it.
        for (float x = 0.5f; x < w; x += 1.25f) Line(c, x, 0.8f, x, deckTop, Palette.SteelDark, 0.1f);
        Line(c, 0, 0.86f, w, 0.86f, Lighter(Palette.Steel, 0.3f), 0.04f);
        // Chevron boards over the opening mark the clearance.
        for (float x = OpeningLeft + 1; x < OpeningRight - 1; x += 2.6f)
        {
            // The board spans y 2.9 to 3.7, inside the deck's 2.2 to 4.2, so it sits on the face
            // of the beam and takes no height from the opening.
            using var board = Rect(x, deckTop + 0.7f, 1.4f, 0.8f);
            Fill(c, board, Palette.SafetyYellow);
            // Six points make an arrowhead aimed right: the tip is at x + 1.1 and the notch at x +
            // 0.7, both at the board's middle height.
            using var chevron = Draw.Poly(x + 0.2f, deckTop + 0.7f, x + 0.6f, deckTop + 0.7f, x + 1.1f, deckTop + 1.1f, x + 0.6f, deckTop + 1.5f, x + 0.2f, deckTop + 1.5f, x + 0.7f, deckTop + 1.1f);
            Fill(c, chevron, Palette.Ink);
        }
    }

    /// <summary>
    /// Paints the stairs and supports first, then the glazed span over their upper ends, and the
    /// walkers last so the truss does not cross them.
    /// </summary>
    private static void FootBridge(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        var paint = new SKColor(0x3F, 0x7C, 0xB8);
        float deckTop = 3.4f, deckBottom = 4.0f, roofY = 0.9f;
        // Stair towers: flights rising to the deck on both sides.
        foreach (bool left in new[] { true, false })
        {
            // `x0` is the foot of the flight and `x1` its head, so the same formulas serve both
            // sides: 1 to 11 on the left, 39 to 29 on the right when w is 40.
            float x0 = left ? 1 : w - 1, x1 = left ? OpeningLeft - 1.5f : OpeningRight + 1.5f;
            using var stair = Draw.Poly(x0, h - 0.3f, x0, h, x1, deckBottom + 0.2f, x1, deckTop);
            Fill(c, stair, Palette.ConcreteDark);
            int steps = 14;
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps;
                // Position along the flight is a straight blend from foot to head. With h = 12, t
                // = 0 gives y = 11.7 and t = 1 gives 3.4, the deck top. The inclusive loop bound
                // puts a baluster at both ends.
                float x = x0 + (x1 - x0) * t, y = h - 0.3f - (h - 0.3f - deckTop) * t;
                Line(c, x, y, x, y - 1.1f, Palette.SteelDark, 0.06f);
            }
            Line(c, x0, h - 1.4f, x1, deckTop - 1.1f, paint, 0.14f);
            Line(c, x0, h - 0.3f, x1, deckTop, Darker(paint, 0.3f), 0.18f);
            foreach (float t in new[] { 0.25f, 0.6f })
            {
                // Uses the same blend as the balusters, so each support starts on the slope: on
                // the left, t = 0.25 gives x = 3.5 and y = 9.625. Change the two formulas
                // together, or the posts come away from the stair.
                float x = x0 + (x1 - x0) * t, y = h - 0.3f - (h - 0.3f - deckTop) * t;
                using var post = Rect(x - 0.15f, y, 0.3f, h - y);
                Cylinder(c, post, paint, 0.04f);
            }
        }
        // Columns at the opening's edges.
        foreach (float x in new[] { OpeningLeft - 0.6f, OpeningRight + 0.6f })
        {
            // The columns are centred 0.6 outside the opening and are 0.6 wide, while the feet are
            // 1.2 wide. The left foot therefore ends at 12.5, exactly the opening's edge; a wider
            // foot would reach into the train's path.
            using var col = Rect(x - 0.3f, deckBottom, 0.6f, h - deckBottom);
            Cylinder(c, col, paint, 0.05f);
            using var foot = Round(x - 0.6f, h - 0.5f, 1.2f, 0.5f, 0.1f);
            Shape(c, foot, Palette.Concrete, 0.04f);
        }
        // The covered span: a truss box with a curved roof.
        float spanL = OpeningLeft - 2, spanR = OpeningRight + 2;
        using (var glass = Rect(spanL, roofY + 0.3f, spanR - spanL, deckTop - roofY - 0.3f)) Vertical(c, glass, Alpha(Palette.Glass, 0.55f), Alpha(Palette.GlassDark, 0.6f));
        using (var roof = Build(b =>
               {
                   b.MoveTo(spanL - 0.3f, roofY + 0.4f);
                   // A quadratic curve reaches only halfway to its control point. The ends are at
                   // y 1.3 and the control point at 0, so the top of the roof lies at 0.65.
                   b.QuadTo((spanL + spanR) / 2, roofY - 0.9f, spanR + 0.3f, roofY + 0.4f);
                   b.Close();
               }))
            Shape(c, roof, Palette.RoofGrey, 0.06f);
        Line(c, spanL, roofY + 0.35f, spanR, roofY + 0.35f, Darker(paint, 0.2f), 0.2f);
        Line(c, spanL, deckTop, spanR, deckTop, Darker(paint, 0.2f), 0.22f);
        // The span is 19 units long, which makes ten bays of 1.9. Stopping 0.1 short keeps
        // accumulated float error from starting an extra bay at the right end, whose closing post
        // is drawn after the loop.
        for (float x = spanL; x < spanR - 0.1f; x += 1.9f)
        {
            Line(c, x, roofY + 0.35f, x, deckTop, paint, 0.14f);
            // The diagonal runs from the top of one post to the foot of the next, capped at
            // `spanR` so that rounding cannot carry it past the end.
            Line(c, x, roofY + 0.35f, Math.Min(x + 1.9f, spanR), deckTop, paint, 0.09f);
        }
        Line(c, spanR, roofY + 0.35f, spanR, deckTop, paint, 0.14f);
        using (var deck = Rect(spanL - 0.3f, deckTop, spanR - spanL + 0.6f, deckBottom - deckTop)) Shape(c, deck, Palette.Concrete, 0.05f);
        // Two people crossing.
        foreach (var (x, col) in new[] { (17.5f, Palette.UiRed), (23.0f, Palette.UiGold) })
        {
            // The figure is measured upward from the deck: legs to 0.5, body from 0.45 to 1.35,
            // head centred at 1.6. The small overlap of legs and body avoids a gap.
            using var body = Round(x - 0.22f, deckTop - 1.35f, 0.44f, 0.9f, 0.2f);
            Fill(c, body, col);
            FillCircle(c, x, deckTop - 1.6f, 0.2f, new SKColor(0xE8, 0xB8, 0x90));
            Line(c, x - 0.1f, deckTop - 0.5f, x - 0.12f, deckTop, Palette.Ink, 0.12f);
            Line(c, x + 0.1f, deckTop - 0.5f, x + 0.14f, deckTop, Palette.Ink, 0.12f);
        }
    }

    /// <summary>
    /// Builds the picture from the hill forward. The outline of the bore is made early but filled
    /// late, so the dark opening covers the stone joints and trims the arch ring.
    /// </summary>
    private static void TunnelPortal(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H, mid = w / 2;
        var rnd = a.Random;
        // The hill the tunnel bores into.
        using (var hill = Build(b =>
               {
                   b.MoveTo(0, h);
                   b.LineTo(0, 5);
                   b.CubicTo(8, 0.5f, 30, -0.5f, w, 4);
                   b.LineTo(w, h);
                   b.Close();
               }))
        {
            Shape(c, hill, Palette.Grass, 0.07f, 0.25f);
            c.Save();
            // Bushes are scattered without checking the slope, and some centres or crowns may lie
            // above it; the clip cuts them off at the hill's outline.
            c.ClipPath(hill, SKClipOperation.Intersect, true);
            for (int i = 0; i < 16; i++)
            {
                float x = rnd.Range(0, w), y = rnd.Range(2, 8);
                var bush = TreeArt.Cluster(rnd, x, y, 1.3f, 0.8f, 4, 0.5f, 0.8f);
                TreeArt.Crown(c, bush, Palette.Leaf, rnd, 0.05f);
            }
            c.Restore();
        }
        // Stone face with an arch; the bore is dark.
        float faceL = 9, faceR = 31, faceTop = 4.2f, archL = 13.5f, archR = 26.5f, archTop = 7;
        using var face = Draw.Poly(faceL - 1, h, faceL, faceTop, faceR, faceTop, faceR + 1, h);
        Shape(c, face, Palette.Stone, 0.08f, 0.15f);
        using var bore = Build(b =>
        {
            b.MoveTo(archL, h);
            // The arch is a half circle over straight sides. Its radius is half of 13.5 to 26.5,
            // that is 6.5, so it springs at y 13.5 and peaks at `archTop`, 7.
            b.LineTo(archL, archTop + (archR - archL) / 2);
            // The arc starts at 180 degrees, the left end, and sweeps clockwise over the top. The
            // rectangle has to be square, or the fan of joints below, which assumes a circle,
            // would no longer fit.
            b.ArcTo(new SKRect(archL, archTop, archR, archTop + (archR - archL)), 180, 180, false);
            b.LineTo(archR, h);
            b.Close();
        });
        c.Save();
        // The face narrows upward, while the courses are drawn to its full base width; the clip
        // trims their ends to the slanted sides.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        for (float y = faceTop + 0.9f; y < h; y += 0.9f)
        {
            Line(c, faceL - 1, y, faceR + 1, y, Alpha(Palette.StoneDark, 0.7f), 0.05f);
            // Shifts every other course by half a block. The first course at y 5.1 divides to
            // 5.67, giving 5, odd, so 0.9; the next at 6.0 gives 6, even, so 0. The fraction stays
            // near 0.67, so rounding does not tip the truncation to the wrong course.
            float offset = ((int)(y / 0.9f) % 2) * 0.9f;
            for (float x = faceL + offset; x < faceR; x += 1.8f)
                Line(c, x, y - 0.9f, x, y, Alpha(Palette.StoneDark, 0.6f), 0.05f);
        }
        c.Restore();
        // Voussoirs around the arch and a keystone.
        using (var ring = Build(b => b.AddArc(new SKRect(archL - 0.5f, archTop - 0.5f, archR + 0.5f, archTop + (archR - archL) + 0.5f), 180, 180)))
            Stroke(c, ring, Palette.StoneDark, 1.0f);
        for (int i = 0; i <= 12; i++)
        {
            // Steps of 15 degrees from the left end over the top to the right. Sine is negative
            // here, which is upward on the canvas; i = 6 points straight up, behind the keystone.
            float ang = MathF.PI + i * MathF.PI / 12, r0 = (archR - archL) / 2;
            float cx = mid, cy = archTop + r0;
            Line(c, cx + MathF.Cos(ang) * (r0 - 0.05f), cy + MathF.Sin(ang) * (r0 - 0.05f), cx + MathF.Cos(ang) * (r0 + 1.0f), cy + MathF.Sin(ang) * (r0 + 1.0f), Palette.Stone, 0.06f);
        }
        using (var key = Draw.Poly(mid - 0.6f, archTop - 1.3f, mid + 0.6f, archTop - 1.3f, mid + 0.4f, archTop + 0.2f, mid - 0.4f, archTop + 0.2f)) Shape(c, key, Palette.Stone, 0.05f);
        // Filled after the ring, the joints and the keystone. The keystone reaches down to y 7.2,
        // and this fill cuts it back to the curve of the arch.
        using (var dark = Linear(0, archTop, 0, h, [new SKColor(0x0A, 0x0B, 0x0E), new SKColor(0x24, 0x26, 0x2A)])) c.DrawPath(bore, dark);
        InnerShadow(c, bore, 0.6f, Alpha(SKColors.Black, 0.8f));
        // Coping along the top of the face.
        using (var coping = Rect(faceL - 0.3f, faceTop - 0.4f, faceR - faceL + 0.6f, 0.5f)) Shape(c, coping, Palette.StoneDark, 0.05f);
    }

    /// <summary>
    /// The rails are laid across the full width first, and the posts then stand in front of them at
    /// intervals of 2.45. Each post is 0.18 wide and ends in a point at y 0.05.
    /// </summary>
    private static void Fence(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        foreach (float y in new[] { 0.45f, 0.95f })
        {
            using var rail = Round(0, y, w, 0.16f, 0.05f);
            Shape(c, rail, Palette.Wood, 0.03f);
        }
        for (float x = 0.15f; x < w; x += 2.45f)
        {
            using var post = Build(b =>
            {
                b.MoveTo(x, h);
                b.LineTo(x, 0.15f);
                b.LineTo(x + 0.09f, 0.05f);
                b.LineTo(x + 0.18f, 0.15f);
                b.LineTo(x + 0.18f, h);
                b.Close();
            });
            Cylinder(c, post, Palette.WoodDark, 0.03f);
        }
    }

    /// <summary>
    /// Two identical crossarms are placed on a pole that tapers from a half width of 0.17 at the
    /// ground to 0.11 at the top. Arm and insulator positions derive from the width, but the
    /// heights are fixed.
    /// </summary>
    private static void PowerPole(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H, mid = w / 2;
        using (var pole = Draw.Poly(mid - 0.17f, h, mid - 0.11f, 0.4f, mid + 0.11f, 0.4f, mid + 0.17f, h)) Cylinder(c, pole, Palette.Wood, 0.04f);
        foreach (float y in new[] { 0.9f, 1.9f })
        {
            using var arm = Round(0.1f, y, w - 0.2f, 0.18f, 0.04f);
            Shape(c, arm, Palette.WoodDark, 0.03f);
            foreach (float x in new[] { 0.3f, mid - 0.45f, mid + 0.45f, w - 0.3f })
            {
                // The lower end dips 0.02 into the crossarm, so no gap shows between the two.
                using var ins = Round(x - 0.07f, y - 0.3f, 0.14f, 0.32f, 0.06f);
                Shape(c, ins, new SKColor(0x6E, 0xB0, 0x8C), 0.02f, 0.3f);
            }
        }
        // Braces and a step bolt or two.
        Line(c, mid, 2.7f, 0.45f, 2.05f, Palette.SteelDark, 0.05f);
        Line(c, mid, 2.7f, w - 0.45f, 2.05f, Palette.SteelDark, 0.05f);
        for (float y = 4; y < h - 1; y += 0.9f) Line(c, mid - 0.2f, y, mid + 0.2f, y + 0.1f, Palette.Iron, 0.05f);
    }

    /// <summary>
    /// Drawn entirely in literals for a piece 4 by 3.2, symmetrical about x = 2; it does not read
    /// the context's size.
    /// </summary>
    private static void Haystack(SKCanvas c, ArtContext a)
    {
        var rnd = a.Random;
        TreeArt.GroundShadow(c, 2, 3.2f, 2.1f);
        using var stack = Build(b =>
        {
            b.MoveTo(0.15f, 3.15f);
            b.CubicTo(0.1f, 1.6f, 1.0f, 0.35f, 2, 0.3f);
            b.CubicTo(3.0f, 0.35f, 3.9f, 1.6f, 3.85f, 3.15f);
            b.Close();
        });
        Shape(c, stack, Palette.Hay, 0.05f, 0.22f);
        c.Save();
        c.ClipPath(stack, SKClipOperation.Intersect, true);
        for (int i = 0; i < 90; i++)
        {
            // The angle is measured from straight down, and the last term fans the straws outward:
            // up to 0.54 radians to the right at x = 3.8, the same to the left at x = 0.2. With
            // the random part the total stays within 1.14, under a quarter turn, so each straw
            // points downward.
            float x = rnd.Range(0.2f, 3.8f), y = rnd.Range(0.4f, 3.1f), len = rnd.Range(0.2f, 0.45f), ang = rnd.Range(-0.6f, 0.6f) + (x - 2) * 0.3f;
            var tone = rnd.Next() < 0.5f ? Palette.HayDark : Lighter(Palette.Hay, 0.4f);
            Line(c, x, y, x + MathF.Sin(ang) * len, y + MathF.Cos(ang) * len, Alpha(tone, 0.8f), 0.04f);
        }
        // A band of twine and the stick on top.
        using (var band = Build(b => { b.MoveTo(0.3f, 2.0f); b.QuadTo(2, 2.35f, 3.7f, 2.0f); })) Stroke(c, band, Palette.HayDark, 0.08f);
        c.Restore();
        // Drawn after the clip is lifted, because the stick rises to y 0, above the top of the
        // stack at 0.3.
        Line(c, 2, 0.35f, 2.05f, 0.0f, Palette.WoodDark, 0.08f);
    }

    /// <summary>
    /// Lays a hazy back ridge, then a greener front one over it. Fields and small trees follow,
    /// then larger, unhazed trees low on the front slope to suggest nearness.
    /// </summary>
    private static void GreenHill(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        var rnd = a.Random;
        using var back = Build(b =>
        {
            b.MoveTo(0, h);
            b.LineTo(0, 16);
            b.CubicTo(14, 6, 28, 4, 42, 9);
            b.CubicTo(56, 14, 66, 7, w, 13);
            b.LineTo(w, h);
            b.Close();
        });
        var far = Mix(Palette.GrassDark, Palette.SkyHaze, 0.25f);
        Shape(c, back, far, 0.12f, 0.2f);
        using var front = Build(b =>
        {
            b.MoveTo(0, h);
            b.LineTo(0, 22);
            b.CubicTo(16, 14, 30, 16, 46, 20);
            b.CubicTo(60, 24, 70, 18, w, 21);
            b.LineTo(w, h);
            b.Close();
        });
        Shape(c, front, Palette.Grass, 0.12f, 0.2f);
        // Field strips and hedgerows on the slopes, tree dots along the ridges.
        c.Save();
        c.ClipPath(back, SKClipOperation.Intersect, true);
        for (int i = 0; i < 7; i++)
        {
            // The centres advance by 11 with up to 2 units of jitter, so the patches spread over
            // the width without bunching; i = 1 and i = 4 take the hay colour.
            float x = 5 + i * 11 + rnd.Range(-2, 2), y = rnd.Range(12, 19);
            using var field = Radial(x, y, 7, [Alpha(i % 3 == 1 ? Palette.Hay : Palette.GrassLight, 0.45f), Alpha(Palette.GrassLight, 0)]);
            c.DrawOval(x, y, 7, 3, field);
        }
        c.Restore();
        for (int i = 0; i < 22; i++)
        {
            float x = rnd.Range(2, w - 2);
            // Estimates the back ridge by formula rather than from the path: y is 16 at x = 0, 8.5
            // at x = 21, and a flat 11 from x = 42 on. Reshaping the `back` curve does not move
            // these trees. The next line then pushes each one 0.5 to 5 units downhill.
            float y = x < 42 ? 16 - 10 * MathF.Sin(MathF.PI * x / 42) * 0.75f : 11;
            y += rnd.Range(0.5f, 5);
            TreeArt.Crown(c, TreeArt.Cluster(rnd, x, y, 0.9f, 0.8f, 3, 0.45f, 0.7f), Mix(Palette.LeafDark, Palette.SkyHaze, 0.15f), rnd, 0.08f);
        }
        for (int i = 0; i < 10; i++)
        {
            float x = rnd.Range(3, w - 3), y = rnd.Range(22, 27);
            TreeArt.Crown(c, TreeArt.Cluster(rnd, x, y, 1.2f, 1.0f, 4, 0.6f, 0.9f), Palette.Leaf, rnd, 0.08f);
        }
    }

    private static void RockyHill(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        var rnd = a.Random;
        // Ridge line of jagged peaks, the tallest in the middle.
        float[] peaks = [0, 17, 9, 12, 16, 7, 22, 2, 30, 10, 36, 6, 44, 1.5f, 52, 9, 58, 5, 66, 12, 72, 9, 80, 16];
        using var mountain = Build(b =>
        {
            b.MoveTo(0, h);
            for (int i = 0; i < peaks.Length; i += 2) b.LineTo(peaks[i], peaks[i + 1]);
            b.LineTo(w, h);
            b.Close();
        });
        Shape(c, mountain, Palette.Rock, 0.12f, 0.15f);
        c.Save();
        c.ClipPath(mountain, SKClipOperation.Intersect, true);
        // Shadowed right-hand faces: from each summit down to the next valley and beyond.
        for (int i = 2; i + 2 < peaks.Length; i += 2)
        {
            float px = peaks[i], py = peaks[i + 1], nx = peaks[i + 2], ny = peaks[i + 3];
            // A next point at the same height or higher means there is no descent to shade. From
            // (22, 2) to (30, 10) the ground falls by 8, so a face is drawn that widens to x 26.2
            // to 32.4 at the foot when h is 30.
            if (ny <= py) continue;
            using var face = Draw.Poly(px, py, nx, ny, nx + (ny - py) * 0.3f, h, px + (h - py) * 0.15f, h);
            Fill(c, face, Alpha(Palette.RockDark, 0.45f));
        }
        // Snow on the high peaks.
        for (int i = 0; i < peaks.Length; i += 2)
        {
            float px = peaks[i], py = peaks[i + 1];
            if (py > 7) continue;
            // Depth below the snow line at y 7 scales the whole cap, so higher summits carry more
            // snow. At y 2, d is 5 and the cap reaches 3.75 to the right, 4 to the left and 3.25
            // down the middle.
            float d = 7 - py;
            using var snow = Draw.Poly(px, py - 0.2f, px + d * 0.75f, py + d * 0.55f, px + d * 0.3f, py + d * 0.4f, px, py + d * 0.65f,
                px - d * 0.35f, py + d * 0.45f, px - d * 0.8f, py + d * 0.58f);
            Shape(c, snow, Palette.Snow, 0.05f, 0.1f);
        }
        // Scree lines and a green skirt at the foot.
        for (int i = 0; i < 40; i++)
        {
            float x = rnd.Range(2, w - 2), y = rnd.Range(10, 24);
            Line(c, x, y, x + rnd.Range(-0.8f, 0.8f), y + rnd.Range(0.8f, 2.2f), Alpha(Palette.RockDark, 0.5f), 0.1f);
        }
        using (var skirt = Build(b =>
               {
                   b.MoveTo(0, h);
                   b.LineTo(0, 24);
                   b.CubicTo(20, 21, 40, 25, 60, 22.5f);
                   b.CubicTo(70, 21.5f, 76, 23, w, 22);
                   b.LineTo(w, h);
                   b.Close();
               }))
            Shape(c, skirt, Mix(Palette.GrassDark, Palette.SkyHaze, 0.2f), 0.1f);
        for (int i = 0; i < 26; i++)
        {
            float x = rnd.Range(1, w - 1), y = rnd.Range(22.5f, 27);
            TreeArt.Conifer(c, x, y + 2.2f, rnd.Range(2.2f, 3.4f), 1.3f, Palette.PineDark, 3);
        }
        c.Restore();
        // The outline is stroked once the clip is gone, as the clip would cut away the outer half
        // of the line. Coming last, it also redraws the ridge over snow and trees.
        Stroke(c, mountain, Darker(Palette.Rock, 0.5f), 0.12f);
    }
}
