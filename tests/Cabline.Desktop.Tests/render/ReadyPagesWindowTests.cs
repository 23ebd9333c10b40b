using System.Text.RegularExpressions;
using Cabline.Desktop.Tests.Window;
using Cabline.Platform;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Render;

/// <summary>
/// The real game in a window, started again and again on one kit cache: the first start writes its
/// atlas pages' GPU-ready forms, the next sends them as they are, and the start screen is the same
/// picture to the pixel either way; a damaged form is logged, its page goes up from the art instead
/// (the picture still the same) and the form is written again for the start after.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class ReadyPagesWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-ready-" + Guid.NewGuid().ToString("N")[..10]);
    private int runs;

    public ReadyPagesWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private string Cache => Path.Combine(folder, "cache");

    private sealed record Run(string Log, Texture StartScreen)
    {
        /// <summary>Each atlas page that went up, and whether it went up from its ready form.</summary>
        public Dictionary<string, bool> Pages => Regex.Matches(Log, @"Texture (art\d+) \d+x\d+ uploaded([^\n]*)")
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value.Contains("ready-made from the kit cache", StringComparison.Ordinal));
    }

    [Fact]
    public void Ready_forms_written_at_one_start_are_sent_at_the_next_and_a_damaged_one_is_made_again()
    {
        using var display = XvfbDisplay.Start();
        var cold = Start(display);
        Assert.True(cold.Pages.Count >= 2, $"no atlas page uploads in the log:\n{cold.Log}");
        Assert.All(cold.Pages, p => Assert.False(p.Value, $"{p.Key} read ready-made from an empty cache"));

        var warm = Start(display);
        Assert.Equal(cold.Pages.Keys.Order(), warm.Pages.Keys.Order());
        Assert.All(warm.Pages, p => Assert.True(p.Value, $"{p.Key} did not go up from its ready form:\n{warm.Log}"));
        AssertSamePicture(cold.StartScreen, warm.StartScreen);

        // A bit of the largest form flipped in place, as a disk fault would.
        var largest = new DirectoryInfo(Cache).GetFiles("ready-*.cache").MaxBy(f => f.Length)!;
        string page = Regex.Match(largest.Name, @"^ready-(art\d+)-").Groups[1].Value;
        using (var file = new FileStream(largest.FullName, FileMode.Open, FileAccess.ReadWrite))
        {
            file.Position = file.Length / 2;
            int b = file.ReadByte();
            file.Position = file.Length / 2;
            file.WriteByte((byte)(b ^ 0x20));
        }
        var damaged = Start(display);
        Assert.Contains(damaged.Log.Split('\n'), l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains(largest.Name, StringComparison.Ordinal));
        Assert.False(damaged.Pages[page], $"{page} went up from its damaged form");
        Assert.All(damaged.Pages.Where(p => p.Key != page), p => Assert.True(p.Value, $"{p.Key} did not go up from its ready form"));
        AssertSamePicture(cold.StartScreen, damaged.StartScreen);

        var mended = Start(display);
        Assert.All(mended.Pages, p => Assert.True(p.Value, $"{p.Key} did not go up from its ready form once made again:\n{mended.Log}"));
        Assert.DoesNotContain("is damaged", mended.Log);
        AssertSamePicture(cold.StartScreen, mended.StartScreen);
        Assert.Empty(Directory.GetFiles(Cache, "*.tmp"));
    }

    private static void AssertSamePicture(Texture expected, Texture actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differing = 0;
        var a = expected.Pixels;
        var b = actual.Pixels;
        for (int i = 0; i < a.Length; i++)
            if (!a[i].Equals(b[i])) differing++;
        Assert.True(differing == 0, $"{differing} pixels of the start screen differ");
    }

    /// <summary>One start of the game on the shared cache, to the settled start screen and a screenshot of it.</summary>
    private Run Start(XvfbDisplay display)
    {
        int n = ++runs;
        string shot = Path.Combine(folder, $"start-{n}.png"), data = Path.Combine(folder, $"data-{n}");
        var script = Path.Combine(folder, $"run-{n}.cabline");
        File.WriteAllText(script, $"wait 0.5\nscreenshot \"{shot}\"\nquit\n");
        var psi = GameProcess.StartInfo("--data-dir", data, "--seed", "1", "--script", script);
        psi.Environment["CABLINE_CACHE_DIR"] = Cache;
        WindowScript.RunToEnd(psi, display, folder);
        // The ready forms are written from threads of their own: the next start must find them whole.
        return new Run(File.ReadAllText(Path.Combine(data, "cabline.log")), SkiaImages.DecodePng(File.ReadAllBytes(shot), "start screen"));
    }
}
