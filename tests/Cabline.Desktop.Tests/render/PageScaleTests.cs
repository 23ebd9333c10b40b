/*
 * Checks the shrinking of textures in two parts: the choice of a fraction for a view height
 * through PageScale, and the averaging of pixels through ScaledBands. Most pixel tests build a
 * small texture, call Apply after writing it, and shrink it whole through the Shrink helper; the
 * band test drives ScaledBands itself with a block inside a page. Results are premultiplied RGBA
 * bytes, four to a pixel, row after row, so expected values are either opaque or premultiplied
 * first.
 */
using Cabline.Desktop.Backend;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Render;

/// <summary>Large textures go to the GPU shrunk to what the window shows of them, by area averaging.</summary>
public sealed class PageScaleTests
{
    /// <summary>
    /// The cases sit on both sides of each step: 3/4 of 1080 is 810, so a view of 810 rows takes
    /// 3/4, while 811 needs 5/6, which gives 900. Above 900 the full size is used, and below 540
    /// the scale stays at 1/2.
    /// </summary>
    [Theory]
    [InlineData(1080, 1, 1)]
    [InlineData(2160, 1, 1)]    // a 4K screen: the art is never made larger than drawn
    [InlineData(1000, 1, 1)]
    [InlineData(900, 5, 6)]
    [InlineData(810, 3, 4)]
    [InlineData(811, 5, 6)]
    [InlineData(720, 2, 3)]
    [InlineData(721, 3, 4)]
    [InlineData(540, 1, 2)]
    [InlineData(300, 1, 2)]
    public void A_view_gets_the_smallest_step_that_still_gives_each_pixel_a_texel(int viewHeight, int numerator, int denominator)
    {
        var scale = PageScale.ForView(viewHeight, 1080);
        Assert.Equal(new PageScale(numerator, denominator), scale);
        // IsFull excuses views taller than the art: at 2160 the full 1080 rows are fewer than the
        // view's, yet nothing larger is offered.
        Assert.True(scale.Of(1080) >= viewHeight || scale.IsFull, $"{scale} of 1080 rows is {scale.Of(1080)}, fewer than the view's {viewHeight}");
    }

    [Theory]
    [InlineData(4096, 3648, 2, 3)]
    [InlineData(1920, 1080, 2, 3)]
    [InlineData(37, 29, 5, 6)]
    [InlineData(10, 7, 1, 2)]
    [InlineData(999, 5, 3, 4)]
    [InlineData(2, 1, 1, 2)]     // fewer source pixels than a target pixel's taps
    [InlineData(3, 3, 2, 3)]
    public void A_flat_colour_stays_exactly_that_colour_and_opaque_stays_opaque(int width, int height, int numerator, int denominator)
    {
        var scale = new PageScale(numerator, denominator);
        var source = Filled(width, height, new Color32(200, 31, 77, 255));
        var shrunk = Shrink(source, scale.Of(width), scale.Of(height));
        // Exact equality, with no tolerance, shows up weights that do not add up to one whole:
        // even a loss of one level in 200 fails. At alpha 255 premultiplied and straight bytes are
        // the same.
        for (int i = 0; i < shrunk.Pixels.Length; i += 4)
            if (shrunk.Pixels[i] != 200 || shrunk.Pixels[i + 1] != 31 || shrunk.Pixels[i + 2] != 77 || shrunk.Pixels[i + 3] != 255)
                Assert.Fail($"pixel {i / 4} is {shrunk.Pixels[i]},{shrunk.Pixels[i + 1]},{shrunk.Pixels[i + 2]},{shrunk.Pixels[i + 3]}");
    }

    [Fact]
    public void Halving_is_the_two_by_two_mean_and_two_thirds_keeps_the_image_mean()
    {
        var random = new Random(5);
        var source = new Texture(96, 60, "noise");
        var px = source.PixelsForWrite;
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        source.Apply();
        // Every alpha is 255, so premultiplying leaves the colours as they were: (c * 255 + 127) /
        // 255 is c.
        var premultiplied = MipChain.Premultiply(System.Runtime.InteropServices.MemoryMarshal.AsBytes(source.Pixels));

        // 48 by 30 is exactly half each way, so both methods average the same four pixels and may
        // differ only by rounding, one level at most.
        var half = Shrink(source, 48, 30);
        var (box, _, _) = MipChain.Halve(premultiplied, 96, 60);
        for (int i = 0; i < box.Length; i++)
            Assert.InRange(half.Pixels[i] - box[i], -1, 1);

        // At two thirds each target pixel covers 1.5 by 1.5 source pixels. All source pixels weigh
        // the same in total, so the channel mean may move only by rounding.
        var third = Shrink(source, 64, 40);
        for (int k = 0; k < 3; k++)
            Assert.InRange(Mean(third.Pixels, k) - Mean(premultiplied, k), -0.5, 0.5);
    }

    [Fact]
    public void A_transparent_neighbour_darkens_nothing_premultiplied()
    {
        // Left half opaque white, right half fully transparent (its colour bytes junk, as a straight image may hold).
        var source = new Texture(30, 6, "edge");
        var px = source.PixelsForWrite;
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 30; x++)
                px[y * 30 + x] = x < 15 ? new Color32(255, 255, 255, 255) : new Color32(0, 90, 0, 0);
        source.Apply();
        var shrunk = Shrink(source, 20, 4);
        for (int i = 0; i < shrunk.Pixels.Length; i += 4)
        {
            // Premultiplied: a mixed pixel's colour equals its alpha (white times coverage), never greener.
            Assert.Equal(shrunk.Pixels[i + 3], shrunk.Pixels[i]);
            // The junk green of 90 at alpha 0 must count as 0; averaged in unweighted, it would
            // lift green above alpha.
            Assert.Equal(shrunk.Pixels[i + 3], shrunk.Pixels[i + 1]);
        }
        Assert.Equal(255, shrunk.Pixels[3]);
        // Pixel 19 ends the first row and covers source columns 28.5 to 30, all transparent.
        Assert.Equal(0, shrunk.Pixels[19 * 4 + 3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    public void Bands_of_any_height_give_the_same_pixels_as_the_whole_block_at_once(int bandRows)
    {
        var random = new Random(bandRows);
        var source = new Texture(301, 203, "page");
        var px = source.PixelsForWrite;
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        source.Apply();
        // A block inside the page, as a wrapping sprite's: the band reads must stay inside it.
        var whole = new ScaledBands(source, 11, 7, 270, 180, 180, 120);
        var expected = new byte[180 * 120 * 4];
        whole.Fill(0, 120, expected);

        // A separate instance, so the banded result cannot lean on anything the whole fill left
        // behind.
        var banded = new ScaledBands(source, 11, 7, 270, 180, 180, 120);
        var actual = new byte[expected.Length];
        var band = new byte[bandRows * 180 * 4];
        for (int row = 0; row < 120; row += bandRows)
        {
            // The last band may be short: with 7 rows a band, the one starting at row 119 has a
            // single row.
            int rows = Math.Min(bandRows, 120 - row);
            banded.Fill(row, rows, band);
            // Only the rows just filled are copied, since the reused buffer still holds the
            // previous band's bytes after a short one.
            band.AsSpan(0, rows * 180 * 4).CopyTo(actual.AsSpan(row * 180 * 4));
        }
        Assert.Equal(expected, actual);

        // And the block's edges are its own: a page filled differently outside the block changes nothing.
        for (int y = 0; y < 203; y++)
            for (int x = 0; x < 301; x++)
                if (x < 11 || y < 7 || x >= 281 || y >= 187) px[y * 301 + x] = new Color32(255, 0, 255, 255);
        // The block spans columns 11 to 280 and rows 7 to 186, so only pixels outside it were
        // repainted. Without this Apply the comparison could run on the old page and prove
        // nothing.
        source.Apply();
        var again = new byte[expected.Length];
        new ScaledBands(source, 11, 7, 270, 180, 180, 120).Fill(0, 120, again);
        Assert.Equal(expected, again);
    }

    private static Texture Filled(int width, int height, Color32 colour)
    {
        var t = new Texture(width, height, "flat");
        t.PixelsForWrite.Fill(colour);
        t.Apply();
        return t;
    }

    private static (byte[] Pixels, int Width, int Height) Shrink(Texture source, int width, int height)
    {
        var into = new byte[width * height * 4];
        new ScaledBands(source, 0, 0, source.Width, source.Height, width, height).Fill(0, height, into);
        return (into, width, height);
    }

    /// <summary>
    /// Starts at the channel's offset and steps a pixel at a time; the divisor is the pixel count,
    /// so an empty array gives NaN.
    /// </summary>
    private static double Mean(byte[] rgba, int channel)
    {
        double sum = 0;
        for (int i = channel; i < rgba.Length; i += 4) sum += rgba[i];
        return sum / (rgba.Length / 4);
    }
}
