/*
 * Paints the scenery of the world: sky, ground textures, track, overhead wire, masts, signals and
 * oncoming trains. Pieces pairs each name with a painter that reads its size, and where needed its
 * random source, from the ArtContext. The sky has to join its own copy sideways, the grass
 * textures on all four sides, and the track and wire end to end, so much of the arithmetic serves
 * to make opposite edges match. Random values are taken in sequence, so adding or moving a call
 * changes what later shapes receive.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>The backdrop, the ground, the track and its overhead line, and the signals.</summary>
internal static class WorldArt
{
    /// <summary>Lamp centres of "traffic_light" in units from the top of the picture.</summary>
    public const float SignalRedLampY = 0.9f, SignalGreenLampY = 1.95f;

    /// <summary>
    /// Sky and the grass painters work with lengths of many units, while the World pieces use small
    /// measures, such as a rail 0.13 wide. The lit lamps are pictures of their own, filling a 0.8
    /// square around (0.4, 0.4), and the signal itself has only dark lenses.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.Screen("sky", 2048, 512, Sky);
        yield return new ArtPiece("ground", 256, 256, 256f / 40f, false, Ground);
        yield return new ArtPiece("grass", 512, 512, 512f / 100f, false, Meadow);
        yield return ArtPiece.World("rail", 6, 10, 64, Rail);
        yield return ArtPiece.World("rope", 50, 2, 32, Rope);
        yield return ArtPiece.World("pillar", 2, 14, 40, Pillar);
        yield return ArtPiece.World("traffic_light", 1.5f, 8, 50, Signal);
        yield return ArtPiece.World("light_red", 0.8f, 0.8f, 80, (c, a) => LitLamp(c, 0.4f, 0.4f, 0.4f, Palette.SignalRed));
        yield return ArtPiece.World("light_green", 0.8f, 0.8f, 80, (c, a) => LitLamp(c, 0.4f, 0.4f, 0.4f, Palette.SignalGreen));
        yield return ArtPiece.World("oncoming1", 5, 6, 60, (c, a) => TrainFront.Paint(c, Palette.Liveries[0], electric: true));
        yield return ArtPiece.World("oncoming2", 5, 6, 60, (c, a) => TrainFront.Paint(c, Palette.Liveries[1], electric: false));
    }

    // ---- sky ----
    private static void Sky(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        using (var sky = Linear(0, 0, 0, h, [Palette.SkyDeep, Palette.SkyBlue, Palette.SkyLight, Palette.SkyHaze], [0f, 0.4f, 0.75f, 1f]))
            c.DrawRect(0, 0, w, h, sky);

        var rnd = a.Random;
        // Clouds: puffs drawn three times, one width apart, so the strip wraps seamlessly.
        const int clouds = 10;
        for (int i = 0; i < clouds; i++)
        {
            // Gives each cloud its own tenth of the width and places it somewhere in the middle 80
            // percent of that slot, which avoids bunching.
            float cx = (i + rnd.Range(0.1f, 0.9f)) * w / clouds, cy = rnd.Range(h * 0.18f, h * 0.62f);
            // Lower clouds come out wider: the factor is 0.73 at the highest base line and 1.17 at
            // the lowest.
            float width = rnd.Range(110, 400) * (0.55f + cy / h), height = width * rnd.Range(0.26f, 0.4f);
            // The big puffs peak at cy - height, so this keeps the top at least 12 pixels below
            // the picture's upper edge.
            cy = Math.Max(cy, height + 12);
            using var cloud = Cloud(cx, cy, width, height, rnd);
            float alpha = rnd.Range(0.75f, 0.95f);
            var b = cloud.Bounds;
            for (int copy = -1; copy <= 1; copy++)
            {
                c.Save();
                // The same path is reused for all three copies. A part that runs off the right
                // edge therefore comes back in on the left with exactly the same shape.
                c.Translate(copy * w, 0);
                using var fill = Linear(0, b.Top, 0, b.Bottom,
                    [Alpha(Palette.Cloud, alpha), Alpha(Palette.Cloud, alpha), Alpha(Palette.CloudShade, alpha)], [0f, 0.45f, 1f]);
                fill.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
                c.DrawPath(cloud, fill);
                c.Restore();
            }
        }

        // Two faint ranges of far mountains; whole numbers of waves across the width keep them tiling.
        Range(c, w, h, h * 0.80f, 34, [3, 7, 17, 31], [0.5f, 0.3f, 0.15f, 0.08f], Alpha(Mix(Palette.Mountain, Palette.SkyHaze, 0.45f), 0.8f), rnd);
        Range(c, w, h, h * 0.89f, 22, [5, 11, 23, 47], [0.5f, 0.3f, 0.14f, 0.06f], Alpha(Palette.Mountain, 0.75f), rnd);
        // Painted after the mountains so that their feet dissolve into the horizon.
        using var haze = Linear(0, h * 0.86f, 0, h, [Alpha(Palette.SkyHaze, 0), Alpha(Palette.SkyHaze, 0.85f)]);
        c.DrawRect(0, h * 0.86f, w, h * 0.14f, haze);
    }

    /// <summary>A fair-weather cloud: a row of small puffs along a flat base and a few big ones on top.</summary>
    public static SKPath Cloud(float cx, float baseY, float width, float height, ArtRandom rnd)
    {
        var circles = new List<(float, float, float)>();
        // Sets the number of base puffs from the cloud's proportions, never below three: width 200
        // and height 60 give 200 / 42, cut to 4. The height must be above zero.
        int n = Math.Max(3, (int)(width / (height * 0.7f)));
        for (int k = 0; k < n; k++)
        {
            float r = height * rnd.Range(0.38f, 0.52f);
            // Centres sit 0.75 of a radius above the base line, so each puff hangs a quarter
            // radius below it. The cut further down slices that part off to make the flat base.
            circles.Add((cx - width / 2 + width * (k + 0.5f) / n, baseY - r * 0.75f, r));
        }
        int tops = rnd.Int(2, 4);
        for (int k = 0; k < tops; k++)
        {
            float r = height * rnd.Range(0.55f, 0.8f);
            float x = cx + width * ((k + 0.5f) / tops - 0.5f) * 0.6f + rnd.Range(-0.05f, 0.05f) * width;
            // This centre puts the top of every big puff exactly at baseY - height, whatever its
            // radius.
            circles.Add((x, baseY - height + r, r));
        }
        using var blob = Blob(circles);
        using var cut = Rect(cx - width, baseY, width * 2, height * 2);
        // Op returns null when the path operation fails, and the uncut shape then stands in. It
        // has to be a copy, because blob is disposed when the method returns. The caller owns the
        // result and must dispose it.
        return blob.Op(cut, SKPathOp.Difference) ?? new SKPath(blob);
    }

    /// <summary>
    /// Draws a skyline as a sum of sine waves. Entries of waves and weights belong together by
    /// index, so weights needs at least as many. Whole numbers in waves make the heights at x = 0
    /// and x = w equal, while the random phases vary the shape without breaking that match.
    /// </summary>
    private static void Range(SKCanvas c, float w, float h, float baseY, float amplitude, int[] waves, float[] weights, SKColor color, ArtRandom rnd)
    {
        var phases = waves.Select(_ => rnd.Range(0, MathF.Tau)).ToArray();
        using var p = Build(b =>
        {
            b.MoveTo(0, h);
            // Steps of 4 land exactly on the right edge for the 2048-wide sky, so the last point
            // closes the tile at the matching height.
            for (int x = 0; x <= (int)w; x += 4)
            {
                float y = 0;
                for (int k = 0; k < waves.Length; k++)
                    y += weights[k] * MathF.Sin(MathF.Tau * waves[k] * x / w + phases[k]);
                // Sharpen crests a little so the silhouette reads as peaks, not waves.
                b.LineTo(x, baseY - amplitude * (y + 0.25f * MathF.Abs(y)));
            }
            b.LineTo(w, h);
            b.Close();
        });
        var b = p.Bounds;
        // Fades the colour towards the haze at the bottom, so the range looks fainter near its
        // foot.
        using var fill = Linear(0, b.Top, 0, h, [color, Mix(color, Palette.SkyHaze, 0.6f)]);
        c.DrawPath(p, fill);
    }

    // ---- ground textures ----

    /// <summary>Draws <paramref name="paint"/> at the nine wrapped copies that touch a w×h tile.</summary>
    private static void Wrapped(SKCanvas c, float w, float h, float x, float y, float reach, Action paint)
    {
        // Runs paint once for each copy whose square of half-width reach touches the tile. With w
        // = 256, x = 250 and reach 20, the copy at -6 is kept and the one at 506 skipped. The
        // canvas is shifted, so paint must draw at the plain x and y. It can run several times, so
        // random values have to be chosen beforehand, and reach must cover everything it draws.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                float px = x + dx * w, py = y + dy * h;
                if (px + reach < 0 || px - reach > w || py + reach < 0 || py - reach > h) continue;
                c.Save();
                c.Translate(dx * w, dy * h);
                paint();
                c.Restore();
            }
    }

    private static void Ground(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        var rnd = a.Random;
        c.Clear(Palette.Grass);
        for (int i = 0; i < 70; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, h), r = rnd.Range(8, 30);
            // About 15 percent of the patches are earth at a fixed strength; the rest split evenly
            // between light and dark grass.
            var col = rnd.Next() < 0.15f
                ? Alpha(Palette.Earth, 0.35f)
                : Alpha(rnd.Next() < 0.5f ? Palette.GrassLight : Palette.GrassDark, rnd.Range(0.18f, 0.4f));
            Wrapped(c, w, h, x, y, r, () =>
            {
                using var p = Radial(x, y, r, [col, Alpha(col, 0)]);
                c.DrawCircle(x, y, r, p);
            });
        }
        for (int i = 0; i < 500; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, h);
            var col = Alpha(rnd.Next() < 0.5f ? Palette.LeafLight : Palette.GrassDark, 0.5f);
            float dx = rnd.Range(-1.5f, 1.5f);
            // A blade rises 3 and leans at most 1.5, so a reach of 4 covers it with its line
            // width.
            Wrapped(c, w, h, x, y, 4, () => Line(c, x, y, x + dx, y - 3, col, 1));
        }
    }

    private static void Meadow(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        var rnd = a.Random;
        c.Clear(Palette.Grass);
        // Large soft patches first, then tufts, then a sprinkle of flowers.
        for (int i = 0; i < 60; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, h), r = rnd.Range(25, 80);
            var col = Alpha(rnd.Next() < 0.5f ? Palette.GrassLight : Palette.GrassDark, rnd.Range(0.2f, 0.45f));
            Wrapped(c, w, h, x, y, r, () =>
            {
                using var p = Radial(x, y, r, [col, Alpha(col, 0)]);
                c.DrawCircle(x, y, r, p);
            });
        }
        for (int i = 0; i < 1400; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, h);
            var col = Alpha(rnd.Next() < 0.5f ? Palette.LeafLight : Palette.LeafDark, rnd.Range(0.35f, 0.7f));
            float dx = rnd.Range(-2, 2), len = rnd.Range(2, 5);
            // Two blades with opposite lean make a tuft. The longest is 5 plus half the line
            // width, which fits within the reach of 6.
            Wrapped(c, w, h, x, y, 6, () =>
            {
                Line(c, x, y, x + dx, y - len, col, 1.2f);
                Line(c, x + 1, y, x + 1 - dx, y - len * 0.8f, col, 1.2f);
            });
        }
        SKColor[] flowers = [Palette.White, Palette.Flower, Palette.Blossom];
        for (int i = 0; i < 160; i++)
        {
            float x = rnd.Range(0, w), y = rnd.Range(0, h);
            var col = flowers[rnd.Int(0, flowers.Length)];
            // none
            Wrapped(c, w, h, x, y, 3, () => FillCircle(c, x, y, 1.4f, col));
        }
    }

    // ---- track ----
    private static void Rail(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H, mid = w / 2;
        var rnd = a.Random;
        // Ballast bed with sloping shoulders that fade out into the ground.
        using (var bed = Linear(0, 0, w, 0,
                   [Alpha(Palette.Ballast, 0), Darker(Palette.Ballast, 0.12f), Palette.Ballast, Lighter(Palette.Ballast, 0.1f), Palette.Ballast, Darker(Palette.Ballast, 0.12f), Alpha(Palette.Ballast, 0)],
                   [0f, 0.1f, 0.22f, 0.5f, 0.78f, 0.9f, 1f]))
            c.DrawRect(0, 0, w, h, bed);
        for (int i = 0; i < 2600; i++)
        {
            float x = rnd.Range(0.35f, w - 0.35f), y = rnd.Range(0, h), r = rnd.Range(0.03f, 0.07f);
            // Distance to the nearer side sets how solid a stone is: about 0.08 at 0.35 from the
            // side, rising to 0.75 from 0.8 inwards. This follows the fading shoulders of the bed.
            float edge = MathF.Min(x, w - x);
            float alpha = Math.Clamp((edge - 0.3f) / 0.5f, 0, 1) * 0.75f;
            var col = Alpha(rnd.Next() < 0.5f ? Lighter(Palette.Ballast, 0.35f) : Darker(Palette.Ballast, 0.25f), alpha);
            // Copies go up and down only, because the picture repeats along the track while its
            // sides fade out.
            for (int copy = -1; copy <= 1; copy++)
                FillCircle(c, x, y + copy * h, r, col);
        }

        float gauge = 1.8f, sleeperLength = 3.3f, sleeperWidth = 0.55f;
        const int sleepers = 3;
        for (int i = 0; i < sleepers; i++)
        {
            // Half a step is left at each end, so spacing stays even across a join. For a height
            // of 10 the sleepers lie at about 1.67, 5 and 8.33.
            float y = (i + 0.5f) * h / sleepers;
            using var shadow = Round(mid - sleeperLength / 2, y - sleeperWidth / 2, sleeperLength, sleeperWidth, 0.08f);
            Shadow(c, shadow, 0.06f, Alpha(Palette.Ink, 0.35f), 0.05f, 0.06f);
            using var sleeper = Round(mid - sleeperLength / 2, y - sleeperWidth / 2, sleeperLength, sleeperWidth, 0.08f);
            Shape(c, sleeper, Palette.ConcreteLight, 0.03f, 0.1f);
            // Rail clips and base plates on each sleeper.
            foreach (float rx in new[] { mid - gauge / 2, mid + gauge / 2 })
            {
                using var plate = Round(rx - 0.2f, y - 0.18f, 0.4f, 0.36f, 0.04f);
                Shape(c, plate, Palette.SteelDark, 0.02f);
            }
        }
        foreach (float rx in new[] { mid - gauge / 2, mid + gauge / 2 })
        {
            // Rails come last, so they lie over sleepers and plates, and run the full height to
            // join without a gap.
            using var foot = Rect(rx - 0.11f, 0, 0.22f, h);
            Fill(c, foot, Alpha(Palette.SteelDark, 0.8f));
            using var head = Rect(rx - 0.065f, 0, 0.13f, h);
            using var shine = Linear(rx - 0.065f, 0, rx + 0.065f, 0, [Palette.Steel, Palette.White, Lighter(Palette.Steel, 0.3f), Palette.SteelDark], [0f, 0.35f, 0.65f, 1f]);
            c.DrawPath(head, shine);
        }
    }

    private static void Rope(SKCanvas c, ArtContext a)
    {
        float w = a.W;
        float top = 0.12f, sag = 1.05f, contact = 1.78f;
        // A parabola with t running from -1 to 1 across the span. The wire is at 0.12 on both
        // ends, where neighbouring spans meet, and hangs to 1.17 in the middle, still above the
        // contact wire at 1.78.
        float Messenger(float x) { float t = (x - w / 2) / (w / 2); return top + sag * (1 - t * t); }
        using var messenger = Build(b =>
        {
            b.MoveTo(0, Messenger(0));
            // The small tolerance lets the last step reach the right end even if the added steps
            // come out slightly over w.
            for (float x = 0.5f; x <= w + 0.01f; x += 0.5f) b.LineTo(x, Messenger(x));
        });
        Stroke(c, messenger, Palette.Wire, 0.07f);
        // Starting half a step in keeps the droppers 5 apart across the join of two spans. A width
        // of 50 gives ten, from 2.5 to 47.5.
        for (float x = 2.5f; x < w; x += 5f)
        {
            float y0 = Messenger(x);
            Line(c, x, y0, x, contact, Alpha(Palette.Wire, 0.9f), 0.04f);
            FillCircle(c, x, y0, 0.06f, Palette.Iron);
            FillCircle(c, x, contact, 0.06f, Palette.Iron);
        }
        Line(c, 0, contact, w, contact, Palette.Wire, 0.08f);
        Line(c, 0, contact - 0.02f, w, contact - 0.02f, Alpha(Palette.SteelDark, 0.6f), 0.02f);
    }

    private static void Pillar(SKCanvas c, ArtContext a)
    {
        float h = a.H;
        float left = 0.12f, right = 0.58f, topY = 0.6f;
        var steel = new SKColor(0x7E, 0x8C, 0x88);
        // Concrete footing.
        using (var foot = Round(0.02f, h - 0.9f, 0.68f, 0.9f, 0.06f)) Shape(c, foot, Palette.Concrete, 0.04f);
        // Lattice mast: two chords with zigzag bracing.
        using (var back = Draw.Poly(left, h - 0.9f, left + 0.05f, topY, right - 0.05f, topY, right, h - 0.9f)) Cylinder(c, back, steel, 0.03f);
        Line(c, left + 0.04f, topY, left + 0.04f, h - 0.9f, Darker(steel, 0.2f), 0.08f);
        Line(c, right - 0.04f, topY, right - 0.04f, h - 0.9f, Darker(steel, 0.2f), 0.08f);
        bool toRight = true;
        // Each brace starts on the chord where the last one ended, which makes the zigzag. With a
        // height of 14 the last starts at 12.6 and ends at 13.1, the top of the footing.
        for (float y = topY; y < h - 1.2f; y += 0.5f)
        {
            Line(c, toRight ? left + 0.04f : right - 0.04f, y, toRight ? right - 0.04f : left + 0.04f, y + 0.5f, Darker(steel, 0.35f), 0.045f);
            toRight = !toRight;
        }
        Line(c, left + 0.06f, topY, left + 0.06f, h - 0.9f, Lighter(steel, 0.35f), 0.02f);
        // Cantilever: a horizontal tube and a diagonal stay out to the contact wire.
        float armY = 1.7f, endX = 1.93f;
        // The arms end at endX, close to the right edge of the 2-wide picture, so moving it
        // outwards would soon cut them off.
        Line(c, right, topY + 0.15f, endX - 0.1f, armY - 0.05f, Palette.SteelDark, 0.07f);
        Line(c, right, armY + 0.55f, endX, armY + 0.55f, Palette.SteelDark, 0.08f);
        Line(c, right, armY + 0.55f, endX - 0.15f, armY, Palette.SteelDark, 0.05f);
        // Insulators where the arms meet the mast.
        foreach (var (x, y) in new[] { (right + 0.22f, topY + 0.28f), (right + 0.22f, armY + 0.55f) })
            for (int k = -1; k <= 1; k++)
            {
                // Three discs 0.08 apart make one insulator. They are drawn after the arms so that
                // they sit around them.
                using var disc = Oval(x + k * 0.08f, y, 0.035f, 0.1f);
                Shape(c, disc, new SKColor(0x9A, 0x5A, 0x3A), 0.015f);
            }
        // Register arm and clamp hanging down to the wire.
        Line(c, endX - 0.05f, armY + 0.55f, endX - 0.05f, armY + 1.05f, Palette.Iron, 0.05f);
        FillCircle(c, endX - 0.05f, armY + 1.05f, 0.07f, Palette.Iron);
        // Mast cap.
        using (var cap = Round(left - 0.04f, topY - 0.12f, right - left + 0.08f, 0.16f, 0.04f)) Shape(c, cap, steel, 0.03f);
    }

    private static void Signal(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H, mid = w / 2;
        // Base, mast and a small ladder.
        using (var basePlate = Round(mid - 0.45f, h - 0.35f, 0.9f, 0.35f, 0.05f)) Shape(c, basePlate, Palette.Concrete, 0.03f);
        // The mast begins at 2.5, slightly above the housing's lower edge at 2.65, so the housing
        // painted later hides the joint. It ends at h - 0.35, on top of the base.
        using (var mast = Rect(mid - 0.09f, 2.5f, 0.18f, h - 2.85f)) Cylinder(c, mast, Palette.Steel, 0.02f);
        for (int i = 0; i < 6; i++)
        {
            using var stripe = Rect(mid - 0.09f, 4.2f + i * 0.55f, 0.18f, 0.28f);
            Fill(c, stripe, Alpha(Palette.White, 0.55f));
        }
        // Lamp housing with two dark lenses behind hoods.
        using (var plate = Round(0.1f, 0.2f, w - 0.2f, 2.45f, 0.3f))
        {
            Shadow(c, plate, 0.05f, Alpha(Palette.Ink, 0.4f), 0.03f, 0.05f);
            Shape(c, plate, new SKColor(0x2A, 0x2E, 0x34), 0.03f, 0.2f);
            Stroke(c, plate, Alpha(Palette.White, 0.7f), 0.04f);
        }
        // Uses the public lamp constants, so code that places a lit lamp by them stays in step
        // with the lenses. The centres are 1.05 apart and the rings 0.42 in radius, which leaves a
        // gap of 0.21 between them.
        foreach (float y in new[] { SignalRedLampY, SignalGreenLampY })
        {
            using (var ring = Circle(mid, y, 0.42f)) Shape(c, ring, Palette.Iron, 0.02f);
            // The gradient's centre is shifted up and to the left, which gives the dark glass a
            // faint highlight there.
            using var lens = Radial(mid - 0.1f, y - 0.12f, 0.38f, [new SKColor(0x4A, 0x50, 0x58), new SKColor(0x14, 0x16, 0x1A)]);
            c.DrawCircle(mid, y, 0.34f, lens);
            using var hood = Arc(mid, y, 0.46f, 190, 160);
            Stroke(c, hood, new SKColor(0x1A, 0x1C, 0x20), 0.12f);
        }
    }
}
