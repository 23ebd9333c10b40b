using System.Diagnostics;
using System.Numerics;
using Cabline.Desktop.Backend;
using Cabline.Game.UI;
using Cabline.Platform;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Window;

/// <summary>The store notice as the player sees it: a second copy's window says on screen that it will not save.</summary>
[Collection(XvfbCollection.Name)]
public sealed class StoreNoticeWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-notice-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_second_copy_shows_the_notice_across_the_top_of_its_window()
    {
        string data = Path.Combine(folder, "data");
        var saved = GameProcess.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, "set allmoney 123456\nquit\n");
        Assert.True(saved.ExitCode == 0, saved.ToString());
        string shot = Path.Combine(folder, "notice.png");

        // flock(1) holds the lock a running copy of the game holds (-o: flock alone, so killing it frees it).
        using var other = Process.Start(new ProcessStartInfo("flock", new[] { "-x", "-n", "-o", Path.Combine(data, "store.db.lock"), "sh", "-c", "echo held; exec sleep 170" })
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        WindowScript.Run run;
        try
        {
            Assert.Equal("held", other.StandardOutput.ReadLine());
            run = WindowScript.Start(folder,
                "wait 1\nexpect storemode == \"locked\"\nexpect store.allmoney == 123456\n" +
                "expect active.storeNotice/storeNotice_text == true\necho tag notice\nprint label.storeNotice/storeNotice_text\n" +
                $"screenshot \"{shot}\"\nquit\n");
        }
        finally
        {
            other.Kill(entireProcessTree: true);
            other.WaitForExit();
        }
        Assert.True(File.Exists(shot), run.Stdout);
        // In the language the game shows, one of the notice's two slots.
        var lines = run.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        string shown = System.Text.Json.JsonSerializer.Deserialize<string>(lines[Array.IndexOf(lines, "tag notice") + 1])!;
        Assert.Contains(shown, StoreNotice.otherCopyS);
        // Kept for a look by hand when CABLINE_KEEP_SHOTS names a folder.
        if (Environment.GetEnvironmentVariable("CABLINE_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "store-notice.png"), overwrite: true);
        }

        var img = SkiaImages.DecodePng(File.ReadAllBytes(shot), "notice");
        var box = LetterboxTransform.For(img.Width, img.Height);
        // The plate's red at the left end of the notice's bar, clear of its text; the sky beside the bar.
        var bar = StoreNotice.Bar;
        var plate = box.ToWindow(new Vector2(bar.X + 8, bar.Y + 6));
        var beside = box.ToWindow(new Vector2(bar.X - 30, bar.Y + 20));
        var p = img.GetPixel((int)plate.X, (int)plate.Y);
        var b = img.GetPixel((int)beside.X, (int)beside.Y);
        Assert.True(p.R > 110 && p.G < 70 && p.B < 70, $"no notice plate at the top: {p}");
        Assert.False(b.R > 110 && b.G < 70 && b.B < 70, $"the plate reaches past its bar: {b}");
    }
}
