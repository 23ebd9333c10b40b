/*
 * Paints the large screen images: a title in two languages, a dusk scene with a lit train, and a
 * framed card. `Pieces` hands each painter out as a delegate with its pixel size, and the painters
 * repeat that size as literals, so both have to change together. Trains come from `TrainFront` and
 * `TrainSide`, which draw in their own units; the canvas is moved and scaled around those calls
 * and restored afterwards. Statements run from the background forward, and their order decides
 * what covers what.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>The start screen's title and background illustration, and the share card.</summary>
internal static class TitleArt
{
    /// <summary>
    /// The two title entries share one painter; their lambdas fix the `english` flag, and the
    /// suffix keeps their names apart.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.Screen("title", 1200, 300, (c, a) => Title(c, a, english: false));
        // The same title for a player who reads the game in English: its second line in English.
        yield return ArtPiece.Screen("title" + StationArt.EnglishSuffix, 1200, 300, (c, a) => Title(c, a, english: true));
        yield return ArtPiece.Screen("start_bg", 1920, 1080, StartBackground);
        yield return ArtPiece.Screen("share_card", 1000, 600, ShareCard);
    }

    /// <summary>A heading: soft shadow, thick dark rim, gradient face and a thin light edge.</summary>
    private static void Heading(SKCanvas c, SKPath text, SKColor top, SKColor bottom, SKColor rim, float rimWidth)
    {
        var b = text.Bounds;
        Shadow(c, text, rimWidth * 0.5f, Alpha(SKColors.Black, 0.45f), 0, rimWidth * 0.6f);
        Stroke(c, text, rim, rimWidth);
        // The top colour is repeated at 0 and 0.45, so the upper part of the letters stays flat
        // and the blend happens below it.
        using (var fill = Linear(0, b.Top, 0, b.Bottom, [top, top, bottom], [0f, 0.45f, 1f])) c.DrawPath(text, fill);
        Stroke(c, text, Alpha(SKColors.White, 0.5f), rimWidth * 0.12f);
    }

    private static void Title(SKCanvas c, ArtContext a, bool english)
    {
        // Speed streaks behind everything.
        for (int i = 0; i < 5; i++)
        {
            float y = 70 + i * 38;
            using var streak = Linear(230, 0, 1150, 0, [Alpha(Palette.SkyLight, 0.0f), Alpha(Palette.SkyLight, 0.55f), Alpha(Palette.SkyLight, 0)], [0f, 0.3f, 1f]);
            // Each streak loses 30 at both ends compared with the one above: the first runs from
            // 230 to 1130, the last from 350 to 1010.
            c.DrawRoundRect(230 + i * 30, y, 900 - i * 60, 10, 5, 5, streak);
        }
        // The locomotive, head-on, coming at the viewer.
        c.Save();
        c.Translate(40, 8);
        c.Scale(47);
        TrainFront.Paint(c, Palette.Liveries[2], electric: true);
        c.Restore();
        using var name = a.TextPath("Cabline", 730, 175, 170);
        // `TextPath` can return null; the name is then left out, and a missing subtitle is
        // replaced by a plain gold bar.
        if (name != null) Heading(c, name, Palette.White, Palette.SkyLight, Palette.UiNavy, 22);
        using var subtitle = english ? a.TextPath("TRAIN DRIVER", 730, 272, 78) : a.TextPath("列车司机", 730, 272, 78, chinese: true);
        if (subtitle != null) Heading(c, subtitle, Palette.GoldLight, Palette.Gold, Darker(Palette.UiRed, 0.3f), 14);
        else
        {
            using var rail = Round(420, 225, 620, 14, 7);
            Shape(c, rail, Palette.Gold, 3);
        }
    }

    private static void StartBackground(SKCanvas c, ArtContext a)
    {
        float w = 1920, h = 1080, horizon = 700;
        var rnd = a.Random;
        using (var sky = Linear(0, 0, 0, horizon, [Palette.DuskTop, Mix(Palette.DuskTop, Palette.DuskMid, 0.5f), Palette.DuskMid, Palette.DuskGlow], [0f, 0.4f, 0.72f, 1f]))
            c.DrawRect(0, 0, w, horizon + 10, sky);
        for (int i = 0; i < 90; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, horizon * 0.45f), r = rnd.Range(0.8f, 2.2f);
            // The stars fade towards the horizon. They reach down to y 315 while the factor hits
            // zero only at 350, so the lowest keep a tenth of their strength and the alpha is
            // never negative.
            FillCircle(c, x, y, r, Alpha(SKColors.White, rnd.Range(0.35f, 0.9f) * (1 - y / (horizon * 0.5f))));
        }
        // Setting sun and its glow.
        Glow(c, 1380, horizon - 40, 420, Alpha(Palette.DuskGlow, 0.55f), 0.1f);
        using (var sun = Radial(1380, horizon - 40, 80, [new SKColor(0xFF, 0xF1, 0xC4), new SKColor(0xFF, 0xC0, 0x6A)])) c.DrawCircle(1380, horizon - 40, 80, sun);
        for (int i = 0; i < 3; i++)
        {
            float y = horizon - 260 + i * 60;
            using var cloud = WorldArt.Cloud(300 + i * 620 + rnd.Range(-60, 60), y, 360 - i * 40, 70, rnd);
            Fill(c, cloud, Alpha(Mix(Palette.DuskMid, Palette.DuskGlow, 0.5f), 0.55f));
            // Paints the same cloud a second time with a glow that strengthens downward, so it
            // looks lit by the low sun.
            using var lit = Linear(0, y - 70, 0, y, [Alpha(Palette.DuskGlow, 0), Alpha(Palette.DuskGlow, 0.5f)]);
            c.DrawPath(cloud, lit);
        }
        // Layers of hills, paler the farther.
        Hills(c, w, horizon - 30, 80, [2, 5, 11], Mix(Palette.DuskTop, Palette.DuskMid, 0.55f), rnd);
        Hills(c, w, horizon + 30, 60, [3, 7, 13], Mix(Palette.DuskTop, Palette.DuskMid, 0.3f), rnd);
        Hills(c, w, horizon + 110, 45, [2, 4, 9], Mix(Palette.DuskTop, new SKColor(0x2A, 0x40, 0x38), 0.6f), rnd);

        // The embankment, the line and the train with its windows lit.
        float rail = 860;
        using (var bank = Build(b => { b.MoveTo(0, rail + 10); b.LineTo(w, rail + 10); b.LineTo(w, h); b.LineTo(0, h); b.Close(); }))
            Vertical(c, bank, new SKColor(0x2E, 0x3A, 0x3A), new SKColor(0x14, 0x1A, 0x1E));
        for (float x = 60; x < w; x += 300)
        {
            Line(c, x, rail, x, rail - 250, new SKColor(0x1A, 0x1C, 0x26), 8);
            Line(c, x, rail - 225, x + 70, rail - 225, new SKColor(0x1A, 0x1C, 0x26), 5);
        }
        Line(c, 0, rail - 190, w, rail - 190, Alpha(new SKColor(0x1A, 0x1C, 0x26), 0.8f), 2.5f);
        float scale = 22;
        c.Save();
        // Shifts the origin so that the train's own `RailY` lands on canvas y 860 once scaled by
        // 22. The shift has to come before the scale, since it is given in pixels.
        c.Translate(0, rail - TrainSide.RailY * scale);
        c.Scale(scale);
        TrainSide.Rails(c, 0, w / scale);
        using (var dusk = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0xB0, 0x9C, 0xC8), SKBlendMode.Modulate) })
        {
            // The cars are gathered in a layer, and the multiply filter tints them together when
            // the layer is restored. Rails are drawn before it and the lights after it, so neither
            // is darkened.
            c.SaveLayer(dusk);
            float x0 = 14;
            for (int i = 0; i < 3; i++)
            {
                c.Save();
                // Cars sit 20.6 units apart, at 14, 34.6 and 55.2, with the lead car on the right.
                // Each gangway is placed 0.3 before the start of the car just drawn, over the
                // joint.
                c.Translate(x0 + i * 20.6f, 0);
                if (i < 2) TrainSide.Coach(c, 0, lit: true); else TrainSide.LeadCar(c, 0, lit: true);
                c.Restore();
                if (i > 0) TrainSide.Gangway(c, x0 + i * 20.6f - 0.3f);
            }
            c.Restore();
        }
        // Window light spilling out and the headlight beam.
        for (float x = 15; x < 14 + 61.8f; x += 1.4f) Glow(c, x + 0.55f, 1.5f, 1.1f, Alpha(Palette.WindowLit, 0.22f));
        using (var beam = Linear(75.5f, 0, 88, 0, [Alpha(new SKColor(0xFF, 0xF4, 0xD0), 0.6f), Alpha(new SKColor(0xFF, 0xF4, 0xD0), 0)]))
        using (var cone = Poly(75.4f, 2.8f, 88, 1.2f, 88, 5.2f, 75.4f, 3.3f))
            c.DrawPath(cone, beam);
        c.Restore();

        // Foreground silhouettes.
        var dark = new SKColor(0x10, 0x14, 0x18);
        using (var ground = Build(b => { b.MoveTo(0, h); b.LineTo(0, 960); b.QuadTo(480, 930, 960, 975); b.QuadTo(1440, 1010, w, 950); b.LineTo(w, h); b.Close(); }))
            Fill(c, ground, dark);
        foreach (var (x, y, s) in new[] { (120f, 980f, 1.3f), (260f, 975f, 0.9f), (1760f, 965f, 1.4f), (1610f, 985f, 0.8f) })
        {
            c.Save();
            c.Translate(x, y);
            // The tree is drawn in units around its foot, so one shape serves different sizes: a
            // factor of 1.3 gives 36.4 pixels per unit. The trunk goes 0.2 units below the foot to
            // merge with the ground.
            c.Scale(s * 28);
            using var tree = Blob(TreeArt.Cluster(rnd, 0, -7, 3.5f, 4.5f, 10, 1.2f, 2.0f));
            Fill(c, tree, dark);
            using var trunk = Rect(-0.4f, -3, 0.8f, 3.2f);
            Fill(c, trunk, dark);
            c.Restore();
        }
        for (int i = 0; i < 260; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(950, h);
            Line(c, x, y, x + rnd.Range(-6, 6), y - rnd.Range(10, 26), dark, 3);
        }
    }

    /// <summary>
    /// Draws one ridge as a sum of sine waves and fills it down to y 1080, the bottom of the start
    /// screen. Each number in `waves` is how many full cycles fit in the width; later ones count
    /// for less.
    /// </summary>
    private static void Hills(SKCanvas c, float w, float baseY, float amplitude, int[] waves, SKColor color, ArtRandom rnd)
    {
        // `ToArray` fixes one phase per wave before the outline is traced, so all points of the
        // ridge use the same phases.
        var phases = waves.Select(_ => rnd.Range(0, MathF.Tau)).ToArray();
        using var p = Build(b =>
        {
            b.MoveTo(0, 1080);
            // Steps of 8 land exactly on 1920. A width that is not a multiple of 8 would end the
            // ridge early and leave a slanted right edge.
            for (int x = 0; x <= (int)w; x += 8)
            {
                float y = 0;
                // The weights are 1, 1/2 and 1/3 for three waves, so the sum stays within about
                // 1.83, and an amplitude of 80 can lift the ridge by up to 147 pixels.
                for (int k = 0; k < waves.Length; k++) y += MathF.Sin(MathF.Tau * waves[k] * x / w + phases[k]) / (k + 1);
                b.LineTo(x, baseY - amplitude * y);
            }
            b.LineTo(w, 1080);
            b.Close();
        });
        Vertical(c, p, color, Darker(color, 0.35f));
    }

    /// <summary>
    /// The card is inset by 8 pixels, leaving a margin for its shadow. The landscape and train are
    /// clipped to its rounded shape, and the frame is drawn after the clip is removed.
    /// </summary>
    private static void ShareCard(SKCanvas c, ArtContext a)
    {
        float w = 1000, h = 600;
        using var card = Round(8, 8, w - 16, h - 16, 36);
        Shadow(c, card, 6, Alpha(SKColors.Black, 0.4f), 0, 4);
        using (var fill = Linear(0, 8, 0, h - 8, [Palette.SkyBlue, Palette.SkyLight, Palette.SkyHaze, Palette.Paper], [0f, 0.35f, 0.7f, 1f])) c.DrawPath(card, fill);
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        var rnd = a.Random;
        using (var cloud = WorldArt.Cloud(200, 150, 260, 70, rnd)) Fill(c, cloud, Alpha(SKColors.White, 0.7f));
        using (var cloud2 = WorldArt.Cloud(780, 110, 200, 55, rnd)) Fill(c, cloud2, Alpha(SKColors.White, 0.6f));
        using (var hill = Build(b => { b.MoveTo(0, 480); b.QuadTo(250, 420, 520, 470); b.QuadTo(780, 515, 1000, 450); b.LineTo(1000, 600); b.LineTo(0, 600); b.Close(); }))
            Shape(c, hill, Palette.Grass, 0, 0.2f);
        // A small train along the bottom.
        c.Save();
        c.Translate(80, 548 - TrainSide.RailY * 9);
        c.Scale(9);
        // The rails run from -10 to 110 units, which at scale 9 is beyond both sides of the card;
        // the card's clip trims them.
        TrainSide.Rails(c, -10, 110);
        TrainSide.Coach(c, 2);
        TrainSide.Gangway(c, 20.3f);
        // Moves accumulate inside the scaled canvas, so 20.6 is in train units, and the same local
        // x of 2 places each following car one length further on.
        c.Translate(20.6f, 0);
        TrainSide.Coach(c, 2);
        TrainSide.Gangway(c, 20.3f);
        c.Translate(20.6f, 0);
        TrainSide.LeadCar(c, 2);
        // The first restore ends the train's scale and offset, the second ends the card's clip.
        // Both are needed before the frame, which is given in card pixels.
        c.Restore();
        c.Restore();
        // Double frame with corner studs.
        using var outer = Round(22, 22, w - 44, h - 44, 26);
        Stroke(c, outer, Palette.Gold, 8);
        using var inner = Round(36, 36, w - 72, h - 72, 18);
        Stroke(c, inner, Alpha(Palette.White, 0.8f), 3);
        foreach (var (x, y) in new[] { (36f, 36f), (w - 36, 36f), (36f, h - 36), (w - 36, h - 36) })
        {
            // The studs are centred on the corners of the inner frame's rectangle, 36 pixels in,
            // so its inset and these positions belong together.
            using var stud = Circle(x, y, 12);
            Shape(c, stud, Palette.Gold, 2, 0.3f);
        }
        Stroke(c, card, Darker(Palette.Gold, 0.4f), 3);
    }
}
