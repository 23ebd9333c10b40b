using Cabline.Desktop.Backend;
using Cabline.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Cabline.Platform.Texture;
using Vector3 = Microsoft.Xna.Framework.Vector3;
using Vector4 = Microsoft.Xna.Framework.Vector4;

namespace Cabline.Desktop.Tests.Render;

public sealed class QuadCoverageTests
{
    private static readonly Viewport Screen = new(0, 0, 200, 100);

    /// <summary>Clip-space corners of a window-pixel rectangle under the interface's projection.</summary>
    private static Vector4[] Pixels(float x0, float y0, float x1, float y1)
    {
        var m = UiRenderer.PixelProjection(200, 100);
        return new[] { new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0) }
            .Select(p => Vector4.Transform(new Vector4(p, 1), m)).ToArray();
    }

    [Theory]
    // rectangle in window pixels, clipping rectangle, covered pixels
    [InlineData(10, 10, 30, 20, 0, 0, 200, 100, 200)]        // inside: its own area
    [InlineData(-50, -50, 250, 150, 0, 0, 200, 100, 20000)]  // larger than the screen: the screen
    [InlineData(150, 0, 250, 100, 0, 0, 200, 100, 5000)]     // half off the right edge
    [InlineData(0, 0, 200, 100, 50, 20, 10, 10, 100)]        // cut to a scissor rectangle
    [InlineData(300, 0, 400, 100, 0, 0, 200, 100, 0)]        // wholly outside
    public void A_flat_quad_counts_the_pixels_it_covers_inside_the_clip(float x0, float y0, float x1, float y1, int cx, int cy, int cw, int ch, double expected) =>
        Assert.Equal(expected, new QuadCoverage().Area(Pixels(x0, y0, x1, y1), Screen, new Rectangle(cx, cy, cw, ch)), 3);

    [Fact]
    public void A_ground_plane_reaching_behind_the_camera_covers_only_the_screen_below_the_horizon()
    {
        var view = new CameraView(new System.Numerics.Vector3(0, 2, 0), System.Numerics.Quaternion.Identity, 60, 0.3f, 3000, 2f);
        var m = WorldRenderer.ToXna(view.ViewProjection);
        const float r = 100_000f;
        var corners = new[] { new Vector3(-r, 0, r), new Vector3(r, 0, r), new Vector3(r, 0, -r), new Vector3(-r, 0, -r) }
            .Select(p => Vector4.Transform(new Vector4(p, 1), m)).ToArray();
        double area = new QuadCoverage().Area(corners, Screen, Screen.Bounds);
        Assert.False(double.IsNaN(area));
        Assert.InRange(area, 200 * 50 * 0.98, 200 * 50 * 1.02);   // a level camera: the lower half
    }
}

public sealed class ImageCoverageTests
{
    private const int S = ImageCoverage.CellSize;

    /// <summary>A picture 3 cells wide, 2 high: opaque frame cells, a see-through hole (empty) in the top middle, one soft cell.</summary>
    private static Texture Cab()
    {
        var t = new Texture(3 * S, 2 * S - 5);   // the last row of cells is cut short
        t.PixelsForWrite.Fill(new Color32(9, 9, 9, 255));
        for (int y = 0; y < S; y++)
            for (int x = S; x < 2 * S; x++) t.SetPixel(x, y, new Color32(0, 0, 0, 0));
        t.SetPixel(2 * S + 3, S + 4, new Color32(9, 9, 9, 128));
        return t;
    }

    [Fact]
    public void Empty_cells_are_left_out_and_the_rest_joined_into_blocks()
    {
        var cells = ImageCoverage.Of(Cab(), 0, 0, 3 * S, 2 * S - 5);
        Assert.Equal((3, 2), (cells.Columns, cells.Rows));
        // Top row: the two frame cells either side of the hole; bottom row: one run of all three.
        Assert.Equal(new[] { new ImageCoverage.CellSpan(0, 0, 1), new ImageCoverage.CellSpan(0, 2, 1), new ImageCoverage.CellSpan(1, 0, 3) }, cells.Spans);
        Assert.Equal(new RectF(0, S, 3 * S, S - 5), cells.PixelsOf(cells.Spans[2]));
        Assert.Equal(4, cells.OpaqueCells);
    }

    [Fact]
    public void Runs_of_the_same_columns_join_down_the_rows()
    {
        var t = new Texture(2 * S, 3 * S);
        for (int y = 0; y < 3 * S; y++) t.SetPixel(0, y, new Color32(1, 2, 3, 255));   // a left pillar, one pixel wide
        var cells = ImageCoverage.Of(t, 0, 0, 2 * S, 3 * S);
        Assert.Equal(new[] { new ImageCoverage.CellSpan(0, 0, 1, 3) }, cells.Spans);
        Assert.Equal(new RectF(0, 0, S, 3 * S), cells.PixelsOf(cells.Spans[0]));
    }

    [Fact]
    public void The_see_through_box_holds_every_cell_that_is_not_wholly_opaque()
    {
        var cells = ImageCoverage.Of(Cab(), 0, 0, 3 * S, 2 * S - 5);
        // The hole (column 1, row 0) and the soft pixel (column 2, row 1).
        Assert.Equal(new RectF(S, 0, 2 * S, 2 * S - 5), cells.SeeThrough);

        var solid = new Texture(S, S);
        solid.PixelsForWrite.Fill(new Color32(1, 1, 1, 255));
        Assert.Null(ImageCoverage.Of(solid, 0, 0, S, S).SeeThrough);
    }

    [Fact]
    public void A_picture_inside_an_atlas_page_is_read_from_its_own_rectangle()
    {
        var page = new Texture(4 * S, 2 * S);
        page.PixelsForWrite.Fill(new Color32(5, 5, 5, 255));
        var cells = ImageCoverage.Of(page, 2 * S, 0, S, S);   // its neighbours are opaque, the picture is not
        page.SetPixels(2 * S, 0, S, S, new Color32[S * S]);
        cells = ImageCoverage.Of(page, 2 * S, 0, S, S);
        Assert.Empty(cells.Spans);
        Assert.Equal(new RectF(0, 0, S, S), cells.SeeThrough);
    }

    /// <summary>A page left with its source (as the kit cache leaves one): opaque but for an empty top right cell.</summary>
    private sealed class PageSource(int width) : IPixelSource
    {
        public int RowsRead { get; private set; }

        public bool TryLoad(Span<Color32> into) => TryLoadRows(width, into.Length / width, 0, into);

        public bool TryLoadRows(int w, int h, int firstRow, Span<Color32> into)
        {
            for (int r = 0; r < into.Length / w; r++, RowsRead++)
                for (int x = 0; x < w; x++)
                    into[r * w + x] = firstRow + r < S && x >= w - S ? default : new Color32(5, 5, 5, 255);
            return true;
        }
    }

    [Fact]
    public void The_cells_of_a_picture_on_a_page_left_with_its_source_are_read_from_its_rows_alone_and_the_page_stays_there()
    {
        var source = new PageSource(4 * S);
        var page = new Texture(4 * S, 6 * S, "page", source);
        var cells = ImageCoverage.Of(page, 2 * S, 0, 2 * S, 2 * S);   // the page's top third, right half

        Assert.False(page.HoldsPixels);
        Assert.Equal(2 * S, source.RowsRead);
        Assert.Equal(new[] { new ImageCoverage.CellSpan(0, 0, 1), new ImageCoverage.CellSpan(1, 0, 2) }, cells.Spans);
        Assert.Equal(new RectF(S, 0, S, S), cells.SeeThrough);
    }
}

public sealed class MipChainTests
{
    [Theory]
    [InlineData(8, 8)]
    [InlineData(7, 5)]
    [InlineData(6, 9)]
    public void Halving_band_by_band_gives_the_whole_level_halved(int width, int height)
    {
        var rnd = new Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        rnd.NextBytes(pixels);
        var (whole, nw, nh) = MipChain.Halve(pixels, width, height);

        var banded = new byte[nw * nh * 4];
        const int bandRows = 2;
        for (int y0 = 0; y0 < height; y0 += bandRows)
        {
            int rows = Math.Min(bandRows, height - y0);
            MipChain.HalveInto(pixels[(y0 * width * 4)..((y0 + rows) * width * 4)], width, rows, banded, nw, y0 / 2);
        }
        Assert.Equal(whole, banded);
    }

    [Fact]
    public void Premultiplying_scales_colour_by_alpha_and_clears_transparent_pixels()
    {
        byte[] straight = { 200, 100, 50, 255, 200, 100, 50, 128, 200, 100, 50, 0 };
        var into = new byte[straight.Length];
        into.AsSpan().Fill(77);   // a reused buffer: nothing of its old contents may survive
        MipChain.Premultiply(straight, into);
        Assert.Equal(new byte[] { 200, 100, 50, 255, 100, 50, 25, 128, 0, 0, 0, 0 }, into);
        Assert.Equal(into, MipChain.Premultiply(straight));
    }
}
