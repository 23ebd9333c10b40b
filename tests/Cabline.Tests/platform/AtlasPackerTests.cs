/*
 * Tests the atlas packer and the conversions between Texture, PNG and Skia bitmaps. Packer tests
 * add named images, call Pack once, then read each sprite's page and rectangle back and compare
 * pixels with the source image. Sample supplies a fixed mix of sizes whose settings follow from
 * the index in the name, so a test can work out what to expect. The Skia tests look mainly at
 * transparency, where colour is easily lost in conversion. Nothing here uses global state.
 */
using System.Numerics;
using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Tests.Platform;

public class AtlasPackerTests
{
    /// <summary>
    /// Width of the border around each packed image. Expected sizes and gaps are built from it, so
    /// they follow if the packer's value changes.
    /// </summary>
    private const int P = AtlasPacker.Padding;

    /// <summary>An image whose every pixel differs from its neighbours, so misplaced copies show.</summary>
    private static Texture Pattern(int w, int h, int seed)
    {
        // The byte casts wrap round: with seed 5, x = 40 gives 285, stored as 29. Neighbours still
        // differ, since steps of 7 and 13 do not vanish modulo 256. Alpha stays between 200 and
        // 255.
        var t = new Texture(w, h, $"img{seed}");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 7 + seed), (byte)(y * 13 + seed * 3), (byte)(seed * 31 + x + y), (byte)(200 + (x + y) % 56)));
        return t;
    }

    private static (AtlasPacker Packer, Dictionary<string, Texture> Images) Sample(int pageSize)
    {
        var packer = new AtlasPacker(pageSize);
        var images = new Dictionary<string, Texture>();
        // Tall, flat, square and tiny shapes are mixed so that simple row filling is not enough.
        // Image i gets 10 + i pixels per unit and a pivot x of 0.1 * (i % 10).
        int[][] sizes = [[40, 30], [10, 90], [120, 12], [64, 64], [3, 3], [1, 1], [77, 41], [50, 50], [90, 20], [33, 70], [100, 100], [15, 15]];
        for (int i = 0; i < sizes.Length; i++)
        {
            var img = Pattern(sizes[i][0], sizes[i][1], i);
            images[$"img{i}"] = img;
            packer.Add($"img{i}", img, 10 + i, new Vector2(0.1f * (i % 10), 0.5f));
        }
        return (packer, images);
    }

    [Fact]
    public void PackedSpritesWithTheirPaddingDoNotOverlap()
    {
        var (packer, _) = Sample(160);
        var atlas = packer.Pack();
        // The images alone cover 27638 pixels and a 160 x 160 page has 25600, so one page cannot
        // hold them. Without a second page the test would not cover the page change.
        Assert.True(atlas.Pages.Count > 1, "the sample should need more than one small page");
        var sprites = atlas.Sprites.Values.ToList();
        for (int i = 0; i < sprites.Count; i++)
        {
            var a = sprites[i].TextureRect;
            // TextureRect leaves the padding out, so there must be room for P more pixels on every
            // side within the page.
            Assert.True(a.X >= P && a.Y >= P && a.XMax + P <= sprites[i].Texture.Width && a.YMax + P <= sprites[i].Texture.Height, $"{sprites[i].Name} leaves its page");
            for (int j = i + 1; j < sprites.Count; j++)
            {
                // Sprites on different pages may have the same coordinates.
                if (!ReferenceEquals(sprites[i].Texture, sprites[j].Texture)) continue;
                var b = sprites[j].TextureRect;
                // Both rectangles are widened by P, so two images lie at least 2 * P apart on one
                // axis. Borders may touch, hence <= and not <.
                bool apart = a.XMax + P <= b.X - P || b.XMax + P <= a.X - P || a.YMax + P <= b.Y - P || b.YMax + P <= a.Y - P;
                Assert.True(apart, $"{sprites[i].Name} {a} overlaps {sprites[j].Name} {b}");
            }
        }
    }

    [Fact]
    public void EverySpriteShowsExactlyItsImageAndKeepsItsSettings()
    {
        var (packer, images) = Sample(256);
        var atlas = packer.Pack();
        Assert.Equal(images.Count, atlas.Sprites.Count);
        foreach (var (name, image) in images)
        {
            var sprite = atlas.Sprites[name];
            var r = sprite.TextureRect;
            Assert.Equal((image.Width, image.Height), ((int)r.Width, (int)r.Height));
            Assert.Equal(image.Pixels.ToArray(), sprite.Texture.GetPixels((int)r.X, (int)r.Y, image.Width, image.Height));
            // Cuts off "img" to get the index back: "img11" gives 11, so 21 pixels per unit and a
            // pivot x of 0.1.
            int i = int.Parse(name[3..]);
            Assert.Equal(10 + i, sprite.PixelsPerUnit);
            Assert.Equal(new Vector2(0.1f * (i % 10), 0.5f), sprite.Pivot);
        }
    }

    [Fact]
    public void PaddingRepeatsTheEdgePixels()
    {
        var (packer, images) = Sample(256);
        var atlas = packer.Pack();
        foreach (var (name, image) in images)
        {
            var sprite = atlas.Sprites[name];
            int x0 = (int)sprite.TextureRect.X, y0 = (int)sprite.TextureRect.Y, w = image.Width, h = image.Height;
            var page = sprite.Texture;
            // Each ring of the border, from 1 to P pixels out, must repeat the nearest edge pixel.
            // Filtered sampling at a sprite's edge then blends with its own colour and not with a
            // neighbour's.
            for (int d = 1; d <= P; d++)
            {
                for (int y = 0; y < h; y++)
                {
                    Assert.Equal(image.GetPixel(0, y), page.GetPixel(x0 - d, y0 + y));
                    Assert.Equal(image.GetPixel(w - 1, y), page.GetPixel(x0 + w - 1 + d, y0 + y));
                }
                for (int x = 0; x < w; x++)
                {
                    Assert.Equal(image.GetPixel(x, 0), page.GetPixel(x0 + x, y0 - d));
                    Assert.Equal(image.GetPixel(x, h - 1), page.GetPixel(x0 + x, y0 + h - 1 + d));
                }
                // The corners belong to no row or column checked above, so two opposite ones are
                // tested along the diagonal.
                Assert.Equal(image.GetPixel(0, 0), page.GetPixel(x0 - d, y0 - d));
                Assert.Equal(image.GetPixel(w - 1, h - 1), page.GetPixel(x0 + w - 1 + d, y0 + h - 1 + d));
            }
        }
    }

    /// <summary>
    /// The first two cases exceed the page in one direction only. 256 x 256 equals the page size,
    /// and just its padding makes it too large.
    /// </summary>
    [Theory]
    [InlineData(300, 20)]
    [InlineData(20, 300)]
    [InlineData(256, 256)]
    public void AnImageLargerThanAPageGetsAPageOfItsOwn(int w, int h)
    {
        var packer = new AtlasPacker(256);
        var big = Pattern(w, h, 5);
        packer.Add("small", Pattern(20, 20, 1));
        packer.Add("big", big);
        packer.Add("other", Pattern(30, 10, 2));
        var atlas = packer.Pack();
        var sprite = atlas.Sprites["big"];
        Assert.DoesNotContain(atlas.Sprites.Values, s => s.Name != "big" && ReferenceEquals(s.Texture, sprite.Texture));
        // The page is made to measure and not 256 wide: 300 x 20 gives 300 + 2 * P by 20 + 2 * P.
        Assert.Equal((w + 2 * P, h + 2 * P), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(big.Pixels.ToArray(), sprite.Texture.GetPixels(P, P, w, h));
        // The big image is added between the other two, which must still share one page.
        Assert.Equal(2, atlas.Pages.Count);
    }

    [Fact]
    public void AnImageAddedAloneGetsAPageOfItsOwnThoughItWouldFitBesideOthers()
    {
        var packer = new AtlasPacker(256);
        var tile = Pattern(40, 30, 7);
        packer.Add("small", Pattern(20, 20, 1));
        // 40 x 30 would easily fit on the shared page, so only the alone flag can give it its own.
        packer.Add("tile", tile, alone: true);
        packer.Add("other", Pattern(30, 10, 2));
        var atlas = packer.Pack();

        var sprite = atlas.Sprites["tile"];
        Assert.DoesNotContain(atlas.Sprites.Values, s => s.Name != "tile" && ReferenceEquals(s.Texture, sprite.Texture));
        Assert.Equal((40 + 2 * P, 30 + 2 * P), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(tile.Pixels.ToArray(), sprite.Texture.GetPixels(P, P, 40, 30));
        Assert.Same(atlas.Sprites["small"].Texture, atlas.Sprites["other"].Texture);
        Assert.Equal(2, atlas.Pages.Count);
    }

    [Fact]
    public void AddingTheSameNameTwiceIsRefused()
    {
        var packer = new AtlasPacker(256);
        packer.Add("a", Pattern(4, 4, 0));
        // The refusal comes from Add itself, before Pack, so a second image cannot silently
        // replace the first.
        Assert.Throws<ArgumentException>(() => packer.Add("a", Pattern(4, 4, 1)));
    }
}

public class SkiaImagesTests
{
    [Fact]
    public void PngRoundTripKeepsEveryPixelIncludingSeeThroughOnes()
    {
        var t = new Texture(37, 23, "round trip");
        // The fixed seed gives the same picture on every run, so a failure can be repeated.
        var rnd = new Random(7);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Columns take turns at opaque, partly transparent (1 to 254, as the upper bound
                // is exclusive) and fully transparent. Colour under alpha 0 must survive as well,
                // which premultiplied storage would lose.
                byte a = (x % 3) switch { 0 => 255, 1 => (byte)rnd.Next(1, 255), _ => 0 };
                t.SetPixel(x, y, new Color32((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256), a));
            }
        var back = SkiaImages.DecodePng(SkiaImages.EncodePng(t), "back");
        Assert.Equal((t.Width, t.Height), (back.Width, back.Height));
        Assert.Equal(t.Pixels.ToArray(), back.Pixels.ToArray());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void BytesThatAreNoImageThrowAClearError(byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => SkiaImages.DecodePng(bytes, "broken.png"));
        // The name passed to DecodePng must appear in the message, so that a reader can tell which
        // picture is broken.
        Assert.Contains("broken.png", e.Message);
    }

    [Fact]
    public void DrawnBitmapsComeOutWithStraightAlpha()
    {
        // Premultiplied storage keeps red 200 at alpha 128 as about 100, and dividing back gives
        // about 199. That rounding is why the colours below may be off by 2.
        using var bmp = new SKBitmap(new SKImageInfo(4, 4, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint { Color = new SKColor(200, 100, 40, 128) };
            // Only the two left columns are painted, so (3, 3) must stay fully transparent.
            canvas.DrawRect(0, 0, 2, 4, paint);
        }
        var t = SkiaImages.ToTexture(bmp, "half");
        var c = t.GetPixel(0, 0);
        Assert.Equal(128, c.A);
        Assert.InRange(c.R, 198, 202);
        Assert.InRange(c.G, 98, 102);
        Assert.InRange(c.B, 38, 42);
        Assert.Equal(0, t.GetPixel(3, 3).A);
    }

    [Fact]
    public void ToBitmapThenToTextureIsLossless()
    {
        var t = new Texture(3, 2, "x");
        // Alpha 0 and 3 are the hard cases: premultiplied, the first would lose its colour and red
        // 250 at alpha 3 would come back as 255.
        t.SetPixel(0, 0, new Color32(10, 20, 30, 0));
        t.SetPixel(1, 0, new Color32(250, 5, 7, 3));
        t.SetPixel(2, 1, new Color32(1, 2, 3, 255));
        using var bmp = SkiaImages.ToBitmap(t);
        Assert.Equal(t.Pixels.ToArray(), SkiaImages.ToTexture(bmp, "y").Pixels.ToArray());
    }
}
