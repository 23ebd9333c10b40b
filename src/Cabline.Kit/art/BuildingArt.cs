/*
 * Paints five buildings as vector drawings and supplies the windows, doors, roofs and brickwork
 * they are put together from. Pieces only pairs names and sizes with painters; ArtKit.Render calls
 * a painter later, on a cleared canvas already scaled to scene units. There y grows downwards and
 * a.H is the ground line, so a ridge has a smaller y than its eave. Each painter works from back
 * to front, and later shapes hide the edges of earlier ones, so the order of calls matters. The
 * class keeps no state, which lets several workers paint at once.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>Houses, farm buildings and the windmill, front elevations standing on the bottom edge.</summary>
internal static class BuildingArt
{
    public static IEnumerable<ArtPiece> Pieces()
    {
        // The numbers are width and height in scene units, then pixels per unit: this one becomes
        // 360 × 320 pixels, the windmill 320 × 512. The painters use fixed coordinates within
        // these sizes, so a new size needs new numbers in the painter too, while the density can
        // change alone.
        yield return ArtPiece.World("house_small", 9, 8, 40, SmallHouse);
        yield return ArtPiece.World("house_two_storey", 10, 11, 40, TwoStoreyHouse);
        yield return ArtPiece.World("shed", 8, 5, 40, Shed);
        yield return ArtPiece.World("farmhouse", 14, 10, 40, Farmhouse);
        yield return ArtPiece.World("windmill", 10, 16, 32, Windmill);
    }

    // ---- parts shared with the stations ----

    /// <summary>A window with frame, glass glint, cross bars and a sill.</summary>
    public static void Window(SKCanvas c, float x, float y, float w, float h, SKColor frame, bool lit = false, bool bars = true)
    {
        using var glass = Rect(x, y, w, h);
        if (lit) Vertical(c, glass, Palette.WindowLit, Darker(Palette.WindowLit, 0.2f));
        else Vertical(c, glass, Lighter(Palette.Glass, 0.2f), Palette.GlassDark);
        if (!lit)
        {
            // The glint is a slanted band whose foot runs from x - 0.25w to x + 0.05w, partly
            // outside the pane, so it is clipped to the glass. The clip must be gone before the
            // frame and sill are drawn, as they reach past the pane.
            c.Save();
            c.ClipPath(glass, SKClipOperation.Intersect, true);
            using var glint = Draw.Poly(x + w * 0.15f, y, x + w * 0.45f, y, x + w * 0.05f, y + h, x - w * 0.25f, y + h);
            Fill(c, glint, Alpha(SKColors.White, 0.3f));
            c.Restore();
        }
        // Bars, frame and sill scale with the shorter side: a 1.4 × 1.3 window gives t = 0.117, a
        // frame stroke of about 0.16 and a sill standing out about 0.18 on either side.
        float t = Math.Min(w, h) * 0.09f;
        if (bars)
        {
            Line(c, x + w / 2, y, x + w / 2, y + h, frame, t);
            Line(c, x, y + h * 0.45f, x + w, y + h * 0.45f, frame, t);
        }
        Stroke(c, glass, frame, t * 1.4f);
        using var sill = Rect(x - t * 1.5f, y + h, w + t * 3, t * 1.8f);
        Shape(c, sill, frame, 0.02f);
    }

    /// <summary>A panelled door with a knob.</summary>
    public static void Door(SKCanvas c, float x, float y, float w, float h, SKColor color)
    {
        using var door = Round(x, y, w, h, w * 0.06f);
        Shape(c, door, color, 0.05f);
        // Both panels are fractions of the door, so they fit whatever its size: the upper covers
        // 10 to 42 % of the height, the lower 52 to 90 %. The knob lies on the lower panel's edge
        // and is therefore drawn last.
        using var upper = Round(x + w * 0.18f, y + h * 0.1f, w * 0.64f, h * 0.32f, w * 0.04f);
        Stroke(c, upper, Darker(color, 0.3f), 0.04f);
        using var lower = Round(x + w * 0.18f, y + h * 0.52f, w * 0.64f, h * 0.38f, w * 0.04f);
        Stroke(c, lower, Darker(color, 0.3f), 0.04f);
        FillCircle(c, x + w * 0.8f, y + h * 0.55f, w * 0.06f, Palette.Gold);
    }

    /// <summary>A pitched roof (gable end seen from the front) with tile courses, overhanging the walls.</summary>
    public static SKPath GableRoof(SKCanvas c, float left, float right, float eave, float ridge, SKColor color)
    {
        // The ridge point is centred between the two ends. The caller owns the returned path and
        // must dispose it, even when it only wants the drawing.
        float mid = (left + right) / 2;
        var roof = Draw.Poly(left, eave, mid, ridge, right, eave);
        Shape(c, roof, color, 0.08f, 0.15f);
        c.Save();
        c.ClipPath(roof, SKClipOperation.Intersect, true);
        // The courses run the full width and the clip trims them to the slopes. Counting starts
        // one course below the ridge: ridge 0.5 and eave 3.9 give seven lines, from 0.95 to 3.65.
        for (float y = ridge + 0.45f; y < eave; y += 0.45f)
            Line(c, left, y, right, y, Alpha(Darker(color, 0.35f), 0.6f), 0.05f);
        c.Restore();
        Stroke(c, roof, Darker(color, 0.5f), 0.08f);
        return roof;
    }

    /// <summary>A roof seen from its long side: a trapezoid with tile courses.</summary>
    public static void LongRoof(SKCanvas c, float left, float right, float eave, float ridge, float inset, SKColor color)
    {
        // The inset shortens the ridge at both ends: 0.3 to 8.7 with inset 1.3 gives a ridge from
        // 1.6 to 7.4. It must stay below half the width, or the ridge's ends cross over.
        using var roof = Draw.Poly(left, eave, left + inset, ridge, right - inset, ridge, right, eave);
        Shape(c, roof, color, 0.08f, 0.15f);
        c.Save();
        c.ClipPath(roof, SKClipOperation.Intersect, true);
        for (float y = ridge + 0.42f; y < eave; y += 0.42f)
            Line(c, left, y, right, y, Alpha(Darker(color, 0.35f), 0.6f), 0.05f);
        // These faint joints lean 0.1 to the left on their way down; the clip cuts off those that
        // fall outside the sloping ends.
        for (float x = left + 0.5f; x < right; x += 0.6f)
            Line(c, x, ridge, x - 0.1f, eave, Alpha(Darker(color, 0.25f), 0.25f), 0.04f);
        c.Restore();
        Stroke(c, roof, Darker(color, 0.5f), 0.08f);
    }

    /// <summary>
    /// Top is the smaller y. The callers paint the chimney before the roof and let its bottom end
    /// below the roof's upper edge, so the roof hides the foot.
    /// </summary>
    public static void Chimney(SKCanvas c, float x, float top, float bottom, float w)
    {
        using var stack = Rect(x, top, w, bottom - top);
        Shape(c, stack, Palette.Brick, 0.05f);
        using var cap = Rect(x - 0.1f, top - 0.15f, w + 0.2f, 0.2f);
        Shape(c, cap, Palette.ConcreteDark, 0.04f);
    }

    /// <summary>Brick courses over a wall (clip it to the wall first).</summary>
    public static void BrickCourses(SKCanvas c, float left, float top, float right, float bottom, float course = 0.28f)
    {
        // Joints stand two courses apart and shift by one course in every second row, which gives
        // the brick bond: from left 0.8 they start at 0.8, then at 1.08. The course must be above
        // zero or the loops never end. A remainder at the bottom lower than one course gets no
        // upright joints; in the two-storey house the plinth covers it.
        var mortar = Alpha(Palette.Plaster, 0.35f);
        int row = 0;
        for (float y = top + course; y < bottom; y += course, row++)
        {
            Line(c, left, y, right, y, mortar, 0.03f);
            for (float x = left + (row % 2) * course; x < right; x += course * 2)
                Line(c, x, y - course, x, y, mortar, 0.03f);
        }
    }

    /// <summary>
    /// The plinth's top lies 0.35 above the ground. Doors that should stand on it must end there,
    /// as in the small house: 5.0 + 2.65 = 8 - 0.35.
    /// </summary>
    private static void Foundation(SKCanvas c, float left, float right, float bottom)
    {
        using var plinth = Rect(left, bottom - 0.35f, right - left, 0.35f);
        Shape(c, plinth, Palette.StoneDark, 0.04f);
    }

    private static void Shutters(SKCanvas c, float x, float y, float w, float h, SKColor color)
    {
        // Each shutter is 0.42w wide and leaves a gap of 0.03w to the window: the left one starts
        // at x - 0.45w, the right one at x + 1.03w. Neighbouring windows need that room between
        // them.
        foreach (float sx in new[] { x - w * 0.45f, x + w * 1.03f })
        {
            using var shutter = Rect(sx, y, w * 0.42f, h);
            Shape(c, shutter, color, 0.03f);
            for (float ly = y + h * 0.15f; ly < y + h; ly += h * 0.15f)
                Line(c, sx + 0.04f, ly, sx + w * 0.42f - 0.04f, ly, Darker(color, 0.3f), 0.03f);
        }
    }

    // ---- buildings ----
    private static void SmallHouse(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        TreeArt.GroundShadow(c, w / 2, h, w * 0.5f);
        Chimney(c, 6.3f, 0.5f, 3.2f, 0.7f);
        using (var wall = Rect(1, 3.6f, 7, h - 3.6f))
        {
            Shape(c, wall, Palette.Plaster, 0.07f, 0.08f);
            // The shade fades out from 3.6 to 4.4, but the roof drawn next reaches down to 3.9, so
            // only its lower part shows beneath the eave.
            using var eaveShade = Linear(0, 3.6f, 0, 4.4f, [Alpha(Palette.Ink, 0.25f), Alpha(Palette.Ink, 0)]);
            c.DrawRect(1, 3.6f, 7, 0.8f, eaveShade);
        }
        LongRoof(c, 0.3f, 8.7f, 3.9f, 1.2f, 1.3f, Palette.RoofRed);
        Foundation(c, 1, 8, h);
        Door(c, 4.0f, 5.0f, 1.1f, 2.65f, Palette.WoodRed);
        Window(c, 1.8f, 4.9f, 1.4f, 1.3f, Palette.White);
        Window(c, 5.8f, 4.9f, 1.4f, 1.3f, Palette.White);
        Shutters(c, 1.8f, 4.9f, 1.4f, 1.3f, Palette.RoofGreen);
        Shutters(c, 5.8f, 4.9f, 1.4f, 1.3f, Palette.RoofGreen);
        // Flower boxes.
        foreach (float x in new[] { 1.7f, 5.7f })
        {
            using var box = Rect(x, 6.35f, 1.6f, 0.3f);
            Shape(c, box, Palette.Wood, 0.03f);
            for (int i = 0; i < 5; i++) FillCircle(c, x + 0.2f + i * 0.3f, 6.3f, 0.12f, i % 2 == 0 ? Palette.Apple : Palette.Flower);
        }
        // This attic window lies within the roof's area, between 1.2 and 3.9, so it has to follow
        // LongRoof.
        Window(c, 3.9f, 2.3f, 1.2f, 1.0f, Palette.White);
    }

    private static void TwoStoreyHouse(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        TreeArt.GroundShadow(c, w / 2, h, w * 0.5f);
        Chimney(c, 1.6f, 0.6f, 3, 0.75f);
        using var wall = Rect(0.8f, 3.2f, 8.4f, h - 3.2f);
        Shape(c, wall, Palette.Brick, 0.07f, 0.1f);
        // Bricks and eave shade share one clip to the wall; it is lifted before the roof, which
        // overhangs the wall by 0.7 on both sides.
        c.Save();
        c.ClipPath(wall, SKClipOperation.Intersect, true);
        BrickCourses(c, 0.8f, 3.2f, 9.2f, h);
        using (var eaveShade = Linear(0, 3.2f, 0, 4, [Alpha(Palette.Ink, 0.3f), Alpha(Palette.Ink, 0)])) c.DrawRect(0.8f, 3.2f, 8.4f, 0.8f, eaveShade);
        c.Restore();
        LongRoof(c, 0.1f, 9.9f, 3.5f, 1.0f, 1.4f, Palette.RoofGrey);
        // Band course between the floors.
        using (var band = Rect(0.8f, 6.9f, 8.4f, 0.22f)) Shape(c, band, Palette.PlasterShade, 0.03f);
        Foundation(c, 0.8f, 9.2f, h);
        // The columns are 2.7 apart, with the middle one centred on x = 5. On the ground floor the
        // door takes that middle place, and the porch and step are centred on it too.
        foreach (float x in new[] { 1.6f, 4.3f, 7.0f })
            Window(c, x, 4.3f, 1.4f, 1.8f, Palette.White);
        Window(c, 1.6f, 7.9f, 1.4f, 1.8f, Palette.White);
        Window(c, 7.0f, 7.9f, 1.4f, 1.8f, Palette.White);
        Door(c, 4.45f, 7.8f, 1.1f, 2.85f, Palette.SignBlue);
        using (var porch = Draw.Poly(4.0f, 7.75f, 5.0f, 7.15f, 6.0f, 7.75f)) Shape(c, porch, Palette.RoofGrey, 0.04f);
        using (var step = Rect(4.2f, h - 0.35f, 1.6f, 0.35f)) Shape(c, step, Palette.Concrete, 0.03f);
    }

    private static void Shed(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        TreeArt.GroundShadow(c, w / 2, h, w * 0.5f);
        using var wall = Rect(0.7f, 1.6f, 6.6f, h - 1.6f);
        Shape(c, wall, Palette.WoodRed, 0.06f, 0.1f);
        c.Save();
        c.ClipPath(wall, SKClipOperation.Intersect, true);
        for (float x = 0.7f; x < 7.3f; x += 0.45f) Line(c, x, 1.6f, x, h, Alpha(Darker(Palette.WoodRed, 0.4f), 0.6f), 0.04f);
        c.Restore();
        // Corrugated roof, a little ragged.
        using (var roof = Draw.Poly(0.2f, 1.9f, 0.5f, 0.6f, 7.5f, 0.9f, 7.8f, 2.0f))
        {
            Shape(c, roof, Palette.Steel, 0.06f, 0.2f);
            c.Save();
            c.ClipPath(roof, SKClipOperation.Intersect, true);
            // The ribs start above the roof and end below it, at 0.4 and 2.1, so that they cross
            // it wholly despite its uneven corners; the clip removes the rest.
            for (float x = 0.3f; x < 7.9f; x += 0.3f) Line(c, x, 0.4f, x - 0.1f, 2.1f, Alpha(Palette.SteelDark, 0.45f), 0.06f);
            c.Restore();
        }
        // Double doors with a cross brace, and a small window.
        using (var doors = Rect(2.6f, 2.3f, 2.6f, h - 2.3f)) Shape(c, doors, Lighter(Palette.WoodRed, 0.1f), 0.05f);
        Line(c, 3.9f, 2.3f, 3.9f, h, Darker(Palette.WoodRed, 0.5f), 0.06f);
        // The two leaves meet at 3.9 and are 1.3 wide each. Each gets a single diagonal falling to
        // the right, then a frame over the diagonal's ends, set in by 0.05.
        foreach (float x in new[] { 2.6f, 3.9f })
        {
            Line(c, x + 0.1f, 2.4f, x + 1.2f, h - 0.1f, Palette.Plaster, 0.12f);
            using var frame = Rect(x + 0.05f, 2.35f, 1.2f, h - 2.4f);
            Stroke(c, frame, Palette.Plaster, 0.1f);
        }
        Window(c, 5.7f, 2.5f, 1.0f, 0.9f, Palette.Plaster);
    }

    private static void Farmhouse(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        TreeArt.GroundShadow(c, w / 2, h, w * 0.52f);
        // Barn wing on the right.
        using (var barn = Rect(8.3f, 4.2f, 5.2f, h - 4.2f))
        {
            Shape(c, barn, Palette.Wood, 0.06f, 0.1f);
            c.Save();
            c.ClipPath(barn, SKClipOperation.Intersect, true);
            for (float x = 8.3f; x < 13.5f; x += 0.4f) Line(c, x, 4.2f, x, h, Alpha(Palette.WoodDark, 0.6f), 0.04f);
            c.Restore();
        }
        // The barn's roof reaches left to 7.9, behind the main house, whose wall ends at 8.4. The
        // barn must therefore be finished before the house is painted.
        LongRoof(c, 7.9f, 13.9f, 4.5f, 2.6f, 0.8f, Palette.RoofDark);
        using (var loft = Round(9.8f, 5.6f, 2.2f, h - 5.6f, 0.9f)) Shape(c, loft, Palette.WoodDark, 0.05f);
        Line(c, 10.9f, 5.8f, 10.9f, h, Darker(Palette.WoodDark, 0.4f), 0.06f);
        // Main house: plaster with timber framing.
        Chimney(c, 5.6f, 0.8f, 2.8f, 0.75f);
        using var wall = Rect(0.6f, 3.6f, 7.8f, h - 3.6f);
        Shape(c, wall, Palette.Plaster, 0.07f, 0.08f);
        var beam = Palette.WoodDark;
        // The outer posts lie 0.1 inside the wall's edges, about half their stroke of 0.22, so
        // they end flush with the wall. Post and brace tops begin above 3.9, where the gable roof
        // covers them.
        foreach (float x in new[] { 0.7f, 2.9f, 5.3f, 8.3f }) Line(c, x, 3.6f, x, h, beam, 0.22f);
        Line(c, 0.6f, 6.6f, 8.4f, 6.6f, beam, 0.22f);
        Line(c, 0.7f, 6.6f, 2.9f, 3.8f, beam, 0.16f);
        Line(c, 5.3f, 3.8f, 8.3f, 6.6f, beam, 0.16f);
        // Only the drawing is wanted here, so the returned path is released at once. The window
        // after it sits in the gable and must come later.
        GableRoof(c, 0.0f, 9.0f, 3.9f, 0.5f, Palette.RoofRed).Dispose();
        Window(c, 4.0f, 1.8f, 1.0f, 1.2f, Palette.White);
        Window(c, 1.3f, 4.4f, 1.2f, 1.4f, Palette.White);
        Window(c, 3.4f, 4.4f, 1.2f, 1.4f, Palette.White);
        Window(c, 6.0f, 4.4f, 1.4f, 1.4f, Palette.White);
        Window(c, 1.3f, 7.4f, 1.2f, 1.3f, Palette.White);
        Door(c, 3.7f, 7.1f, 1.2f, 2.6f, Palette.WoodRed);
        Window(c, 6.0f, 7.4f, 1.4f, 1.3f, Palette.White);
        // One plinth runs under both house and barn. Coming last, it also covers the feet of the
        // posts and of both doors.
        Foundation(c, 0.6f, 13.5f, h);
    }

    private static void Windmill(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H, mid = w / 2;
        TreeArt.GroundShadow(c, mid, h, 3.2f);
        // Tapering tower.
        using var tower = Draw.Poly(mid - 2.8f, h, mid - 1.6f, 5.4f, mid + 1.6f, 5.4f, mid + 2.8f, h);
        Shape(c, tower, Palette.Plaster, 0.08f, 0.1f);
        c.Save();
        c.ClipPath(tower, SKClipOperation.Intersect, true);
        // The shade darkens towards the right edge to make the tower look round. Its rectangle is
        // wider than the tapering wall and runs past the ground, so it relies on the clip.
        using (var side = Linear(mid, 0, mid + 2.8f, 0, [Alpha(Palette.Ink, 0), Alpha(Palette.Ink, 0.2f)])) c.DrawRect(mid, 5.4f, 2.8f, h, side);
        c.Restore();
        using (var gallery = Rect(mid - 2.5f, 9.5f, 5, 0.3f)) Shape(c, gallery, Palette.WoodDark, 0.04f);
        for (float x = mid - 2.4f; x <= mid + 2.4f; x += 0.6f) Line(c, x, 8.8f, x, 9.5f, Palette.WoodDark, 0.06f);
        Line(c, mid - 2.5f, 8.8f, mid + 2.5f, 8.8f, Palette.WoodDark, 0.08f);
        Door(c, mid - 0.6f, h - 2.4f, 1.2f, 2.4f, Palette.RoofGreen);
        Window(c, mid - 0.4f, 6.4f, 0.8f, 1.0f, Palette.White, bars: false);
        Window(c, mid - 0.45f, 10.7f, 0.9f, 1.0f, Palette.White, bars: false);
        // Cap.
        using (var cap = Build(b =>
               {
                   // The cap's base is 4 wide at y = 5.6, the tower's top 3.2 wide at 5.4, so the
                   // cap hides the tower's upper edge.
                   b.MoveTo(mid - 2.0f, 5.6f);
                   b.QuadTo(mid - 1.9f, 3.4f, mid, 3.2f);
                   b.QuadTo(mid + 1.9f, 3.4f, mid + 2.0f, 5.6f);
                   b.Close();
               }))
            Shape(c, cap, Palette.RoofRed, 0.07f);
        // Four lattice sails, turned a little off the cross so they look like they're turning.
        float hubX = mid, hubY = 4.6f, len = 4.3f;
        for (int i = 0; i < 4; i++)
        {
            // The sails stand a quarter turn apart, starting at 45° plus 0.18 radians, about 55°.
            // The farthest lattice corner is about 4.43 from the hub, less than the 4.6 up to the
            // picture's top, so no angle cuts a sail off; a longer len soon would.
            float ang = MathF.PI / 4 + 0.18f + i * MathF.PI / 2;
            c.Save();
            // Moving to the hub before turning makes each sail a drawing along the x axis from 0
            // to len. Restore at the end keeps the turns from adding up.
            c.Translate(hubX, hubY);
            c.RotateRadians(ang);
            Line(c, 0, 0, len, 0, Palette.WoodDark, 0.22f);
            using var sail = Rect(0.9f, 0.1f, len - 1.0f, 0.95f);
            Fill(c, sail, Alpha(Palette.Paper, 0.85f));
            for (float x = 0.9f; x <= len; x += 0.55f) Line(c, x, 0.1f, x, 1.05f, Palette.WoodDark, 0.06f);
            Line(c, 0.9f, 1.05f, len, 1.05f, Palette.WoodDark, 0.08f);
            Line(c, 0.9f, 0.58f, len, 0.58f, Alpha(Palette.WoodDark, 0.6f), 0.04f);
            c.Restore();
        }
        // The hub comes last because it covers the point where the four spars meet.
        FillCircle(c, hubX, hubY, 0.38f, Palette.Iron);
        FillCircle(c, hubX - 0.1f, hubY - 0.1f, 0.12f, Palette.SteelDark);
    }
}
