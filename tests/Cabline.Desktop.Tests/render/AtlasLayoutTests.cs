/*
 * Checks where the atlas packer puts pictures and how world pieces use the result. Small one-shade
 * pictures are packed, and the tests then look at page counts, page heights, rectangles and the
 * pixels found in them. The expected heights follow from each picture taking its own size plus
 * padding on all four sides. The last test hands the packed sprites to the code that lays a tile
 * end to end.
 */
using Cabline.Game.Drive;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Render;

public sealed class AtlasLayoutTests
{
    private static Texture Image(int w, int h, byte shade)
    {
        var t = new Texture(w, h, $"img{w}x{h}");
        // One shade fills the whole picture, so reading a single pixel's red is enough to tell
        // which picture lies there.
        t.PixelsForWrite.Fill(new Color32(shade, shade, shade, 255));
        t.Apply();
        return t;
    }

    [Fact]
    public void Pictures_of_different_sheets_never_share_a_page()
    {
        var packer = new AtlasPacker(256);
        for (int i = 0; i < 6; i++) packer.Add($"world{i}", Image(40, 30, 10), sheet: 1);
        for (int i = 0; i < 6; i++) packer.Add($"screen{i}", Image(40, 30, 20));
        var atlas = packer.Pack();
        // All twelve pictures would cover 14,400 of a page's 65,536 pixels, so the second page
        // comes from the sheets, not from lack of room.
        Assert.Equal(2, atlas.Pages.Count);   // each sheet fits one page
        var worldPages = Enumerable.Range(0, 6).Select(i => atlas.Sprites[$"world{i}"].Texture).Distinct().ToList();
        var screenPages = Enumerable.Range(0, 6).Select(i => atlas.Sprites[$"screen{i}"].Texture).Distinct().ToList();
        Assert.Single(worldPages);
        Assert.Single(screenPages);
        Assert.NotSame(worldPages[0], screenPages[0]);
    }

    [Fact]
    public void Short_pictures_stack_beside_a_tall_one_and_the_page_is_no_taller_than_they_need()
    {
        const int P = AtlasPacker.Padding;
        var packer = new AtlasPacker(256);
        packer.Add("tall", Image(20, 200, 1));
        for (int i = 0; i < 8; i++) packer.Add($"short{i}", Image(100, 40, (byte)(10 + i)));
        var atlas = packer.Pack();

        // With a padding of 2, the tall picture takes 24 by 204 and each short one 104 by 44. Two
        // columns need 24 + 208 = 232 of the 256 columns, and four rows need 176 of the 204. As
        // 204 is a multiple of four, rounding adds nothing.
        var page = Assert.Single(atlas.Pages);
        // Two columns of four beside the tall one: every picture inside the tall one's shelf.
        Assert.Equal(((200 + 2 * P) + 3) / 4 * 4, page.Height);
        var rects = atlas.Sprites.Values.Select(s => s.TextureRect).ToList();
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(Overlap(rects[a], rects[b], P), $"{rects[a]} and {rects[b]} overlap");
        for (int i = 0; i < 8; i++)
        {
            var s = atlas.Sprites[$"short{i}"];
            // A corner pixel with the right shade shows that the picture was copied to the place
            // its sprite names.
            Assert.Equal((byte)(10 + i), s.Texture.GetPixel((int)s.TextureRect.X, (int)s.TextureRect.Y).R);
        }
    }

    [Fact]
    public void A_picture_that_fits_no_shelf_rests_on_the_shortest_column_when_that_makes_the_page_shorter()
    {
        const int P = AtlasPacker.Padding;
        var packer = new AtlasPacker(128);
        packer.Add("big", Image(60, 60, 1));
        packer.Add("low1", Image(60, 30, 2));
        packer.Add("low2", Image(60, 30, 3));
        var atlas = packer.Pack();

        // Shelves would put low2 on a shelf of its own below big (98 rows); it rests on low1 instead.
        var page = Assert.Single(atlas.Pages);
        // With padding, big is 64 by 64 and the low ones 64 by 34. Big and low1 fill the width of
        // 128, and low2 on top of low1 ends at 34 + 34 = 68.
        Assert.Equal(68, page.Height);
        Assert.Equal(new RectF(64 + P, 34 + P, 60, 30), atlas.Sprites["low2"].TextureRect);
        var rects = atlas.Sprites.Values.Select(s => s.TextureRect).ToList();
        for (int a = 0; a < rects.Count; a++)
            for (int b = a + 1; b < rects.Count; b++)
                Assert.False(Overlap(rects[a], rects[b], P), $"{rects[a]} and {rects[b]} overlap");
        foreach (var (name, shade) in new[] { ("big", 1), ("low1", 2), ("low2", 3) })
        {
            var s = atlas.Sprites[name];
            // Reads the whole rectangle, so a neighbour that wrote over any part of it is found.
            Assert.All(s.Texture.GetPixels((int)s.TextureRect.X, (int)s.TextureRect.Y, (int)s.TextureRect.Width, (int)s.TextureRect.Height), c => Assert.Equal((byte)shade, c.R));
        }
    }

    /// <summary>
    /// Both rectangles are widened by the padding, so two pictures pass only with a gap of at least
    /// twice the padding along one axis. Paddings that just touch are no overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b, int pad) =>
        a.X - pad < b.XMax + pad && b.X - pad < a.XMax + pad && a.Y - pad < b.YMax + pad && b.Y - pad < a.YMax + pad;

    [Fact]
    public void The_line_uses_a_packed_copy_laid_end_to_end_when_the_atlas_has_one()
    {
        var packer = new AtlasPacker(512);
        packer.Add("rail", Image(8, 10, 1), 1f);
        packer.Add("rail_x5", Image(8, 50, 1), 1f);
        var atlas = packer.Pack();
        var tile = atlas.Sprites["rail"];
        Sprite? Find(string name) => atlas.Sprites.TryGetValue(name, out var s) ? s : null;

        // The length 50 is five tiles of 10 rows, which is what rail_x5 holds; the packed sprite
        // itself must come back, not a copy.
        Assert.Same(atlas.Sprites["rail_x5"], WorldPieces.LaidEndToEnd(tile, 50f, Find));
        // Another length has no packed copy: the copy is made as before, in a texture of its own.
        var made = WorldPieces.LaidEndToEnd(tile, 30f, Find);
        Assert.Equal(30, made.Rect.Height);
        Assert.DoesNotContain(made.Texture, atlas.Pages);
    }
}
