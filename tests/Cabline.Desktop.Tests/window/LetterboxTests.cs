using System.Numerics;
using Cabline.Desktop.Backend;

namespace Cabline.Desktop.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    // window size, window point, expected reference point
    [InlineData(1920, 1080, 960, 540, 960, 540)]
    [InlineData(1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 720, 640, 360, 960, 540)]
    [InlineData(1280, 720, 1280, 720, 1920, 1080)]
    [InlineData(1920, 1200, 960, 60, 960, 0)]          // 16:10: bars of 60 px above and below
    [InlineData(1920, 1200, 0, 1140, 0, 1080)]
    [InlineData(2560, 1080, 320, 0, 0, 0)]             // ultra-wide: bars of 320 px left and right
    [InlineData(2560, 1080, 2240, 1080, 1920, 1080)]
    [InlineData(2560, 1080, 100, 540, -220, 540)]      // in the left margin: off the reference screen
    [InlineData(800, 600, 400, 75, 960, 0)]            // 4:3: scale 5/12, 450 px tall, 75 px bars
    [InlineData(800, 600, 800, 525, 1920, 1080)]
    public void Window_points_map_onto_the_reference_screen(int w, int h, float wx, float wy, float rx, float ry)
    {
        var t = LetterboxTransform.For(w, h);
        var r = t.ToReference(new Vector2(wx, wy));
        Assert.Equal(rx, r.X, 3);
        Assert.Equal(ry, r.Y, 3);
        var back = t.ToWindow(r);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        var viaMatrix = Vector2.Transform(new Vector2(rx, ry), t.Matrix);
        Assert.Equal(wx, viaMatrix.X, 3);
        Assert.Equal(wy, viaMatrix.Y, 3);
    }

    [Theory]
    // window size, expected world viewport in window pixels
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(800, 600, 0, 75, 800, 450)]           // 4:3: bands above and below
    [InlineData(1280, 500, 196, 0, 888, 500)]         // wide: bands left and right, edges rounded
    [InlineData(3440, 1440, 440, 0, 2560, 1440)]      // 21:9
    [InlineData(1, 1, 0, 0, 1, 1)]                    // never an empty viewport
    public void The_world_is_drawn_inside_the_reference_screen_only(int w, int h, int x, int y, int vw, int vh)
    {
        var t = LetterboxTransform.For(w, h);
        Assert.Equal((x, y, vw, vh), t.PixelBounds(w, h));
        // The interface's corners fall on the viewport's edges, to within the rounding.
        var topLeft = t.ToWindow(Vector2.Zero);
        var bottomRight = t.ToWindow(new Vector2(1920, 1080));
        Assert.InRange(topLeft.X - x, -0.5f, 0.5f);
        Assert.InRange(bottomRight.Y - (y + vh), -0.5f, 0.5f);
    }
}
