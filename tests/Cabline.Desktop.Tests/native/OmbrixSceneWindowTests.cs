/*
 * A window script photographs the scene, taps the load button, waits half a second, checks the
 * label's text, photographs again and quits. The two PNG files it leaves are then decoded, and the
 * same spots are read in both, so a change can be put down to the tap. Positions go through the
 * letterbox transform, which turns them into window pixels.
 */
using Cabline.Desktop.Tests.Window;
using Cabline.Desktop.Backend;
using Cabline.Platform;
using Cabline.Desktop.Tests.Share;

namespace Cabline.Desktop.Tests.Native;

/// <summary>The SDK's test scene in the window: the delivered button ad on screen.</summary>
[Collection(XvfbCollection.Name)]
public sealed class OmbrixSceneWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-ombrixwin-" + Guid.NewGuid().ToString("N")[..10]);

    public OmbrixSceneWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void Load_button_puts_the_delivered_picture_and_label_on_screen()
    {
        var shot = Path.Combine(folder, "native.png");
        WindowScript.Start(folder, $"screenshot {Path.Combine(folder, "before.png")}\ntap load_button\nwait 0.5\n" +
            "expect label.native_text == \"Metro Rush: drive the night line!\"\n" +
            $"screenshot {shot}\nquit\n", "--scene", "OmbrixAdsTestScene");
        var before = SkiaImages.DecodePng(File.ReadAllBytes(Path.Combine(folder, "before.png")), "before");
        var after = SkiaImages.DecodePng(File.ReadAllBytes(shot), "after");
        // Built from the second picture's size and used for both, so the two screenshots must be
        // equally large.
        var box = LetterboxTransform.For(after.Width, after.Height);
        Color32 At(Texture t, float x, float y)
        {
            var w = box.ToWindow(new System.Numerics.Vector2(x, y));
            return t.GetPixel((int)w.X, (int)w.Y);
        }

        // The badge's orange face near the top of the picture's place, which was a plain grey tile before.
        var face = At(after, 1340, 420);
        Assert.True(face.R > 200 && face.G is > 80 and < 190 && face.B < 110, $"badge face {face}");
        var tile = At(before, 1340, 420);
        Assert.True(Math.Abs(tile.R - tile.B) < 30, $"before the ad the tile is grey, {tile}");
        // The label's white letters where the ad's text goes.
        int Bright(Texture t)
        {
            // Samples every second pixel both ways: 420 columns by 35 rows, 14,700 points. The
            // bound of 100 below is thus under one percent of them.
            int n = 0;
            for (float x = 920; x < 1760; x += 2)
                for (float y = 740; y < 810; y += 2)
                    if (At(t, x, y) is { R: > 200, G: > 200, B: > 200 }) n++;
            return n;
        }
        // With no white at all beforehand, whatever is counted afterwards came with the ad.
        Assert.Equal(0, Bright(before));
        Assert.True(Bright(after) > 100, $"only {Bright(after)} white pixels in the label");
    }
}
