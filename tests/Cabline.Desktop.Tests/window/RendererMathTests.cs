/*
 * Checks the calculations behind the picture on plain numbers, without drawing anything. The four
 * classes share no state: one projects world points through a camera, one groups textured quads
 * into batches, one breaks text into lines, and one works out which rectangle and texture part an
 * image covers. Each test feeds a small layout whose answer can be worked out by hand and compares
 * it with the result.
 */
using System.Numerics;
using Cabline.Desktop.Backend;
using Cabline.Desktop.Text;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Window;

public sealed class CameraViewTests
{
    /// <summary>
    /// The camera stands at height 2 and, unturned, looks along +z. Its 16:9 aspect matches the
    /// 1280 by 720 screen the tests project to, whose centre is (640, 360).
    /// </summary>
    private static CameraView Level(float yawDegrees = 0, float pitchDegrees = 0) =>
        new(new Vector3(0, 2, 0), MathUtil.FromEulerDegrees(new Vector3(pitchDegrees, yawDegrees, 0)), 60, 0.3f, 3000, 16f / 9f);

    /// <summary>
    /// With the camera at height 2, a point at y 2 falls on the middle row, y 6 above it and y 0
    /// below it. Screen y grows downwards, so the higher point expects -1.
    /// </summary>
    [Theory]
    // world point, which way from the centre it must appear (x: +1 right, y: +1 down)
    [InlineData(5, 2, 20, 1, 0)]
    [InlineData(-5, 2, 20, -1, 0)]
    [InlineData(0, 6, 20, 0, -1)]
    [InlineData(0, 0, 20, 0, 1)]
    public void The_world_is_seen_with_x_right_y_up_and_z_ahead(float x, float y, float z, int side, int below)
    {
        var p = Level().ToScreen(new Vector3(x, y, z), 1280, 720);
        Assert.NotNull(p);
        // Rounding to two decimals first keeps float noise from giving a centred point a sign of 1
        // or -1.
        Assert.Equal(side, Math.Sign(MathF.Round(p!.Value.X - 640, 2)));
        Assert.Equal(below, Math.Sign(MathF.Round(p.Value.Y - 360, 2)));
    }

    /// <summary>
    /// Dividing by the negative depth of this point would put it at the centre of the screen, so
    /// the null result is what keeps it from being drawn there.
    /// </summary>
    [Fact]
    public void Points_behind_the_camera_have_no_screen_position() =>
        Assert.Null(Level().ToScreen(new Vector3(0, 2, -10), 1280, 720));

    /// <summary>
    /// A yaw of 90 degrees swings the view from +z to +x, so x 50 is straight ahead and x -50 is
    /// now behind, hence null.
    /// </summary>
    [Fact]
    public void Turning_right_brings_what_lies_along_x_to_the_centre()
    {
        var view = Level(yawDegrees: 90);
        var p = view.ToScreen(new Vector3(50, 2, 0), 1280, 720)!.Value;
        Assert.Equal(640, p.X, 1);
        Assert.Equal(90, view.YawDegrees, 2);
        Assert.Null(view.ToScreen(new Vector3(-50, 2, 0), 1280, 720));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]     // positive pitch turns +z towards −y: looking down, the horizon rises
    [InlineData(-10)]
    [InlineData(25)]
    public void The_horizon_sits_where_the_pitch_puts_it(float pitch)
    {
        // The 60 degree field of view is vertical, so half the height, 360 pixels, spans tan 30°.
        // For pitch 10 that gives 360 - 0.1763 / 0.5774 * 360, about 250: above the middle.
        float expected = 360f - MathF.Tan(pitch * MathUtil.Deg2Rad) / MathF.Tan(30f * MathUtil.Deg2Rad) * 360f;
        Assert.Equal(expected, Level(pitchDegrees: pitch).HorizonY(720)!.Value, 1);
    }
}

public sealed class BatchMergerTests
{
    /// <summary>
    /// Quads are listed back to front. They all cover y 100 to 200, so their x ranges alone decide
    /// whether two overlap.
    /// </summary>
    private static (List<(int texture, int start, int count)> groups, int[] order) Merge(params (int tex, float x0, float x1)[] quads)
    {
        var m = new BatchMerger();
        var tex = quads.Select(q => q.tex).ToArray();
        var bounds = quads.Select(q => new ScreenBounds(q.x0, 100, q.x1, 200)).ToArray();
        m.Merge(quads.Length, tex, bounds, 1280, 720);
        // Only the first quads.Length entries of Order are compared; anything after them is not
        // part of this merge.
        return (m.Groups.ToList(), m.Order.Take(quads.Length).ToArray());
    }

    /// <summary>
    /// Nothing overlaps, so quad 2 may be drawn before quad 1 to join quad 0's texture, giving the
    /// order 0, 2, 1, 3.
    /// </summary>
    [Fact]
    public void Quads_apart_on_the_screen_share_one_group_per_texture()
    {
        var (groups, order) = Merge((0, 0, 50), (1, 300, 350), (0, 600, 650), (1, 900, 950));
        Assert.Equal(new[] { 0, 1 }, groups.Select(g => g.texture));
        Assert.Equal(new[] { 0, 2, 1, 3 }, order);
    }

    [Fact]
    public void Overlapping_quads_of_other_textures_keep_their_back_to_front_order()
    {
        // A (tex 0) far, B (tex 1) over it, C (tex 0) over B: C must not join A's group.
        var (groups, order) = Merge((0, 100, 400), (1, 200, 500), (0, 300, 600));
        Assert.Equal(new[] { 0, 1, 0 }, groups.Select(g => g.texture));
        Assert.Equal(new[] { 0, 1, 2 }, order);
    }

    /// <summary>
    /// Quad 2 overlaps quad 0 between x 300 and 400 but stays clear of quad 1 at 800 to 900, so
    /// moving it ahead of quad 1 changes nothing on the screen.
    /// </summary>
    [Fact]
    public void A_quad_joins_its_texture_group_when_only_its_own_texture_lies_beneath()
    {
        var (groups, order) = Merge((0, 100, 400), (1, 800, 900), (0, 300, 600));
        Assert.Equal(2, groups.Count);
        Assert.Equal(new[] { 0, 2, 1 }, order);
    }
}

public sealed class LineBreakerTests
{
    // Every character 10 wide: a width of 60 holds six.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// In the comma row four characters would fit, but the comma would then open the second line,
    /// so 站 moves down with it. The closing mark 」 pulls 台 down in the same way.
    /// </summary>
    [Theory]
    [InlineData("one two three", 60, new[] { "one", "two", "three" })]
    [InlineData("one two three", 80, new[] { "one two", "three" })]
    [InlineData("列车司机站台到了", 60, new[] { "列车司机站台", "到了" })]
    [InlineData("前方到站，请下车", 40, new[] { "前方到", "站，请下", "车" })]   // the comma never starts a line
    [InlineData("「站台」到了", 30, new[] { "「站", "台」到", "了" })]      // opening marks stay with what follows
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]      // a word wider than the line is cut
    [InlineData("Line 1\nLine 2", 1000, new[] { "Line 1", "Line 2" })]
    [InlineData("速度 80 km/h", 60, new[] { "速度 80", "km/h" })]
    [InlineData("Time 08:42", 60, new[] { "Time", "08:42" })]                  // Latin punctuation inside a word does not break it
    [InlineData("好，好。好", 20, new[] { "好，", "好。", "好" })]
    public void Lines_break_at_spaces_and_between_chinese_characters(string text, float width, string[] expected) =>
        Assert.Equal(expected, LineBreaker.Break(text, width, Measure));

    /// <summary>
    /// An infinite width turns off wrapping, and the expected text shows that the carriage return
    /// before a line feed is dropped too.
    /// </summary>
    [Fact]
    public void Without_a_width_only_line_feeds_break() =>
        Assert.Equal(new[] { "a very long line of text", "b" }, LineBreaker.Break("a very long line of text\r\nb", float.PositiveInfinity, Measure));
}

public sealed class UiImageGeometryTests
{
    /// <summary>
    /// The sprite covers 100 by 50 of a 200 by 100 page, so its whole picture spans 0.5 by 0.5 in
    /// texture coordinates.
    /// </summary>
    private static readonly Texture Page = new(200, 100);
    private static readonly Sprite Wide = new("wide", Page, new RectF(0, 0, 100, 50));

    /// <summary>
    /// A fill scales the drawn rectangle and the texture part alike, so the picture is cut, not
    /// squeezed. The vertical quarter keeps the bottom: y starts at 400 - 100 = 300 and v at 0.5 -
    /// 0.125 = 0.375.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, 0.3f, 0, 0, 400, 400, 0, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Horizontal, 0.25f, 0, 0, 100, 400, 0, 0, 0.125f, 0.5f)]
    [InlineData(FillMethod.Vertical, 0.25f, 0, 300, 400, 100, 0, 0.375f, 0.5f, 0.125f)]
    public void Fills_cut_the_picture_from_the_left_or_the_bottom(FillMethod fill, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        Assert.True(UiImageGeometry.Compute(new RectF(0, 0, 400, 400), Wide, false, fill, amount, out var drawn, out var uv));
        Assert.Equal(new RectF(x, y, w, h), drawn);
        Assert.Equal(new RectF(u, v, uw, vh), uv);
    }

    /// <summary>
    /// The 2:1 picture takes the full width of 400 and a height of 200, leaving (400 - 200) / 2 =
    /// 100 above it.
    /// </summary>
    [Fact]
    public void Keeping_the_aspect_fits_the_picture_in_the_middle()
    {
        Assert.True(UiImageGeometry.Compute(new RectF(0, 0, 400, 400), Wide, true, FillMethod.None, 1, out var drawn, out _));
        Assert.Equal(new RectF(0, 100, 400, 200), drawn);
    }

    [Fact]
    public void An_empty_fill_draws_nothing() =>
        Assert.False(UiImageGeometry.Compute(new RectF(0, 0, 400, 400), null, false, FillMethod.Horizontal, 0, out _, out _));
}
