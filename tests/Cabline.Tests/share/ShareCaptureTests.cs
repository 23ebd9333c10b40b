/*
 * Covers the three steps of taking the card's picture: ReadRect works out the rectangle,
 * FrameCapture.Read asks the renderer for it, and Crop cuts it from a whole frame. Sizes lose
 * their fraction along the way, while positions keep theirs. FrameCapture.Provider is static, so
 * it is reset before and after each test, and a test without one gets the blank picture.
 */
using System.Numerics;
using Cabline.Game.Share;
using Cabline.Platform;

namespace Cabline.Tests.Share;

[Collection("Global state")]
public sealed class ShareCaptureTests : IDisposable
{
    public ShareCaptureTests()
    {
        Log.Reset();
        FrameCapture.Reset();
    }

    public void Dispose() => FrameCapture.Reset();

    [Theory]
    [InlineData(400.7f, 300.2f, 400, 300)]
    [InlineData(700f, 700f, 700, 700)]
    [InlineData(0.9f, 10f, 0, 10)]
    public void The_read_rectangle_starts_half_the_size_before_the_centre_and_is_truncated(float w, float h, int pixelsW, int pixelsH)
    {
        // With 400.7 by 300.2 around (960, 540) the corner is (759.65, 389.9) and the size 400 by
        // 300. The corner uses half of the untruncated size, so truncating first would shift it.
        var centre = new Vector2(960f, 540f);
        var r = ShareCapture.ReadRect(centre, w, h);
        Assert.Equal(centre.X - w * 0.5f, r.X, 4);
        Assert.Equal(centre.Y - h * 0.5f, r.Y, 4);
        Assert.Equal((pixelsW, pixelsH), ((int)r.Width, (int)r.Height));
        Assert.Equal(r.Width, MathF.Truncate(r.Width));
    }

    [Fact]
    public void A_400_point_7_wide_card_reads_400_pixels_from_the_centre_less_200_point_35()
    {
        var r = ShareCapture.ReadRect(new Vector2(1000f, 500f), 400.7f, 400.7f);
        Assert.Equal(1000f - 200.35f, r.X, 3);
        Assert.Equal(400f, r.Width);
    }

    [Fact]
    public void Without_a_renderer_the_capture_is_a_blank_picture_of_the_asked_size_and_says_so()
    {
        var shot = FrameCapture.Read(new RectF(10, 20, 33.9f, 12.2f));
        Assert.Equal((33, 12), (shot.Width, shot.Height));
        Assert.All(shot.Pixels.ToArray(), p => Assert.Equal(new Color32(0, 0, 0, 255), p));
        Assert.Contains(Log.Lines, l => l.Contains("no renderer", StringComparison.Ordinal));
    }

    [Fact]
    public void The_renderer_gets_the_rectangle_and_a_picture_of_the_wrong_size_is_replaced()
    {
        RectF? asked = null;
        FrameCapture.Provider = r =>
        {
            asked = r;
            // The picture is deliberately 5 by 5 where 8 by 4 was asked; the caller must still get
            // 8 by 4.
            return new Texture(5, 5);
        };
        var shot = FrameCapture.Read(new RectF(1.5f, 2.5f, 8f, 4f));
        Assert.Equal(new RectF(1.5f, 2.5f, 8f, 4f), asked);
        Assert.Equal((8, 4), (shot.Width, shot.Height));
        Assert.Contains(Log.Lines, l => l.Contains("5x5", StringComparison.Ordinal));
    }

    /// <summary>
    /// A width of 0.5 truncates to zero pixels, which throws instead of giving an empty picture.
    /// </summary>
    [Fact]
    public void A_rectangle_without_a_whole_pixel_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameCapture.Read(new RectF(0, 0, 0.5f, 10f)));

    [Fact]
    public void Crop_takes_the_frame_pixels_under_the_rectangle_opaque_and_black_beyond_the_frame()
    {
        var frame = new Texture(4, 3);
        // Red tells the column and green the row, so each copied pixel shows where it came from.
        // Alpha 40 proves that the crop sets 255 itself.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++) frame.SetPixel(x, y, new Color32((byte)(10 * x), (byte)(100 + y), 7, 40));

        // The width 3.8 becomes 3, so the crop covers columns 2 to 4 and rows 1 to 2. Column 4
        // lies outside the four-pixel frame and comes out black.
        var part = FrameCapture.Crop(frame, new RectF(2, 1, 3.8f, 2f));

        Assert.Equal((3, 2), (part.Width, part.Height));
        Assert.Equal(new Color32(20, 101, 7, 255), part.GetPixel(0, 0));
        Assert.Equal(new Color32(30, 102, 7, 255), part.GetPixel(1, 1));
        Assert.Equal(new Color32(0, 0, 0, 255), part.GetPixel(2, 0));
    }
}
