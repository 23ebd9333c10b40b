using Cabline.Desktop.Backend;

namespace Cabline.Desktop.Tests.Render;

/// <summary>The upload's pixel work four pixels at a time gives exactly the bytes of the plain formulas.</summary>
public sealed class MipChainVectorTests
{
    [Fact]
    public void Premultiplying_matches_the_rounded_formula_for_every_colour_and_alpha()
    {
        // Every (colour, alpha) pair once, at every offset within a block of four pixels, plus a ragged tail.
        var straight = new byte[256 * 256 * 4 + 12];
        for (int c = 0; c < 256; c++)
            for (int a = 0; a < 256; a++)
            {
                int i = (c * 256 + a) * 4;
                straight[i] = (byte)c;
                straight[i + 1] = (byte)(255 - c);
                straight[i + 2] = (byte)(c ^ 0x5A);
                straight[i + 3] = (byte)a;
            }
        new Random(3).NextBytes(straight.AsSpan(256 * 256 * 4));

        var result = MipChain.Premultiply(straight);

        for (int i = 0; i < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            for (int k = 0; k < 3; k++)
            {
                int expected = (straight[i + k] * a + 127) / 255;
                if (result[i + k] != expected)
                    Assert.Fail($"pixel {i / 4}: channel {k} of {straight[i + k]} at alpha {a} gave {result[i + k]}, not {expected}");
            }
            Assert.Equal(a, result[i + 3]);
        }
    }

    /// <summary>The 2×2 box filter written out plainly (edge pixels repeat on odd sizes).</summary>
    private static byte[] PlainHalf(byte[] src, int width, int height)
    {
        int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
                for (int k = 0; k < 4; k++)
                {
                    int Px(int px, int py) => src[(Math.Min(py, height - 1) * width + Math.Min(px, width - 1)) * 4 + k];
                    dst[(y * nw + x) * 4 + k] = (byte)((Px(2 * x, 2 * y) + Px(2 * x + 1, 2 * y) + Px(2 * x, 2 * y + 1) + Px(2 * x + 1, 2 * y + 1) + 2) >> 2);
                }
        return dst;
    }

    [Theory]
    [InlineData(64, 6)]     // whole blocks of four halved pixels
    [InlineData(44, 10)]    // blocks and a tail of two
    [InlineData(38, 8)]     // a tail of three
    [InlineData(37, 9)]     // odd sides: the edge rule
    [InlineData(6, 4)]      // narrower than one block
    public void Halving_a_level_matches_the_plain_box_filter(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        new Random(width * 7 + height).NextBytes(pixels);
        // Extremes too, where a sum of four channels is largest.
        pixels.AsSpan(0, Math.Min(pixels.Length, 64)).Fill(255);

        var (half, nw, nh) = MipChain.Halve(pixels, width, height);

        Assert.Equal((Math.Max(1, width / 2), Math.Max(1, height / 2)), (nw, nh));
        Assert.Equal(PlainHalf(pixels, width, height), half);
    }

    [Fact]
    public void A_band_halved_in_shares_among_workers_is_the_band_halved_whole()
    {
        const int width = 64, rows = 22, nw = width / 2;
        var band = new byte[width * rows * 4];
        new Random(11).NextBytes(band);
        var whole = new byte[nw * (rows / 2 + 3) * 4];
        MipChain.HalveInto(band, width, rows, whole, nw, firstRow: 3);

        var shared = new byte[whole.Length];
        Parallel.For(0, 4, share => MipChain.HalveRows(band, width, share * 3, Math.Min(rows / 2, (share + 1) * 3), shared, nw, firstRow: 3));

        Assert.Equal(whole, shared);
    }
}
