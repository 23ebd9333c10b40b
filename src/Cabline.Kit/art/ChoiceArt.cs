/*
 * Paints the 600 × 360 cards for picking a train, three open and two locked. Pieces only names the
 * pictures and binds a paint callback to each; nothing is drawn until a callback runs. Card builds
 * a complete open card, and Locked draws that same card through a colour filter, so a change to
 * Card shows up in the locked pictures too.
 */
using SkiaSharp;
using static Cabline.Kit.Art.Draw;

namespace Cabline.Kit.Art;

/// <summary>The train choice cards: each train's portrait, and the locked versions greyed behind a padlock.</summary>
internal static class ChoiceArt
{
    public static IEnumerable<ArtPiece> Pieces()
    {
        for (int n = 1; n <= 3; n++)
        {
            // The callback needs its own copy: a for loop shares one n between rounds, so a
            // callback run later would see a changed value. This also turns 1..3 into the
            // zero-based kind.
            int kind = n - 1;
            yield return ArtPiece.Screen($"choose{n}_open", 600, 360, (c, a) => Card(c, kind));
        }
        // "choose2_lock" ends in "lock" on purpose (the game adds a video badge to those); "choose3_locked" must not.
        yield return ArtPiece.Screen("choose2_lock", 600, 360, (c, a) => Locked(c, a, 1, priceTag: false));
        yield return ArtPiece.Screen("choose3_locked", 600, 360, (c, a) => Locked(c, a, 2, priceTag: true));
    }

    private static void Card(SKCanvas c, int kind)
    {
        float w = 600, h = 360;
        using var card = Round(6, 6, w - 12, h - 12, 30);
        Shadow(c, card, 5, Alpha(SKColors.Black, 0.4f), 0, 3);
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using (var sky = Linear(0, 0, 0, h, [Palette.SkyBlue, Palette.SkyLight, Palette.SkyHaze], [0f, 0.55f, 1f])) c.DrawRect(0, 0, w, h, sky);
        var rnd = new ArtRandom("card" + kind);
        using (var cloud = WorldArt.Cloud(140 + kind * 150, 90, 170, 55, rnd)) Fill(c, cloud, Alpha(SKColors.White, 0.85f));
        using (var cloud2 = WorldArt.Cloud(470 - kind * 90, 60, 120, 40, rnd)) Fill(c, cloud2, Alpha(SKColors.White, 0.7f));
        using (var hill = Build(b => { b.MoveTo(0, 250); b.QuadTo(160, 190, 330, 235); b.QuadTo(470, 270, 600, 215); b.LineTo(600, 360); b.LineTo(0, 360); b.Close(); }))
            Shape(c, hill, Mix(Palette.Grass, Palette.SkyHaze, 0.3f), 0, 0.15f);
        FillRect(c, 0, 280, w, 80, Palette.Grass);
        using (var spot = Radial(w / 2, 300, 300, [Alpha(SKColors.White, 0.35f), Alpha(SKColors.White, 0)])) c.DrawOval(w / 2, 300, 300, 50, spot);
        // The train: lead car whole, the coach behind running off the card's left edge.
        c.Save();
        float scale = 26.5f;
        // A point at y = RailY lands at RailY × 26.5 + 300 − RailY × 26.5 = 300 px, so the rails
        // keep that height at any scale. Translating before scaling keeps 42 and 300 in pixels.
        c.Translate(42, 300 - TrainSide.RailY * scale);
        c.Scale(scale);
        TrainSide.Rails(c, -3, 22);
        c.Save();
        c.Translate(-20.6f, 0);
        TrainSide.Coach(c, kind);
        c.Restore();
        TrainSide.Gangway(c, -0.3f);
        TrainSide.LeadCar(c, kind);
        c.Restore();
        c.Restore();
        // Drawn once the clip has been restored; inside it, the outer 3 px of the 6 px stroke
        // would be cut off.
        using var rim = Round(6, 6, w - 12, h - 12, 30);
        Stroke(c, rim, Palette.White, 6);
        Stroke(c, rim, Alpha(Palette.UiNavy, 0.5f), 2);
    }

    private static void Locked(SKCanvas c, ArtContext a, int kind, bool priceTag)
    {
        // The open card drawn through a grey filter, dimmed, with the padlock on top.
        using (var grey = new SKPaint())
        {
            // The colour rows give 0.25 R + 0.55 G + 0.1 B plus a small lift, slightly larger for
            // blue: white becomes 0.94, 0.94, 0.96 and black 0.04, 0.04, 0.06. Alpha passes
            // through.
            grey.ColorFilter = SKColorFilter.CreateColorMatrix(
            [
                0.25f, 0.55f, 0.1f, 0, 0.04f,
                0.25f, 0.55f, 0.1f, 0, 0.04f,
                0.25f, 0.55f, 0.1f, 0, 0.06f,
                0, 0, 0, 1, 0,
            ]);
            // The filter acts when Restore merges the layer, so the veil, padlock and tag drawn
            // afterwards keep their own colours.
            c.SaveLayer(grey);
            Card(c, kind);
            c.Restore();
        }
        using (var veil = Round(6, 6, 588, 348, 30)) Fill(c, veil, Alpha(Palette.UiNavy, 0.3f));
        IconArt.Padlock(c, 300, 165, 150);
        if (!priceTag) return;
        // A hanging price tag with a coin on it.
        c.Save();
        c.Translate(470, 262);
        c.RotateDegrees(-12);
        using var tag = Build(b =>
        {
            b.MoveTo(-70, -30);
            b.LineTo(50, -30);
            b.LineTo(78, 0);
            b.LineTo(50, 30);
            b.LineTo(-70, 30);
            b.Close();
        });
        Shadow(c, tag, 4, Alpha(SKColors.Black, 0.45f), 0, 3);
        Shape(c, tag, Palette.UiGold, 3, 0.2f);
        FillCircle(c, 52, 0, 7, Darker(Palette.UiGold, 0.5f));
        IconArt.Coin(c, a, -38, 0, 20);
        for (int i = 0; i < 3; i++) FillCircle(c, -4 + i * 18, 0, 5, Palette.White);
        c.Restore();
    }
}
