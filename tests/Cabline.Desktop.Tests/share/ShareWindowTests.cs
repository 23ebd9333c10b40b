using Cabline.Desktop.Tests.Window;
using Cabline.Platform;

namespace Cabline.Desktop.Tests.Share;

/// <summary>The card captured from the real frame in the game's window.</summary>
[Collection(XvfbCollection.Name)]
public sealed class ShareWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-sharewin-" + Guid.NewGuid().ToString("N")[..10]);

    public ShareWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private static bool Near(Color32 a, Color32 b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [SkippableFact]
    public void The_saved_card_holds_the_card_as_drawn_in_the_window()
    {
        var run = WindowScript.Start(folder, "set countpasstravel 4321\nshare Save\nframes 2\nprint sharing.cards.last\nquit\n");
        string name = run.Stdout.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Trim('"')).Single(l => l.StartsWith("img_", StringComparison.Ordinal));
        var card = SkiaImages.DecodePng(File.ReadAllBytes(Path.Combine(run.DataDir, name)), name);

        Assert.Equal((700, 700), (card.Width, card.Height));
        // The card's own navy fills its corners: the capture is the card, not the screen around it.
        var navy = new Color32(0x1F, 0x2E, 0x4A);
        foreach (var (x, y) in new[] { (3, 3), (696, 3), (3, 696), (696, 696) })
            Assert.True(Near(navy, card.GetPixel(x, y)), $"({x},{y}) is {card.GetPixel(x, y)}");
        // The white total under the left caption is drawn into it.
        int bright = card.GetPixels(30, 260, 300, 380).Count(p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.True(bright > 500, $"only {bright} white pixels where the passengers' total is written");
    }
}
