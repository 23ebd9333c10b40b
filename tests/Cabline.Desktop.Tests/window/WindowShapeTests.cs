using Cabline.Desktop.Backend;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// At any window shape the cab reads as a cab: the world is seen only inside the letterboxed
/// reference screen, and the margins around it are plain, never sky or rails.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class WindowShapeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-shape-" + Guid.NewGuid().ToString("N")[..12]);

    public WindowShapeTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(800, 600)]     // 4:3: bands above and below the cab
    [InlineData(1280, 500)]    // wide: bands left and right
    public void The_margins_around_a_drive_are_plain(int width, int height)
    {
        using var display = XvfbDisplay.Start(width, height);
        string shot = Path.Combine(folder, "cab.png");
        string script = string.Join("\n", Enumerable.Range(1, 10).Select(n => $"set tutor{n} 1")) + "\n" +
            "adtime instant\ntap startScreen/start_button\ntap chooseMenu/choose1\n" +
            "press gameMenu/cabin1/doors\nwait 3.2\npress gameMenu/cabin1/doors\nwait 1.6\nlever 100\nwait 4\n" +
            $"screenshot \"{shot}\"\n";
        using var game = new WindowGame(display, folder, script, $"{{\"windowWidth\": {width}, \"windowHeight\": {height}}}");
        int exit = game.WaitForExit(180);
        Assert.True(exit == 0, $"exit {exit}\n{game.Output}");

        var img = SkiaImages.DecodePng(File.ReadAllBytes(shot), "cab");
        Assert.Equal((width, height), (img.Width, img.Height));
        var (x, y, w, h) = LetterboxTransform.For(width, height).PixelBounds(width, height);
        // The top rows may carry the window's own message banner (a missing font): look below it.
        int bannerRows = (int)MathF.Ceiling(Math.Clamp(height / 36f, 12f, 40f) * 1.8f) + 2;
        var margins = new List<(int x0, int y0, int x1, int y1)>();
        if (y > 0) margins.AddRange(new[] { (0, Math.Min(bannerRows, y - 1), width, y), (0, y + h, width, height) });
        if (x > 0) margins.AddRange(new[] { (0, bannerRows, x, height), (x + w, bannerRows, width, height) });
        Assert.NotEmpty(margins);

        var plain = LetterboxTransform.MarginColor;
        var px = img.Pixels;
        int checkedPixels = 0, offPixels = 0;
        foreach (var (x0, y0, x1, y1) in margins)
            for (int py = y0; py < y1; py++)
            for (int pxX = x0; pxX < x1; pxX++)
            {
                var p = px[py * width + pxX];
                checkedPixels++;
                if (Math.Abs(p.R - plain.R * 255f) > 2 || Math.Abs(p.G - plain.G * 255f) > 2 || Math.Abs(p.B - plain.B * 255f) > 2) offPixels++;
            }
        Assert.True(checkedPixels > 1000, $"only {checkedPixels} margin pixels checked");
        Assert.Equal(0, offPixels);
    }
}
