/*
 * Defines a set of named icon pieces, each pairing a pixel size with a callback that paints on a
 * canvas. Simple icons are path builders in fixed coordinates for a 64 by 64 area, and one shared
 * routine gives them their shadow, rim and face. The round badges, coin and padlock instead scale
 * everything from a centre and a radius or size, so they can be drawn at other places and sizes.
 * The two social discs use fixed coordinates on a 110 by 110 area. In all of them paint order
 * matters, because later layers cover the parts of earlier ones that should not show.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>Small interface icons: white glyphs with a dark rim so they read on any button or backdrop.</summary>
internal static class IconArt
{
    /// <summary>
    /// Pieces are yielded as the sequence is enumerated, with the drawing passed along as a
    /// callback. The glyph builders ignore the size given here, so changing 64 would not rescale
    /// their coordinates.
    /// </summary>
    public static IEnumerable<ArtPiece> Pieces()
    {
        yield return ArtPiece.Screen("icon_back", 64, 64, (c, a) => Glyph(c, Back));
        yield return ArtPiece.Screen("icon_close", 64, 64, (c, a) => Glyph(c, Close));
        yield return ArtPiece.Screen("icon_share", 64, 64, (c, a) => Glyph(c, Share));
        yield return ArtPiece.Screen("icon_settings", 64, 64, (c, a) => Glyph(c, Gear));
        yield return ArtPiece.Screen("icon_missions", 64, 64, (c, a) => Glyph(c, Flag));
        yield return ArtPiece.Screen("icon_shop", 64, 64, (c, a) => Glyph(c, Cart));
        yield return ArtPiece.Screen("icon_more", 64, 64, (c, a) => Glyph(c, Dots));
        yield return ArtPiece.Screen("icon_video", 64, 64, (c, a) => VideoIcon(c, 32, 32, 30));
        yield return ArtPiece.Screen("icon_coin", 64, 64, (c, a) => Coin(c, a, 32, 32, 29));
        yield return ArtPiece.Screen("check_mark", 64, 64, (c, a) => CheckBadge(c, 32, 32, 29));
        yield return ArtPiece.Screen("social_vk", 110, 110, SocialVk);
        yield return ArtPiece.Screen("social_in", 110, 110, SocialCamera);
    }

    /// <summary>Draws a glyph path three times: soft shadow, dark rim, white face.</summary>
    private static void Glyph(SKCanvas c, Func<SKPath> shape, bool filled = true)
    {
        // The path is disposed when drawing ends, so the builder must return a new path on each
        // call rather than a cached one.
        using var p = shape();
        using (var shadow = Pen(Alpha(SKColors.Black, 0.35f), 9)) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2); c.Save(); c.Translate(0, 2); c.DrawPath(p, shadow); c.Restore(); }
        // A stroke straddles the outline, so width 8 reaches 4 units outwards and the later white
        // stroke of 3 covers 1.5 of them, leaving a 2.5 unit navy rim. Filling after this stroke
        // also hides rim lines inside the glyph where its parts overlap.
        Stroke(c, p, Palette.UiNavy, 8);
        if (filled) Fill(c, p, Palette.White);
        Stroke(c, p, Palette.White, 3);
    }

    private static SKPath Back() => Poly(40, 10, 46, 16, 30, 32, 46, 48, 40, 54, 18, 32);

    private static SKPath Close()
    {
        using var a = Poly(14, 20, 20, 14, 32, 26, 44, 14, 50, 20, 38, 32, 50, 44, 44, 50, 32, 38, 20, 50, 14, 44, 26, 32);
        // The polygon is disposed on return, so the caller receives a separate copy that it owns.
        return new SKPath(a);
    }

    private static SKPath Share() => Build(b =>
    {
        b.AddCircle(18, 32, 7, SKPathDirection.Clockwise);
        b.AddCircle(45, 17, 7, SKPathDirection.Clockwise);
        b.AddCircle(45, 47, 7, SKPathDirection.Clockwise);
        // Both bars run clockwise like the circles, so under the default winding rule the overlaps
        // stay filled instead of cancelling out.
        b.AddPoly([new SKPoint(20, 29), new SKPoint(43, 15), new SKPoint(45, 19), new SKPoint(22, 33)], true);
        b.AddPoly([new SKPoint(22, 31), new SKPoint(45, 45), new SKPoint(43, 49), new SKPoint(20, 35)], true);
    });

    private static SKPath Gear()
    {
        using var b = new SKPathBuilder();
        const int teeth = 8;
        for (int i = 0; i < teeth * 4; i++)
        {
            float ang = i * MathF.PI * 2 / (teeth * 4) - MathF.PI / 2;
            // Each tooth takes four points 11.25 degrees apart: two at radius 24 for the tip, then
            // two at 18 for the gap. For i = 0 to 3 the radii are 24, 24, 18, 18, starting
            // straight up.
            float r = i % 4 is 0 or 1 ? 24 : 18;
            float x = 32 + MathF.Cos(ang) * r, y = 32 + MathF.Sin(ang) * r;
            if (i == 0) b.MoveTo(x, y); else b.LineTo(x, y);
        }
        b.Close();
        b.AddCircle(32, 32, 8, SKPathDirection.CounterClockwise);
        // Even-odd filling turns the inner circle into a hole. The strokes also follow that
        // circle, so the navy rim narrows the opening from radius 8 to 4.
        b.FillType = SKPathFillType.EvenOdd;
        return b.Detach();
    }

    private static SKPath Flag() => Build(b =>
    {
        b.AddRect(new SKRect(15, 10, 20, 56), SKPathDirection.Clockwise);
        b.MoveTo(20, 12);
        b.QuadTo(32, 6, 38, 12);
        b.QuadTo(44, 18, 52, 12);
        b.LineTo(52, 34);
        // The lower edge repeats the upper curve 22 units further down, in reverse, which keeps
        // the cloth equally tall along the wave. Move both edges together.
        b.QuadTo(44, 40, 38, 34);
        b.QuadTo(32, 28, 20, 34);
        b.Close();
    });

    private static SKPath Cart() => Build(b =>
    {
        b.MoveTo(8, 14);
        b.LineTo(16, 14);
        b.LineTo(22, 38);
        b.LineTo(48, 38);
        b.LineTo(54, 20);
        b.LineTo(19, 20);
        b.LineTo(17.5f, 14);
        // Closing runs back along y = 14 over the handle, which therefore encloses no area and is
        // visible only through the strokes.
        b.Close();
        b.AddCircle(25, 48, 5, SKPathDirection.Clockwise);
        b.AddCircle(45, 48, 5, SKPathDirection.Clockwise);
    });

    private static SKPath Dots() => Build(b =>
    {
        // Centres 18 apart with radius 6 leave gaps of 6, so the 4 unit rims meet and join the
        // dots into one dark backing.
        foreach (float x in new[] { 14f, 32f, 50f }) b.AddCircle(x, 32, 6, SKPathDirection.Clockwise);
    });

    /// <summary>A red camera badge with a play triangle: "watch a video".</summary>
    public static void VideoIcon(SKCanvas c, float cx, float cy, float r)
    {
        using var disc = Circle(cx, cy, r);
        Shadow(c, disc, r * 0.08f, Alpha(SKColors.Black, 0.4f), 0, r * 0.06f);
        Shape(c, disc, Palette.UiRed, r * 0.08f, 0.25f);
        using var body = Round(cx - r * 0.55f, cy - r * 0.32f, r * 0.75f, r * 0.64f, r * 0.12f);
        Fill(c, body, Palette.White);
        // The lens starts at 0.22r while the body ends at 0.2r, so a thin red slit separates them.
        using var lens = Poly(cx + r * 0.22f, cy - r * 0.05f, cx + r * 0.58f, cy - r * 0.3f, cx + r * 0.58f, cy + r * 0.3f, cx + r * 0.22f, cy + r * 0.05f);
        Fill(c, lens, Palette.White);
        using var play = Poly(cx - r * 0.3f, cy - r * 0.17f, cx - r * 0.3f, cy + r * 0.17f, cx - r * 0.02f, cy);
        Fill(c, play, Palette.UiRed);
        Gloss(c, disc, 0.35f);
    }

    public static void Coin(SKCanvas c, ArtContext a, float cx, float cy, float r)
    {
        using var rim = Circle(cx, cy, r);
        Shadow(c, rim, r * 0.08f, Alpha(SKColors.Black, 0.4f), 0, r * 0.06f);
        using (var fill = Linear(cx - r, cy - r, cx + r, cy + r, [Palette.GoldLight, Palette.Gold, Palette.GoldDark], [0f, 0.5f, 1f])) c.DrawPath(rim, fill);
        Stroke(c, rim, Darker(Palette.GoldDark, 0.3f), r * 0.07f);
        using var face = Circle(cx, cy, r * 0.76f);
        // The gradient runs opposite to the rim's, light at the lower right, which makes the face
        // look sunk into the coin.
        using (var f2 = Linear(cx + r, cy + r, cx - r, cy - r, [Palette.GoldLight, Palette.Gold, Palette.GoldDark], [0f, 0.5f, 1f])) c.DrawPath(face, f2);
        using var star = Star(cx, cy, r * 0.48f, r * 0.22f);
        Fill(c, star, Darker(Palette.GoldDark, 0.1f));
        // The smaller light star is shifted up and left over the dark one, so more of the dark
        // edge shows at the lower right and the star looks raised.
        using var star2 = Star(cx - r * 0.03f, cy - r * 0.04f, r * 0.44f, r * 0.2f);
        Fill(c, star2, Palette.GoldLight);
        Gloss(c, rim, 0.4f, 0.45f);
    }

    public static void CheckBadge(SKCanvas c, float cx, float cy, float r)
    {
        using var disc = Circle(cx, cy, r);
        Shadow(c, disc, r * 0.08f, Alpha(SKColors.Black, 0.4f), 0, r * 0.06f);
        Shape(c, disc, Palette.UiGreen, r * 0.08f, 0.25f);
        using var tick = Tick(cx - r * 0.62f, cy - r * 0.58f, r * 1.24f);
        Stroke(c, tick, Darker(Palette.UiGreen, 0.5f), r * 0.3f);
        // The tick is an open path and is only stroked. White at 0.2r over dark at 0.3r leaves a
        // 0.05r border on each side.
        Stroke(c, tick, Palette.White, r * 0.2f);
        Gloss(c, disc, 0.35f);
    }

    /// <summary>A padlock centred on (cx, cy), <paramref name="size"/> tall.</summary>
    public static void Padlock(SKCanvas c, float cx, float cy, float size)
    {
        // Everything hangs from the body's top edge. With size 100 the body spans cy - 6 to cy +
        // 50, and the shackle's outer edge peaks at cy - 39.5.
        float bw = size * 0.78f, bh = size * 0.56f, top = cy - size * 0.06f;
        using var shackle = Arc(cx, top - size * 0.02f, size * 0.25f, 180, 180);
        Stroke(c, shackle, Palette.Iron, size * 0.13f);
        Stroke(c, shackle, Palette.Silver, size * 0.07f);
        // These legs extend the arc's ends to just below the body's top edge. The body must be
        // painted afterwards to cover their round caps.
        Line(c, cx - size * 0.25f, top - size * 0.02f, cx - size * 0.25f, top + size * 0.04f, Palette.Silver, size * 0.07f);
        Line(c, cx + size * 0.25f, top - size * 0.02f, cx + size * 0.25f, top + size * 0.04f, Palette.Silver, size * 0.07f);
        using var body = Round(cx - bw / 2, top, bw, bh, size * 0.1f);
        Shadow(c, body, size * 0.04f, Alpha(SKColors.Black, 0.5f), 0, size * 0.03f);
        Shape(c, body, Palette.Gold, size * 0.035f, 0.3f);
        Gloss(c, body, 0.4f);
        FillCircle(c, cx, top + bh * 0.42f, size * 0.07f, Palette.Ink);
        using var slot = Poly(cx - size * 0.035f, top + bh * 0.45f, cx + size * 0.035f, top + bh * 0.45f, cx + size * 0.05f, top + bh * 0.78f, cx - size * 0.05f, top + bh * 0.78f);
        Fill(c, slot, Palette.Ink);
    }

    private static void SocialVk(SKCanvas c, ArtContext a)
    {
        // Radius 50 leaves a margin of 5 on each side for the outline and part of the soft shadow.
        using var disc = Circle(55, 55, 50);
        Shadow(c, disc, 4, Alpha(SKColors.Black, 0.4f), 0, 3);
        Shape(c, disc, new SKColor(0x2D, 0x7B, 0xD8), 3, 0.25f);
        a.TextMiddle(c, "VK", 55, 55, 44, Palette.White);
        Gloss(c, disc, 0.3f);
    }

    private static void SocialCamera(SKCanvas c, ArtContext a)
    {
        using var disc = Circle(55, 55, 50);
        Shadow(c, disc, 4, Alpha(SKColors.Black, 0.4f), 0, 3);
        using (var fill = Linear(10, 100, 100, 10, [new SKColor(0x2F, 0xB8, 0xC8), new SKColor(0x3A, 0x7E, 0xE0), new SKColor(0x5A, 0x4A, 0xC8)], [0f, 0.5f, 1f]))
            c.DrawPath(disc, fill);
        Stroke(c, disc, Alpha(Palette.Ink, 0.5f), 3);
        // A classic camera: body with a viewfinder hump, a big lens and a flash window.
        using var body = Build(b =>
        {
            b.AddRoundRect(new SKRect(24, 40, 86, 80), 8, 8, SKPathDirection.Clockwise);
            b.AddRoundRect(new SKRect(42, 31, 66, 44), 4, 4, SKPathDirection.Clockwise);
        });
        // The hump overlaps the body between y = 40 and 44, and simplifying merges them into one
        // outline. Simplify can return null, in which case a copy is used so that both variables
        // own a path to dispose.
        using var camera = body.Simplify() ?? new SKPath(body);
        Fill(c, camera, Palette.White);
        using var lens = Circle(55, 60, 14);
        Fill(c, lens, new SKColor(0x3A, 0x7E, 0xE0));
        Stroke(c, lens, Palette.UiNavy, 3);
        FillCircle(c, 51, 56, 4, Alpha(SKColors.White, 0.8f));
        FillRect(c, 73, 45, 8, 5, new SKColor(0x3A, 0x7E, 0xE0));
        Gloss(c, disc, 0.25f);
    }
}
