/*
 * Checks when a texture backed by a pixel source reads its pixels, holds them and lets them go.
 * Two fake sources do the feeding: one fills the page with a single colour and counts its loads,
 * the other gives each pixel a colour made from its place and notes the rows it was asked for. A
 * test builds a texture over one of them, reads or writes through the texture, then compares the
 * colours shown, HoldsPixels and the source's tally. The log is shared by the process, so the
 * tests sit in one collection and do not run side by side.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// A texture that can read its pixels again holds none until they are read, lets them go only
/// while they are still the source's, and shows a source that failed as transparent, never as noise.
/// </summary>
[Collection("Global state")]
public sealed class TexturePixelSourceTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each. Two tests make a
    /// failing texture named "page" and one counts the log lines naming it, so leftovers would
    /// spoil that count.
    /// </summary>
    public TexturePixelSourceTests() => LaunchReset.Fresh();

    /// <summary>
    /// Works can be switched off in mid-test, so the same source can first load well and later
    /// fail.
    /// </summary>
    private sealed class Counting(Color32 fill, bool works = true) : IPixelSource
    {
        public int Loads { get; private set; }
        public bool Works { get; set; } = works;

        public bool TryLoad(Span<Color32> into)
        {
            // Counted before the check of Works, so failed loads are in the tally too.
            Loads++;
            if (!Works)
            {
                into.Fill(new Color32(1, 2, 3, 4));   // half-read rubbish the texture must not show
                return false;
            }
            into.Fill(fill);
            return true;
        }
    }

    private static readonly Color32 Red = new(200, 10, 10, 255);

    [Fact]
    public void Pixels_are_read_when_first_asked_for_and_again_after_being_dropped()
    {
        var source = new Counting(Red);
        var t = new Texture(4, 3, "page", source);
        Assert.False(t.HoldsPixels);
        Assert.Equal(0, source.Loads);

        // (3, 2) is the last pixel of a 4 × 3 page; asking for it alone brings in the whole page.
        Assert.Equal(Red, t.GetPixel(3, 2));
        Assert.True(t.HoldsPixels);
        Assert.All(t.GetPixels(0, 0, 4, 3), p => Assert.Equal(Red, p));
        Assert.Equal(1, source.Loads);   // read once, then held

        // Taken after the first load, so what must leave it unchanged is the drop and the second
        // load.
        int version = t.Version;
        Assert.True(t.DropPixels());
        Assert.False(t.HoldsPixels);
        Assert.True(t.Pixels.ToArray().All(p => p == Red));
        Assert.Equal(2, source.Loads);
        Assert.Equal(version, t.Version);   // the same pixels: nothing to upload again
    }

    [Fact]
    public void Written_pixels_are_the_textures_own_and_are_never_dropped()
    {
        var blue = new Color32(0, 0, 255, 255);
        // Pixels become the texture's own in three ways here: SetPixel, the writable span, and a
        // texture made with no source at all.
        var viaSet = new Texture(2, 2, "a", new Counting(Red));
        viaSet.SetPixel(1, 1, blue);
        var viaSpan = new Texture(2, 2, "b", new Counting(Red));
        viaSpan.PixelsForWrite[0] = blue;
        var made = new Texture(2, 2, "c");

        foreach (var t in new[] { viaSet, viaSpan, made })
        {
            Assert.False(t.DropPixels(), t.Name);
            Assert.True(t.HoldsPixels, t.Name);
        }
        Assert.Equal(blue, viaSet.GetPixel(1, 1));
        // Only (1, 1) was set, so Red here shows that the write first brought in the source's
        // pixels instead of starting from an empty page.
        Assert.Equal(Red, viaSet.GetPixel(0, 0));
        Assert.Equal(blue, viaSpan.GetPixel(0, 0));
    }

    [Fact]
    public void A_source_that_fails_is_logged_and_shown_transparent_from_then_on()
    {
        var source = new Counting(Red);
        var t = new Texture(3, 3, "page", source);
        Assert.Equal(Red, t.GetPixel(0, 0));
        t.DropPixels();
        source.Works = false;

        // The second load fills the span with (1, 2, 3, 4) and returns false; the texture must
        // show default, which is (0, 0, 0, 0), instead.
        Assert.True(t.Pixels.ToArray().All(p => p == default(Color32)));
        Assert.Contains(Log.Lines, l => l.Contains("Texture page", StringComparison.Ordinal) && l.Contains("transparent", StringComparison.Ordinal));
        Assert.False(t.DropPixels());   // nothing to read them again from: kept
        // One good load and one failed one: after the failure the source is not asked again.
        Assert.Equal(2, source.Loads);
    }

    /// <summary>A page whose pixel at (x, y) says where it is, that notes every row it is asked for.</summary>
    private sealed class RowSource(int width, int height) : IPixelSource
    {
        public List<int> RowsRead { get; } = new();
        public int WholeLoads { get; private set; }
        /// <summary>
        /// The first page row that cannot be read; the default lies beyond all rows, so nothing
        /// fails.
        /// </summary>
        public int FailFromRow { get; set; } = int.MaxValue;

        /// <summary>
        /// At(3, 5) is (3, 5, 6, 255). Colours differ between places while both sides are at most
        /// 256, so a swapped axis or a shifted row shows up.
        /// </summary>
        public static Color32 At(int x, int y) => new((byte)x, (byte)y, (byte)(x ^ y), 255);

        public bool TryLoad(Span<Color32> into)
        {
            WholeLoads++;
            return TryLoadRows(width, height, 0, into);
        }

        /// <summary>
        /// The number of rows comes from the span: 160 pixels at w = 40 are 4 rows.
        /// </summary>
        public bool TryLoadRows(int w, int h, int firstRow, Span<Color32> into)
        {
            for (int r = 0; r < into.Length / w; r++)
            {
                // Rows before the failing one are already written when this returns false, so the
                // caller gets a partly filled span.
                if (firstRow + r >= FailFromRow) return false;
                RowsRead.Add(firstRow + r);
                for (int x = 0; x < w; x++) into[r * w + x] = At(x, firstRow + r);
            }
            return true;
        }
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(3, 5, 7, 4)]
    [InlineData(0, 60, 40, 4)]     // the last rows
    [InlineData(10, 2, 30, 50)]    // more rows than one read takes on a wide page
    public void A_block_read_reads_only_the_blocks_rows_and_leaves_the_page_holding_none(int x, int y, int w, int h)
    {
        const int width = 40, height = 64;
        var source = new RowSource(width, height);
        var page = new Texture(width, height, "page", source);

        var block = page.GetPixels(x, y, w, h);

        Assert.False(page.HoldsPixels);
        Assert.Equal(0, source.WholeLoads);
        // Sorted, so rows may be read in any order and in several reads, but each row of the block
        // exactly once: y = 5, h = 4 gives 5, 6, 7, 8.
        Assert.Equal(Enumerable.Range(y, h), source.RowsRead.Order());
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                Assert.Equal(RowSource.At(x + c, y + r), block[r * w + c]);
    }

    [Fact]
    public void A_block_read_of_a_page_held_in_memory_reads_nothing_from_the_source()
    {
        var source = new RowSource(8, 8);
        var page = new Texture(8, 8, "page", source);
        Assert.Equal(RowSource.At(1, 1), page.GetPixel(1, 1));   // brought back whole
        // Bringing the page in noted all eight rows; they are cleared so that only the block read
        // counts.
        source.RowsRead.Clear();

        var block = new Color32[4];
        page.ReadBlock(6, 6, 2, 2, block);

        Assert.Empty(source.RowsRead);
        Assert.Equal(new[] { RowSource.At(6, 6), RowSource.At(7, 6), RowSource.At(6, 7), RowSource.At(7, 7) }, block);
    }

    [Fact]
    public void A_block_read_that_fails_shows_the_block_and_from_then_on_the_whole_page_transparent()
    {
        var source = new RowSource(8, 8) { FailFromRow = 4 };
        var page = new Texture(8, 8, "page", source);

        Assert.Equal(RowSource.At(0, 0), page.GetPixels(0, 0, 8, 2)[0]);   // rows that read still show
        // The block covers rows 2 to 5. Rows 2 and 3 can be read, yet one failing row makes the
        // whole block transparent.
        Assert.All(page.GetPixels(0, 2, 8, 4), p => Assert.Equal(default, p));
        Assert.Contains(Log.Lines, l => l.Contains("Texture page", StringComparison.Ordinal) && l.Contains("transparent", StringComparison.Ordinal));

        // These two rows read well a moment ago; the failure now holds for the whole page.
        Assert.All(page.GetPixels(0, 0, 8, 2), p => Assert.Equal(default, p));
        Assert.True(page.Pixels.ToArray().All(p => p == default(Color32)));
        // Three reads came out transparent, but the failure is logged once.
        Assert.Single(Log.Lines, l => l.Contains("Texture page", StringComparison.Ordinal));
    }
}
