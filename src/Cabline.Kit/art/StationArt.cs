/*
 * Paints the three station buildings, the shelter opposite and the approach sign, working in world
 * units with y growing downwards. Pieces yields each building and the shelter twice, with a flag
 * that changes the wording on the signs and nothing else. A building painter takes its size from
 * the ArtContext, works out the floor line, and draws from back to front: structure, canopy or
 * screen, furniture and people, then the platform. The shared helpers stand their objects on a
 * ground value, for which the callers pass that floor. They keep no state between calls, so the
 * order of calls alone decides what covers what.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>The three station buildings, the shelter across the line and the approach sign.</summary>
internal static class StationArt
{
    /// <summary>
    /// Taken off the picture height to get the floor: a height of 16 gives 14.6. Posts, doors and
    /// people follow this value, but canopies, windows and roofs sit at fixed heights and would
    /// have to be moved by hand.
    /// </summary>
    private const float PlatformHeight = 1.4f;

    /// <summary>Ends the name of a picture's English variant ("station1_en").</summary>
    public const string EnglishSuffix = "_en";

    /// <summary>
    /// The picture's size is given here, while the painters use fixed x positions laid out for it,
    /// such as 30 for the middle of a 60 wide station. A new width needs new positions in the
    /// painter as well.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.World("station1", 60, 16, 32, (c, a) => ModernStation(c, a, english: false));
        yield return ArtPiece.World("station2", 60, 16, 32, (c, a) => BrickStation(c, a, english: false));
        yield return ArtPiece.World("station3", 60, 16, 32, (c, a) => GrandStation(c, a, english: false));
        yield return ArtPiece.World("station_opposite", 20, 8, 32, (c, a) => Shelter(c, a, english: false));
        // The same buildings for a player who reads the game in English: their signs carry the Latin names only.
        yield return ArtPiece.World("station1" + EnglishSuffix, 60, 16, 32, (c, a) => ModernStation(c, a, english: true));
        // Name and size follow the first set exactly, apart from the suffix, so a variant fits
        // wherever its counterpart does.
        yield return ArtPiece.World("station2" + EnglishSuffix, 60, 16, 32, (c, a) => BrickStation(c, a, english: true));
        yield return ArtPiece.World("station3" + EnglishSuffix, 60, 16, 32, (c, a) => GrandStation(c, a, english: true));
        yield return ArtPiece.World("station_opposite" + EnglishSuffix, 20, 8, 32, (c, a) => Shelter(c, a, english: true));
        // Has no English variant, because the sign is a pictogram without words.
        yield return ArtPiece.World("station_before", 4, 6, 50, ApproachSign);
    }

    // ---- shared parts ----
    private static void Platform(SKCanvas c, float w, float h)
    {
        // The same line the painters call floor. The face starts 0.3 below it and the surface is
        // 0.32 thick, so they overlap by 0.02 and no gap shows between them.
        float top = h - PlatformHeight;
        using (var face = Rect(0, top + 0.3f, w, PlatformHeight - 0.3f)) Shape(c, face, Palette.ConcreteDark, 0.05f, 0.1f);
        // Joints start one step in and stop before the right edge: a width of 60 gives 23 of them,
        // from 2.5 to 57.5.
        for (float x = 2.5f; x < w; x += 2.5f) Line(c, x, top + 0.35f, x, h, Alpha(Darker(Palette.ConcreteDark, 0.3f), 0.5f), 0.04f);
        using (var surface = Rect(0, top, w, 0.32f)) Shape(c, surface, Palette.ConcreteLight, 0.04f, 0.1f);
        FillRect(c, 0, top + 0.12f, w, 0.1f, Palette.SafetyYellow);
        // A soft shadow under the overhanging surface. The gradient and the rectangle both cover
        // top + 0.32 to top + 0.7, so it fades out fully before the rectangle ends.
        using var under = Linear(0, top + 0.32f, 0, top + 0.7f, [Alpha(Palette.Ink, 0.35f), Alpha(Palette.Ink, 0)]);
        c.DrawRect(0, top + 0.32f, w, 0.38f, under);
    }

    /// <summary>The station's name: Chinese characters large with the Latin name under, or the Latin name alone in English or without a CJK font.</summary>
    private static void NameBoard(SKCanvas c, ArtContext a, bool english, float cx, float cy, float w, float h, string chinese, string latin, SKColor board, SKColor ink)
    {
        // The position is the centre of the board, and insets, corners and letter sizes scale with
        // h, so a board can be resized without touching the text.
        using var plate = Round(cx - w / 2, cy - h / 2, w, h, h * 0.12f);
        Shadow(c, plate, 0.08f, Alpha(Palette.Ink, 0.4f), 0.06f, 0.1f);
        Shape(c, plate, board, 0.06f, 0.1f);
        using var inner = Round(cx - w / 2 + h * 0.08f, cy - h / 2 + h * 0.08f, w - h * 0.16f, h * 0.84f, h * 0.08f);
        Stroke(c, inner, Alpha(ink, 0.6f), h * 0.03f);
        // Chinese both draws and reports whether it could, so the call has to sit in the
        // condition, and && skips it for English. For a board 3 high the characters are asked for
        // at 1.56 with the Latin name at 0.51 below them; alone, the Latin name is centred at 1.2.
        if (!english && a.Chinese(c, chinese, cx, cy - h * 0.1f, h * 0.52f, ink, w * 0.85f))
            a.Text(c, latin, cx, cy + h * 0.36f, h * 0.17f, ink, maxWidth: w * 0.8f);
        else
            a.TextMiddle(c, latin, cx, cy, h * 0.4f, ink, maxWidth: w * 0.85f);
    }

    /// <summary>
    /// Scales the whole figure from height, with x as the centre line and ground as the soles of
    /// the feet.
    /// </summary>
    public static void Person(SKCanvas c, float x, float ground, float height, SKColor coat, bool bag = false)
    {
        float head = height * 0.12f;
        // Legs reach up to 0.45 of the height while the body comes down to 0.38, so drawing the
        // body afterwards hides where they join.
        Line(c, x - height * 0.05f, ground - height * 0.45f, x - height * 0.06f, ground, Palette.Ink, height * 0.07f);
        Line(c, x + height * 0.05f, ground - height * 0.45f, x + height * 0.06f, ground, Palette.Ink, height * 0.07f);
        using (var body = Round(x - height * 0.13f, ground - height * 0.82f, height * 0.26f, height * 0.44f, height * 0.1f)) Shape(c, body, coat, 0.03f);
        // The head's centre is at 0.916 of the height and its radius is 0.12, so the figure ends
        // slightly above the height asked for: 1.8 gives about 1.86.
        using (var face = Circle(x, ground - height * 0.82f - head * 0.8f, head)) Shape(c, face, new SKColor(0xEA, 0xBE, 0x96), 0.03f);
        // The arc's box matches the head circle, and a sweep of 180 from the left side runs over
        // the top, so the hair covers the upper half.
        using (var hair = Build(b => b.AddArc(new SKRect(x - head, ground - height * 0.82f - head * 1.8f, x + head, ground - height * 0.82f + head * 0.2f), 180, 180)))
            Fill(c, hair, Palette.BarkDark);
        if (bag)
        {
            // Starts at 0.14 of the height to the right, just clear of the body's edge at 0.13,
            // and ends 0.02 above the ground.
            using var case1 = Round(x + height * 0.14f, ground - height * 0.32f, height * 0.2f, height * 0.3f, height * 0.04f);
            Shape(c, case1, Palette.SignBlue, 0.03f);
        }
    }

    private static void Bench(SKCanvas c, float x, float ground, float w)
    {
        // Here x is the left end of the bench, unlike Person and Lamp, where it is the centre.
        Line(c, x + 0.15f, ground, x + 0.15f, ground - 0.5f, Palette.Iron, 0.08f);
        Line(c, x + w - 0.15f, ground, x + w - 0.15f, ground - 0.5f, Palette.Iron, 0.08f);
        using (var seat = Round(x, ground - 0.55f, w, 0.14f, 0.04f)) Shape(c, seat, Palette.Wood, 0.03f);
        using (var back = Round(x, ground - 1.05f, w, 0.28f, 0.04f)) Shape(c, back, Palette.Wood, 0.03f);
        Line(c, x + 0.15f, ground - 0.55f, x + 0.15f, ground - 1.05f, Palette.Iron, 0.06f);
        Line(c, x + w - 0.15f, ground - 0.55f, x + w - 0.15f, ground - 1.05f, Palette.Iron, 0.06f);
    }

    private static void Lamp(SKCanvas c, float x, float ground, float height, SKColor post)
    {
        // The height is that of the pole; the head adds another 0.3 on top. The lit strip begins
        // exactly where the head ends, 0.02 below the pole's top.
        using (var pole = Rect(x - 0.07f, ground - height, 0.14f, height)) Cylinder(c, pole, post, 0.02f);
        using (var head = Round(x - 0.35f, ground - height - 0.3f, 0.7f, 0.32f, 0.12f)) Shape(c, head, post, 0.03f);
        FillRect(c, x - 0.25f, ground - height + 0.02f, 0.5f, 0.08f, Palette.WindowLit);
    }

    private static void Clock(SKCanvas c, float cx, float cy, float r)
    {
        using (var face = Circle(cx, cy, r)) { Shape(c, face, Palette.Paper, r * 0.08f, 0.08f); Stroke(c, face, Palette.Ink, r * 0.12f); }
        for (int i = 0; i < 12; i++)
        {
            // Angles run clockwise from twelve, hence sine for x and minus cosine for y. For i = 3
            // the angle is a quarter turn and the mark lands on the right, at three.
            float ang = i * MathF.Tau / 12;
            Line(c, cx + MathF.Sin(ang) * r * 0.72f, cy - MathF.Cos(ang) * r * 0.72f, cx + MathF.Sin(ang) * r * 0.85f, cy - MathF.Cos(ang) * r * 0.85f, Palette.Ink, r * 0.06f);
        }
        // The hands are fixed, so every clock shows the same time. The diagonal one is about 0.49
        // of the radius long, the upright one 0.65.
        Line(c, cx, cy, cx + r * 0.35f, cy - r * 0.35f, Palette.Ink, r * 0.1f);
        Line(c, cx, cy, cx, cy - r * 0.65f, Palette.Ink, r * 0.07f);
    }

    // ---- station 1: glass and steel commuter station ----
    private static void ModernStation(SKCanvas c, ArtContext a, bool english)
    {
        float w = a.W, h = a.H, floor = h - PlatformHeight;
        var blue = Palette.Liveries[0].Band;
        // Glass curtain wall.
        using (var glass = Rect(6, 5, 48, floor - 5))
        {
            Vertical(c, glass, Lighter(Palette.Glass, 0.1f), Palette.GlassDark);
            c.Save();
            // The slanted glints run from about -2 to 60, so they are cut to the glass at 6 to 54.
            // The clip has to be lifted before the glazing bars, or the two outer ones would lose
            // half their width.
            c.ClipPath(glass, SKClipOperation.Intersect, true);
            for (float x = 2; x < 60; x += 7)
            {
                using var glint = Draw.Poly(x, 5, x + 2.2f, 5, x - 2, floor, x - 4.2f, floor);
                Fill(c, glint, Alpha(SKColors.White, 0.18f));
            }
            c.Restore();
            // The small margin on the limit keeps the bar on the right edge at 54, giving 25 in
            // all.
            for (float x = 6; x <= 54.01f; x += 2) Line(c, x, 5, x, floor, Palette.SteelDark, 0.12f);
        }
        using (var spandrel = Rect(6, 8.9f, 48, 0.7f)) Shape(c, spandrel, Palette.ConcreteLight, 0.05f);
        // Entrance.
        using (var entrance = Rect(26.5f, 10.2f, 7, floor - 10.2f)) Vertical(c, entrance, Palette.WindowLit, Darker(Palette.WindowLit, 0.15f));
        for (float x = 26.5f; x <= 33.6f; x += 1.75f) Line(c, x, 10.2f, x, floor, Palette.SteelDark, 0.1f);
        // Roof fascia with the blue line, and the tower with the name.
        using (var fascia = Rect(5, 4.1f, 50, 0.95f)) Shape(c, fascia, Palette.RoofGrey, 0.05f);
        FillRect(c, 5, 4.55f, 50, 0.22f, blue);
        using (var tower = Rect(24, 0.6f, 12, 3.6f)) Shape(c, tower, Palette.White, 0.06f, 0.08f);
        // The board covers 24.7 to 35.3 across and 0.9 to 3.9 down, leaving a white border inside
        // the tower drawn just before it.
        NameBoard(c, a, english, 30, 2.4f, 10.6f, 3.0f, "东山站", "DONGSHAN", Palette.White, blue);
        Clock(c, 39.5f, 2.4f, 0.9f);
        // Bridges the gap from the tower's side at 36 to the clock's rim at 38.6; moving the clock
        // means moving this too.
        Line(c, 36, 2.4f, 38.6f, 2.4f, Palette.SteelDark, 0.12f);
        // Canopy on slim posts over the platform.
        for (float x = 4; x < 57; x += 6.5f)
        {
            // Nine posts, from 4 to 56. They start at 10.6, within the canopy's depth, so the
            // canopy drawn next covers their tops.
            using var post = Rect(x - 0.12f, 10.6f, 0.24f, floor - 10.6f);
            Cylinder(c, post, Palette.Steel, 0.03f);
        }
        using (var canopy = Draw.Poly(1.5f, 10.2f, 58.5f, 10.2f, 58, 10.75f, 2, 10.75f)) Shape(c, canopy, Palette.ConcreteLight, 0.06f);
        FillRect(c, 1.5f, 10.2f, 57, 0.12f, blue);
        using (var shade = Linear(0, 10.75f, 0, 12, [Alpha(Palette.Ink, 0.3f), Alpha(Palette.Ink, 0)])) c.DrawRect(6, 10.75f, 48, 1.25f, shade);
        // Platform furniture and people.
        Bench(c, 10, floor, 2.2f);
        Bench(c, 45, floor, 2.2f);
        using (var vending = Round(20, floor - 2.2f, 1.3f, 2.2f, 0.1f)) Shape(c, vending, Palette.UiRed, 0.05f);
        FillRect(c, 20.2f, floor - 2.0f, 0.9f, 0.9f, Alpha(Palette.White, 0.85f));
        Person(c, 14, floor, 1.8f, Palette.UiGold);
        Person(c, 38, floor, 1.75f, Palette.UiGreen, bag: true);
        Person(c, 40, floor, 1.6f, Palette.UiRed);
        // Drawn after everything else, so its surface gives a clean edge to whatever ends at the
        // floor.
        Platform(c, w, h);
    }

    // ---- station 2: brick country station ----
    private static void BrickStation(SKCanvas c, ArtContext a, bool english)
    {
        float w = a.W, h = a.H, floor = h - PlatformHeight;
        var green = Palette.Liveries[1].Body;
        // Chimneys come before the wall and roof, which then cover any part of them that falls
        // behind.
        BuildingArt.Chimney(c, 16, 2.2f, 5, 1);
        BuildingArt.Chimney(c, 43, 2.2f, 5, 1);
        using var wall = Rect(12, 6.6f, 36, floor - 6.6f);
        Shape(c, wall, Palette.Brick, 0.07f, 0.08f);
        c.Save();
        // Keeps the brick pattern within the wall. It must be restored before the roof, which runs
        // from 10.5 to 49.5 and would be cut to the wall's 12 to 48.
        c.ClipPath(wall, SKClipOperation.Intersect, true);
        BuildingArt.BrickCourses(c, 12, 6.6f, 48, floor, 0.32f);
        c.Restore();
        BuildingArt.LongRoof(c, 10.5f, 49.5f, 7, 3.4f, 2.2f, Palette.RoofRed);
        // Central gable with a clock.
        using (var gableWall = Draw.Poly(25, 7, 30, 2.2f, 35, 7)) Shape(c, gableWall, Palette.Plaster, 0.05f);
        // The call paints the roof and also returns something disposable; nothing here uses it, so
        // it is released at once.
        BuildingArt.GableRoof(c, 24.2f, 35.8f, 7.2f, 1.5f, Palette.RoofDark).Dispose();
        using (var gableFill = Draw.Poly(25.5f, 6.8f, 30, 2.6f, 34.5f, 6.8f)) Shape(c, gableFill, Palette.Plaster, 0.05f);
        Clock(c, 30, 5.0f, 1.05f);
        // Arched windows and the double door.
        foreach (float x in new[] { 14.5f, 18.5f, 22.5f, 35.5f, 39.5f, 43.5f })
        {
            // Here x is the left edge of a window 2 wide. The inner pair end at 24.5 and start at
            // 35.5, which leaves room for the name board at 24.8 to 35.2 and the doors beneath it.
            using var arch = Build(b =>
            {
                b.MoveTo(x, 12.4f);
                b.LineTo(x, 9.6f);
                // The box's middle height is 9.6, where the side line just stopped, so the arc
                // carries on smoothly over the top to the other side. Passing false keeps it in
                // one contour that can be filled.
                b.ArcTo(new SKRect(x, 8.8f, x + 2, 10.4f), 180, 180, false);
                b.LineTo(x + 2, 12.4f);
                b.Close();
            });
            Vertical(c, arch, Lighter(Palette.Glass, 0.2f), Palette.GlassDark);
            Line(c, x + 1, 8.9f, x + 1, 12.4f, Palette.White, 0.1f);
            Stroke(c, arch, Palette.White, 0.16f);
            using var sill = Rect(x - 0.2f, 12.4f, 2.4f, 0.22f);
            Shape(c, sill, Palette.Plaster, 0.03f);
        }
        BuildingArt.Door(c, 27.6f, 9.6f, 2.4f, floor - 9.6f, green);
        // Starts at 30.0, where the first leaf ends (27.6 + 2.4), so the pair meet in the middle
        // under the clock.
        BuildingArt.Door(c, 30.0f, 9.6f, 2.4f, floor - 9.6f, green);
        NameBoard(c, a, english, 30, 8.25f, 10.4f, 2.0f, "清河站", "QINGHE", Palette.Liveries[1].BodyShade, Palette.GoldLight);
        // Canopy with a sawtooth wooden valance on cast-iron columns.
        for (float x = 6; x < 56; x += 6)
        {
            using var col = Rect(x - 0.15f, 10.3f, 0.3f, floor - 10.3f);
            Cylinder(c, col, green, 0.03f);
            Line(c, x, 11.2f, x - 0.9f, 10.4f, green, 0.12f);
            Line(c, x, 11.2f, x + 0.9f, 10.4f, green, 0.12f);
        }
        using (var roof = Draw.Poly(3, 10.0f, 57, 10.0f, 57, 9.4f, 3, 9.4f)) Shape(c, roof, Palette.RoofGrey, 0.05f);
        using (var valance = Build(b =>
               {
                   b.MoveTo(3, 10.0f);
                   for (float x = 3; x < 57; x += 0.6f)
                   {
                       // One tooth drops from (3, 10) to (3.3, 10.55) and returns at (3.6, 10).
                       // Closing the path runs back along y = 10, the lower edge of the canopy
                       // roof.
                       b.LineTo(x + 0.3f, 10.55f);
                       b.LineTo(x + 0.6f, 10.0f);
                   }
                   b.Close();
               }))
            Shape(c, valance, Palette.Liveries[1].Band, 0.03f);
        // Planters, lamps and travellers.
        foreach (float x in new[] { 8.5f, 51 })
        {
            // The tub narrows from 1.2 at the rim to 0.9 at the floor. The lower leaf circles
            // reach below the rim, so the crown is drawn after it and looks rooted in the tub.
            using var tub = Draw.Poly(x - 0.6f, floor - 0.8f, x + 0.6f, floor - 0.8f, x + 0.45f, floor, x - 0.45f, floor);
            Shape(c, tub, Palette.WoodDark, 0.03f);
            TreeArt.Crown(c, [(x - 0.3f, floor - 1.0f, 0.4f), (x + 0.3f, floor - 1.05f, 0.4f), (x, floor - 1.35f, 0.45f)], Palette.Leaf, a.Random, 0.04f);
            FillCircle(c, x - 0.2f, floor - 1.3f, 0.12f, Palette.Apple);
            FillCircle(c, x + 0.25f, floor - 1.1f, 0.12f, Palette.Flower);
        }
        Bench(c, 20, floor, 2.4f);
        Person(c, 24, floor, 1.7f, Palette.SignBlue, bag: true);
        Person(c, 41, floor, 1.8f, Palette.Bronze);
        Platform(c, w, h);
    }

    // ---- station 3: high-speed hub with a wave roof ----
    private static void GrandStation(SKCanvas c, ArtContext a, bool english)
    {
        float w = a.W, h = a.H, floor = h - PlatformHeight;
        var red = Palette.Liveries[2].Band;
        using (var hall = Rect(4, 5, 52, floor - 5))
        {
            Vertical(c, hall, Lighter(Palette.Glass, 0.25f), Palette.GlassDark);
            for (float x = 4; x <= 56.01f; x += 1.6f) Line(c, x, 5, x, floor, Alpha(Palette.White, 0.7f), 0.07f);
            for (float y = 7; y < floor; y += 2.2f) Line(c, 4, y, 56, y, Alpha(Palette.White, 0.6f), 0.06f);
        }
        // White tree columns holding the roof.
        for (float x = 8; x < 54; x += 11)
        {
            // Five columns, at 8, 19, 30, 41 and 52. The branches fork at 7.5, a unit below the
            // trunk's top, so the joints lie within the trunk.
            using var trunk = Rect(x - 0.25f, 6.5f, 0.5f, floor - 6.5f);
            Cylinder(c, trunk, Palette.White, 0.03f);
            Line(c, x, 7.5f, x - 1.8f, 4.6f, Palette.White, 0.3f);
            Line(c, x, 7.5f, x + 1.8f, 4.6f, Palette.White, 0.3f);
        }
        using (var roof = Build(b =>
               {
                   // The upper edge runs left to right and the lower one back again, mirrored
                   // about x = 30. The roof is 0.6 thick at the tips and 1.1 in the middle.
                   b.MoveTo(1, 5.6f);
                   b.CubicTo(12, 3.4f, 20, 1.2f, 30, 1.2f);
                   b.CubicTo(40, 1.2f, 48, 3.4f, 59, 5.6f);
                   b.LineTo(59, 6.2f);
                   b.CubicTo(48, 4.3f, 40, 2.3f, 30, 2.3f);
                   b.CubicTo(20, 2.3f, 12, 4.3f, 1, 6.2f);
                   b.Close();
               }))
        {
            Shape(c, roof, Palette.White, 0.07f, 0.12f);
        }
        using (var edge = Build(b =>
               {
                   // Repeats the roof's lower edge with the same points in the other direction and
                   // is left open, so the red line follows the underside alone. Change both curves
                   // together.
                   b.MoveTo(1, 6.2f);
                   b.CubicTo(12, 4.3f, 20, 2.3f, 30, 2.3f);
                   b.CubicTo(40, 2.3f, 48, 4.3f, 59, 6.2f);
               }))
            Stroke(c, edge, red, 0.22f);
        // The board's top is at 2.6, just below the underside of the roof at 2.3, and it covers
        // the branch tips of the middle column.
        NameBoard(c, a, english, 30, 3.9f, 13, 2.6f, "白云站", "BAIYUN", Palette.White, red);
        // Platform screen: glass panels with red-capped posts along the edge.
        float screenTop = floor - 2.2f;
        using (var screen = Rect(1, screenTop, 58, 2.2f)) Fill(c, screen, Alpha(Palette.Glass, 0.35f));
        for (float x = 1; x <= 59.01f; x += 3.6f)
        {
            // Posts stand every 3.6 from 1, the last at 58.6. Each red cap is 0.04 wider than its
            // post and rises 0.1 above it.
            using var post = Rect(x - 0.12f, screenTop - 0.1f, 0.24f, 2.3f);
            Shape(c, post, Palette.Silver, 0.03f);
            FillRect(c, x - 0.14f, screenTop - 0.2f, 0.28f, 0.22f, red);
        }
        Line(c, 1, screenTop, 59, screenTop, Palette.Silver, 0.1f);
        // Travellers behind the screen.
        Person(c, 12, floor, 1.75f, Palette.SignBlue, bag: true);
        Person(c, 13.2f, floor, 1.5f, Palette.UiGold);
        Person(c, 33, floor, 1.8f, Palette.Ink);
        Person(c, 47, floor, 1.7f, Palette.UiRed, bag: true);
        Platform(c, w, h);
    }

    // ---- across the line ----
    private static void Shelter(SKCanvas c, ArtContext a, bool english)
    {
        float w = a.W, h = a.H, floor = h - PlatformHeight;
        var blue = Palette.Liveries[0].Band;
        // The pane stops 0.3 above the platform, and the thin rail drawn later at floor - 0.35
        // covers its lower edge. Both colours are partly clear, so what lies behind shows through.
        using (var back = Rect(6, 3.2f, 8, floor - 3.2f - 0.3f)) Vertical(c, back, Alpha(Palette.Glass, 0.55f), Alpha(Palette.GlassDark, 0.7f));
        foreach (float x in new[] { 6f, 8.7f, 11.3f, 14f })
        {
            using var post = Rect(x - 0.1f, 3.0f, 0.2f, floor - 3.0f);
            Cylinder(c, post, Palette.SteelDark, 0.03f);
        }
        using (var roof = Draw.Poly(5.2f, 3.2f, 14.8f, 2.6f, 14.8f, 3.0f, 5.2f, 3.6f)) Shape(c, roof, Palette.RoofGrey, 0.05f);
        FillRect(c, 6, floor - 0.35f, 8, 0.06f, Palette.SteelDark);
        Bench(c, 7.5f, floor, 3.5f);
        using (var panel = Round(12.2f, 4.2f, 1.4f, 1.9f, 0.08f)) Shape(c, panel, Palette.White, 0.04f);
        FillRect(c, 12.35f, 4.4f, 1.1f, 0.2f, blue);
        // Four bars stand in for lines of print, at 4.8, 5.1, 5.4 and 5.7; the last ends at 5.82,
        // inside a panel that reaches 6.1.
        for (int i = 0; i < 4; i++) FillRect(c, 12.35f, 4.8f + i * 0.3f, 1.1f, 0.12f, Alpha(Palette.InkSoft, 0.6f));
        Lamp(c, 2.8f, floor, 4.2f, Palette.SteelDark);
        using (var bin = Round(16.5f, floor - 1.0f, 0.8f, 1.0f, 0.12f)) Shape(c, bin, Palette.RoofGreen, 0.04f);
        // A small name plate on legs.
        Line(c, 17.8f, floor, 17.8f, floor - 2.4f, Palette.SteelDark, 0.12f);
        Line(c, 19.4f, floor, 19.4f, floor - 2.4f, Palette.SteelDark, 0.12f);
        using (var plate = Round(17.4f, floor - 3.4f, 2.4f, 1.1f, 0.1f)) Shape(c, plate, blue, 0.04f);
        // Works like NameBoard: || skips the Chinese attempt for English, and a failed attempt
        // also leads to P2. The text position is the centre of the plate, so the two move
        // together.
        if (english || !a.Chinese(c, "站台", 18.6f, floor - 2.85f, 0.65f, Palette.White, 2.1f))
            a.TextMiddle(c, "P2", 18.6f, floor - 2.85f, 0.6f, Palette.White);
        Person(c, 4.8f, floor, 1.7f, Palette.UiGreen, bag: true);
        Platform(c, w, h);
    }

    private static void ApproachSign(SKCanvas c, ArtContext a)
    {
        float w = a.W, h = a.H;
        foreach (float x in new[] { 0.9f, 3.1f })
        {
            // Posts start at 2.5, behind the board that reaches down to 2.8, so the board has to
            // be drawn after them.
            using var post = Rect(x - 0.09f, 2.5f, 0.18f, h - 2.5f);
            Cylinder(c, post, Palette.Steel, 0.02f);
        }
        using (var board = Round(0.25f, 0.2f, 3.5f, 2.6f, 0.2f))
        {
            Shadow(c, board, 0.06f, Alpha(Palette.Ink, 0.4f), 0.04f, 0.06f);
            Shape(c, board, Palette.SignBlue, 0.04f, 0.15f);
            // Inset by 0.13 on all sides, so its size is the board's less 0.26: 3.24 by 2.34.
            using var border = Round(0.38f, 0.33f, 3.24f, 2.34f, 0.14f);
            Stroke(c, border, Palette.White, 0.07f);
        }
        // Pictogram: a train face over a platform edge.
        float cx = 2;
        using (var train = Build(b =>
               {
                   // Points are given relative to cx, the middle of the board, so the left and
                   // right halves mirror each other.
                   b.MoveTo(cx - 0.8f, 2.05f);
                   b.LineTo(cx - 0.8f, 1.0f);
                   b.QuadTo(cx - 0.8f, 0.6f, cx - 0.4f, 0.6f);
                   b.LineTo(cx + 0.4f, 0.6f);
                   b.QuadTo(cx + 0.8f, 0.6f, cx + 0.8f, 1.0f);
                   b.LineTo(cx + 0.8f, 2.05f);
                   b.Close();
               }))
            Fill(c, train, Palette.White);
        using (var screen = Round(cx - 0.58f, 0.82f, 1.16f, 0.5f, 0.08f)) Fill(c, screen, Palette.SignBlue);
        FillCircle(c, cx - 0.45f, 1.68f, 0.12f, Palette.SignBlue);
        FillCircle(c, cx + 0.45f, 1.68f, 0.12f, Palette.SignBlue);
        Line(c, cx - 0.6f, 2.1f, cx - 0.9f, 2.5f, Palette.White, 0.12f);
        Line(c, cx + 0.6f, 2.1f, cx + 0.9f, 2.5f, Palette.White, 0.12f);
        Line(c, cx - 1.3f, 2.5f, cx + 1.3f, 2.5f, Palette.White, 0.1f);
        // Countdown plate: three diagonal bars.
        using (var plate = Round(0.75f, 3.0f, 2.5f, 1.5f, 0.1f)) Shape(c, plate, Palette.White, 0.04f, 0.08f);
        c.Save();
        // The same shape as the plate, needed because the third bar's upper corner reaches 3.29
        // while the plate ends at 3.25. Resize both together.
        using (var clip = Round(0.75f, 3.0f, 2.5f, 1.5f, 0.1f)) c.ClipPath(clip, SKClipOperation.Intersect, true);
        for (int i = 0; i < 3; i++)
        {
            float x = 1.0f + i * 0.72f;
            // The top edge is shifted 0.5 to the right of the bottom one, which gives the slant;
            // both edges are 0.35 wide.
            using var bar = Draw.Poly(x, 4.5f, x + 0.35f, 4.5f, x + 0.85f, 3.0f, x + 0.5f, 3.0f);
            Fill(c, bar, Palette.UiRed);
        }
        c.Restore();
    }
}
