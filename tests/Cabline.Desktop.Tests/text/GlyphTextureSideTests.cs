using Cabline.Desktop.Text;

namespace Cabline.Desktop.Tests.Text;

/// <summary>
/// The glyph texture is as large as the window's texts need: the small one up to three quarters of
/// the interface's reference size (the default window among them), the large one above, where the
/// glyphs of a session would fill the small one and spill onto a second texture.
/// </summary>
public sealed class GlyphTextureSideTests
{
    [Theory]
    [InlineData(1280, 720, 1024)]     // the default window
    [InlineData(1366, 768, 1024)]
    [InlineData(1440, 810, 1024)]     // three quarters of 1920 x 1080
    [InlineData(2560, 720, 1024)]     // wide: the height sets the scale
    [InlineData(640, 360, 1024)]
    [InlineData(1600, 900, 2048)]
    [InlineData(1920, 1080, 2048)]    // full HD full screen
    [InlineData(3840, 2160, 2048)]
    public void The_glyph_texture_grows_with_the_window_scale(int width, int height, int side)
    {
        Assert.Equal(side, TextRenderer.AtlasSideFor(width, height));
    }
}
