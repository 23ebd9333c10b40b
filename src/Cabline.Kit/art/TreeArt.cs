/*
 * Lists the plants as named pieces and paints each from a few shared parts. A typical tree lays
 * down a ground shadow, then trunk and branches, then foliage over them. Broad crowns are lists of
 * circles, either scattered by Cluster or set by hand, which Crown merges and shades; firs are
 * stacked by Conifer instead. Where a plant varies, its numbers come from the Random of its
 * ArtContext, handed on from step to step, so the order of those calls affects the picture. Y
 * grows downwards, and each plant stands on the bottom edge of its box.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>Trees and bushes, painted in scene units standing on the bottom edge.</summary>
internal static class TreeArt
{
    /// <summary>
    /// The sizes listed here are repeated as plain numbers in the painters: the oak's 10 by 12 box
    /// puts its trunk at x 5 and its foot at y 12. Resizing an entry means changing its painter
    /// too.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.World("tree_oak", 10, 12, 40, Oak);
        yield return ArtPiece.World("tree_pine", 6, 13, 40, Pine);
        yield return ArtPiece.World("tree_birch", 6, 12, 40, Birch);
        yield return ArtPiece.World("tree_poplar", 4, 14, 40, Poplar);
        yield return ArtPiece.World("tree_apple", 8, 9, 40, AppleTree);
        yield return ArtPiece.World("tree_fir_group", 14, 12, 40, FirGroup);
        yield return ArtPiece.World("tree_willow", 10, 11, 40, Willow);
        yield return ArtPiece.World("bush_round", 4, 3, 40, (c, a) => Bush(c, a, Palette.Leaf, false));
        yield return ArtPiece.World("bush_flowering", 4, 3, 40, (c, a) => Bush(c, a, Mix(Palette.Leaf, Palette.LeafDark, 0.3f), true));
        yield return ArtPiece.World("bush_tall", 3, 5, 40, TallBush);
    }

    // ---- shared parts ----
    public static void GroundShadow(SKCanvas c, float cx, float y, float rx)
    {
        // The gradient is made for a circle of radius 1, and the Translate and Scale below flatten
        // it together with the circle. With rx 3.2 and y 12 the ellipse is centred at 11.744 with
        // a half height of 0.384, so it reaches a little below the ground line.
        using var p = Radial(0, 0, 1, [Alpha(Palette.Ink, 0.28f), Alpha(Palette.Ink, 0)]);
        c.Save();
        c.Translate(cx, y - rx * 0.08f);
        c.Scale(rx, rx * 0.12f);
        c.DrawCircle(0, 0, 1, p);
        c.Restore();
    }

    public static void Trunk(SKCanvas c, float x, float bottom, float top, float wBottom, float wTop, SKColor color, float lean = 0)
    {
        using var p = Build(b =>
        {
            // The foot flares by a quarter of wBottom on each side, so a wBottom of 1.1 stands
            // 1.65 wide on the ground. Only the top is moved by lean; x remains the centre of the
            // foot.
            b.MoveTo(x - wBottom / 2 - wBottom * 0.25f, bottom);
            b.QuadTo(x - wBottom / 2, bottom - wBottom * 0.3f, x - wBottom / 2, bottom - wBottom * 0.6f);
            b.LineTo(x + lean - wTop / 2, top);
            b.LineTo(x + lean + wTop / 2, top);
            b.LineTo(x + wBottom / 2, bottom - wBottom * 0.6f);
            b.QuadTo(x + wBottom / 2, bottom - wBottom * 0.3f, x + wBottom / 2 + wBottom * 0.25f, bottom);
            b.Close();
        });
        Cylinder(c, p, color, 0.05f);
    }

    public static void Branch(SKCanvas c, float x0, float y0, float x1, float y1, float width, SKColor color)
    {
        // A wider dark line beneath the coloured one leaves an outline of 0.05 on either side.
        Line(c, x0, y0, x1, y1, Darker(color, 0.45f), width + 0.1f);
        Line(c, x0, y0, x1, y1, color, width);
    }

    /// <summary>
    /// A leafy crown: the union of the circles, lit from the upper left, outlined, with lighter
    /// leaf clumps on the sunny side and darker ones underneath.
    /// </summary>
    public static void Crown(SKCanvas c, IReadOnlyList<(float X, float Y, float R)> circles, SKColor leaf, ArtRandom rnd, float outline = 0.07f)
    {
        using var crown = Blob(circles);
        var b = crown.Bounds;
        // The gradient ends at 30% of the width rather than straight below its start, which tilts
        // the light so that the upper left is brightest.
        using (var fill = Linear(b.Left, b.Top, b.Right * 0.3f + b.Left * 0.7f, b.Bottom,
                   [Lighter(leaf, 0.22f), leaf, Darker(leaf, 0.28f)], [0f, 0.45f, 1f]))
            c.DrawPath(crown, fill);
        c.Save();
        c.ClipPath(crown, SKClipOperation.Intersect, true);
        // Clumps: light ones near the top-left, shade near the bottom.
        foreach (var (x, y, r) in circles)
        {
            // Gives the circle centre's height within the crown, 0 at the bottom and 1 at the top.
            // With bounds from 0 to 10, a centre at y 4 gives 0.6 and a light clump moved up and
            // left; y 7 gives 0.3 and a dark one moved down and right. The Max avoids dividing by
            // zero for a crown without height.
            float up = (b.Bottom - y) / Math.Max(b.Height, 0.01f);
            var tone = up > 0.45f ? Alpha(Lighter(leaf, 0.3f), 0.32f) : Alpha(Darker(leaf, 0.3f), 0.32f);
            // One random size is taken per circle, so changing the number of circles also changes
            // what later steps get from the same rnd.
            float cr = r * rnd.Range(0.4f, 0.6f);
            float dx = up > 0.45f ? -r * 0.25f : r * 0.2f, dy = up > 0.45f ? -r * 0.25f : r * 0.3f;
            using var clump = Circle(x + dx, y + dy, cr);
            Fill(c, clump, tone);
        }
        using (var under = Linear(0, b.Bottom - b.Height * 0.3f, 0, b.Bottom, [Alpha(Palette.Ink, 0), Alpha(Palette.Ink, 0.25f)]))
            c.DrawRect(b.Left, b.Bottom - b.Height * 0.3f, b.Width, b.Height * 0.3f, under);
        c.Restore();
        // An outline of 0 leaves the crown without an edge line. It is stroked after Restore so
        // the clip does not halve it.
        if (outline > 0) Stroke(c, crown, Alpha(Darker(leaf, 0.55f), 0.9f), outline);
    }

    /// <summary>Circles scattered over an ellipse, bigger towards its middle: the raw shape of a crown.</summary>
    public static List<(float X, float Y, float R)> Cluster(ArtRandom rnd, float cx, float cy, float rx, float ry, int count, float rMin, float rMax)
    {
        // A large circle in the middle fills the heart of the crown, so the result has count + 1
        // circles, and a count of 0 still gives one.
        var list = new List<(float, float, float)> { (cx, cy, Math.Min(rx, ry) * 0.8f) };
        for (int i = 0; i < count; i++)
        {
            // The square root spreads the centres evenly over the area; without it they would
            // crowd together in the middle.
            float ang = rnd.Range(0, MathF.Tau), d = MathF.Sqrt(rnd.Next());
            float x = cx + MathF.Cos(ang) * rx * d * 0.8f, y = cy + MathF.Sin(ang) * ry * d * 0.8f;
            // Circles shrink with distance from the middle. For a range of 1.3 to 2.2, one at the
            // centre gets 1.54 to 2.2 and one at the rim 1.16 to 1.66, so a radius can fall below
            // rMin.
            float r = rMin + (rMax - rMin) * (1 - d * 0.6f) * rnd.Range(0.7f, 1f);
            list.Add((x, y, r));
        }
        return list;
    }

    /// <summary>A spruce-like conifer of stacked, slightly drooping tiers.</summary>
    public static void Conifer(SKCanvas c, float cx, float bottom, float height, float width, SKColor color, int tiers)
    {
        // The trunk reaches up to 30% of the height while the tiers come down to 10%, so its top
        // is covered by foliage.
        Trunk(c, cx, bottom, bottom - height * 0.3f, width * 0.12f, width * 0.06f, Palette.Bark);
        float top = bottom - height, crownBottom = bottom - height * 0.1f;
        // Tiers are painted from the top down, each one's tip lying over the hem of the tier
        // above.
        for (int i = 0; i < tiers; i++)
        {
            float t0 = i / (float)tiers, t1 = (i + 1f) / tiers;
            // The factor 0.85 pulls each tip up into the tier above. For the pine, the first tier
            // ends at y 2.67 and the second begins at 2.33; without the factor they would only
            // meet.
            float yTop = top + (crownBottom - top) * t0 * 0.85f;
            float yBot = top + (crownBottom - top) * t1;
            // Widths grow linearly downwards: with five tiers the top one has 44% of the full
            // width and the bottom one all of it.
            float half = width / 2 * (0.3f + 0.7f * t1);
            using var tier = Build(b =>
            {
                b.MoveTo(cx, yTop);
                b.QuadTo(cx + half * 0.35f, yTop + (yBot - yTop) * 0.5f, cx + half, yBot);
                // The middle of the hem lies slightly above yBot, so the outer tips hang lowest
                // and the tier seems to droop.
                b.QuadTo(cx + half * 0.5f, yBot - (yBot - yTop) * 0.12f, cx, yBot - (yBot - yTop) * 0.02f);
                b.QuadTo(cx - half * 0.5f, yBot - (yBot - yTop) * 0.12f, cx - half, yBot);
                b.QuadTo(cx - half * 0.35f, yTop + (yBot - yTop) * 0.5f, cx, yTop);
                b.Close();
            });
            var bd = tier.Bounds;
            using (var fill = Linear(bd.Left, 0, bd.Right, 0, [Lighter(color, 0.2f), color, Darker(color, 0.3f)], [0f, 0.45f, 1f]))
                c.DrawPath(tier, fill);
            Stroke(c, tier, Darker(color, 0.5f), 0.06f);
        }
    }

    // ---- trees ----
    private static void Oak(SKCanvas c, ArtContext a)
    {
        var rnd = a.Random;
        GroundShadow(c, 5, 12, 3.2f);
        Trunk(c, 5, 12, 5.5f, 1.1f, 0.6f, Palette.Bark);
        Branch(c, 5, 7.2f, 3.4f, 5.4f, 0.28f, Palette.Bark);
        Branch(c, 5.1f, 6.6f, 6.7f, 5.0f, 0.26f, Palette.Bark);
        var circles = Cluster(rnd, 5, 4.6f, 4.1f, 3.7f, 16, 1.3f, 2.2f);
        Crown(c, circles, Palette.Leaf, rnd);
    }

    private static void Pine(SKCanvas c, ArtContext a)
    {
        GroundShadow(c, 3, 13, 2.2f);
        Conifer(c, 3, 13, 12.6f, 5.6f, Palette.Pine, 5);
    }

    private static void Birch(SKCanvas c, ArtContext a)
    {
        var rnd = a.Random;
        GroundShadow(c, 3, 12, 1.8f);
        Trunk(c, 3, 12, 2.2f, 0.5f, 0.22f, Palette.Birch, 0.2f);
        // The dark marks that make a birch a birch.
        for (float y = 11.2f; y > 3; y -= rnd.Range(0.5f, 0.9f))
        {
            // Follows the trunk's edge, so these numbers must match the Trunk call above: height
            // 9.8, half width from 0.25 to 0.11, lean 0.2. At y 7.1, t is 0.5, which gives half
            // 0.18 and x 3.1.
            float t = (12 - y) / 9.8f, half = 0.25f - 0.14f * t, x = 3 + 0.2f * t;
            float left = rnd.Next() < 0.5f ? -1 : 1;
            // A small triangle with its base on the left or right edge of the trunk and its point
            // towards the middle.
            using var mark = Draw.Poly(x + left * half, y, x + left * (half - rnd.Range(0.1f, 0.25f)), y - 0.05f, x + left * half, y - 0.12f);
            Fill(c, mark, Palette.Ink);
        }
        Branch(c, 3.1f, 6.5f, 4.4f, 4.9f, 0.1f, Palette.Birch);
        Branch(c, 3.1f, 5.5f, 1.8f, 4.0f, 0.1f, Palette.Birch);
        // Airy crown: separate small clusters so sky shows between.
        var leaf = Mix(Palette.LeafLight, Palette.Leaf, 0.35f);
        foreach (var (cx, cy, rx, ry) in new[] { (3.2f, 2.6f, 1.7f, 1.9f), (1.8f, 4.6f, 1.3f, 1.2f), (4.5f, 4.4f, 1.3f, 1.3f), (3.1f, 5.6f, 1.0f, 0.9f) })
            Crown(c, Cluster(rnd, cx, cy, rx, ry, 7, 0.5f, 0.9f), leaf, rnd, 0.05f);
    }

    private static void Poplar(SKCanvas c, ArtContext a)
    {
        var rnd = a.Random;
        GroundShadow(c, 2, 14, 1.4f);
        Trunk(c, 2, 14, 9, 0.5f, 0.3f, Palette.Bark);
        var circles = new List<(float, float, float)>();
        for (int i = 0; i < 14; i++)
        {
            // Dividing by 13 makes the last of the 14 circles land on t 1, so centres run from y
            // 0.9 to 12.1. They are about 0.86 apart, less than any of the radii, so the crown has
            // no gaps.
            float t = i / 13f, y = 0.9f + t * 11.2f;
            // Part of a sine arch gives the slender shape: radius about 1.04 at the top, 1.5 near
            // the middle and 0.91 at the bottom. With the sideways shift of 0.2 it stays within
            // the box, 4 wide.
            float r = 0.65f + 0.85f * MathF.Sin(MathF.PI * (0.15f + 0.75f * t));
            circles.Add((2 + rnd.Range(-0.2f, 0.2f), y, r));
        }
        Crown(c, circles, Mix(Palette.Leaf, Palette.LeafDark, 0.25f), rnd);
    }

    private static void AppleTree(SKCanvas c, ArtContext a)
    {
        var rnd = a.Random;
        GroundShadow(c, 4, 9, 2.8f);
        Trunk(c, 4, 9, 4.4f, 0.8f, 0.45f, Palette.Bark, -0.1f);
        Branch(c, 3.9f, 5.6f, 2.4f, 4.2f, 0.2f, Palette.Bark);
        Branch(c, 4.0f, 5.2f, 5.6f, 4.0f, 0.2f, Palette.Bark);
        var circles = Cluster(rnd, 4, 3.5f, 3.4f, 2.6f, 14, 1.0f, 1.7f);
        Crown(c, circles, Mix(Palette.Leaf, Palette.LeafLight, 0.2f), rnd);
        for (int i = 0; i < 16; i++)
        {
            // Spreads the apples evenly over an ellipse smaller than the one used for the crown,
            // so they keep away from its rim.
            float ang = rnd.Range(0, MathF.Tau), d = MathF.Sqrt(rnd.Next()) * 0.85f;
            float x = 4 + MathF.Cos(ang) * 2.9f * d, y = 3.6f + MathF.Sin(ang) * 2.2f * d;
            using var apple = Circle(x, y, 0.2f);
            Shape(c, apple, Palette.Apple, 0.03f, 0.3f);
            FillCircle(c, x - 0.06f, y - 0.07f, 0.06f, Alpha(SKColors.White, 0.7f));
        }
    }

    private static void FirGroup(SKCanvas c, ArtContext a)
    {
        GroundShadow(c, 7, 12, 6.2f);
        // The side trees go first so that the tallest one, in the middle, overlaps both. No random
        // numbers are used here.
        Conifer(c, 10.6f, 12, 8.5f, 4.2f, Mix(Palette.Pine, Palette.Leaf, 0.2f), 4);
        Conifer(c, 3.4f, 12, 9.8f, 4.8f, Palette.Pine, 5);
        Conifer(c, 7.1f, 12, 11.8f, 5.4f, Palette.PineDark, 6);
    }

    private static void Willow(SKCanvas c, ArtContext a)
    {
        var rnd = a.Random;
        var leaf = Mix(Palette.LeafLight, new SKColor(0xB8, 0xC8, 0x50), 0.35f);
        GroundShadow(c, 5, 11, 3.4f);
        Trunk(c, 5, 11, 4.2f, 1.1f, 0.55f, Palette.Bark, 0.3f);
        Branch(c, 5.2f, 5.5f, 3.0f, 3.2f, 0.25f, Palette.Bark);
        Branch(c, 5.3f, 5.2f, 7.2f, 3.0f, 0.25f, Palette.Bark);
        var dome = Cluster(rnd, 5, 3.2f, 4.2f, 2.2f, 12, 1.0f, 1.6f);
        Crown(c, dome, leaf, rnd);
        // Hanging curtains of twigs down from the dome's rim.
        for (int i = 0; i < 34; i++)
        {
            float x = rnd.Range(0.9f, 9.1f);
            // Is 1 at the middle of the dome and close to 0 at its sides, following an ellipse of
            // half width 4.2 around x 5.
            float edge = 1 - MathF.Pow((x - 5) / 4.2f, 2);
            // Strands start lower in the middle, at y 4.04, than at the sides, about 3.4. They are
            // also shorter there, with a length factor of 0.8 against nearly 1.2 at the sides. The
            // Max keeps the square root valid if x is ever allowed beyond the dome.
            float top = 3.2f + 1.2f * MathF.Sqrt(Math.Max(edge, 0)) * 0.7f, len = rnd.Range(2.5f, 4.8f) * (1.2f - edge * 0.4f);
            float sway = rnd.Range(-0.3f, 0.3f);
            using var strand = Build(b =>
            {
                b.MoveTo(x, top);
                // The Min holds the tip at least 0.4 above the ground at y 11.
                b.QuadTo(x + sway, top + len * 0.6f, x + sway * 0.6f, Math.Min(top + len, 10.6f));
            });
            var tone = rnd.Next() < 0.5f ? Darker(leaf, 0.25f) : Lighter(leaf, 0.1f);
            // Each strand gets its dark edge and its colour before the next one starts, so strands
            // overlap as separate twigs instead of merging.
            Stroke(c, strand, Darker(tone, 0.35f), 0.3f);
            Stroke(c, strand, tone, 0.2f);
        }
    }

    // ---- bushes ----
    private static void Bush(SKCanvas c, ArtContext a, SKColor leaf, bool flowers)
    {
        var rnd = a.Random;
        GroundShadow(c, 2, 3, 1.9f);
        // The circles are fixed, so both low bushes share one silhouette and only clumps and
        // flowers vary.
        var circles = new List<(float, float, float)>
        {
            (1.0f, 2.1f, 0.85f), (2.0f, 1.6f, 1.15f), (3.0f, 2.1f, 0.85f), (1.5f, 1.3f, 0.8f), (2.6f, 1.2f, 0.85f),
        };
        Crown(c, circles, leaf, rnd);
        if (!flowers) return;
        SKColor[] colours = [Palette.Blossom, Palette.White, new SKColor(0xE0, 0x6A, 0xA0)];
        for (int i = 0; i < 26; i++)
        {
            float ang = rnd.Range(0, MathF.Tau), d = MathF.Sqrt(rnd.Next()) * 0.9f;
            float x = 2 + MathF.Cos(ang) * 1.6f * d, y = 1.75f + MathF.Sin(ang) * 0.9f * d;
            // The index is valid only while Int stays below its second argument; using Length lets
            // colours be added without touching this line.
            var col = colours[rnd.Int(0, colours.Length)];
            for (int k = 0; k < 5; k++)
            {
                // Five petals 72 degrees apart; the yellow centre is drawn after the loop so that
                // it lies on top.
                float pa = k * MathF.Tau / 5;
                FillCircle(c, x + MathF.Cos(pa) * 0.07f, y + MathF.Sin(pa) * 0.07f, 0.06f, col);
            }
            FillCircle(c, x, y, 0.04f, Palette.Flower);
        }
    }

    private static void TallBush(SKCanvas c, ArtContext a)
    {
        var rnd = a.Random;
        GroundShadow(c, 1.5f, 5, 1.3f);
        var circles = new List<(float, float, float)>();
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f;
            // Centres run from y 0.9 to 4.2, and the last radius is about 0.74, so the foliage
            // ends at 4.94, just above the bottom edge at 5.
            circles.Add((1.5f + rnd.Range(-0.3f, 0.3f), 0.9f + t * 3.3f, 0.6f + 0.45f * MathF.Sin(MathF.PI * (0.2f + 0.7f * t))));
        }
        Crown(c, circles, Mix(Palette.Leaf, Palette.Pine, 0.35f), rnd);
    }
}
