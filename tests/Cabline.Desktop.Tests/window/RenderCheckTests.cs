/*
 * Starts the bench assembly as a child process on a private X display and judges it by what it
 * leaves in a temporary folder: two screenshots, the log and, for the sound test, a WAV file. Each
 * test goes through RunScene, which writes the script, waits for the process to exit and only then
 * reads the results. Expected colours and rectangles come from the scene's own constants; the
 * rectangles are in reference-screen units, so LetterboxTransform turns them into window pixels
 * before a pixel is read.
 */
using System.Diagnostics;
using System.Numerics;
using Cabline.Desktop.Backend;
using Cabline.Platform;
using Cabline.Tests;
using Scene = Cabline.Bench.RenderCheckScene;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// Runs the real game in a window on a private X server with the renderer's test scene, takes
/// screenshots through the script and checks their pixels.
/// </summary>
[Collection(XvfbCollection.Name)]
public sealed class RenderCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder and cannot read
    /// another's screenshots or log.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cabline-render-" + Guid.NewGuid().ToString("N")[..10]);

    public RenderCheckTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Before is taken ahead of the tap on HideMarker and After follows it; Log is the whole log
    /// file, read once the process has ended.
    /// </summary>
    private sealed record Shots(Texture Before, Texture After, string Log);

    private Shots RunScene(params (string name, string value)[] environment) => RunScene("", environment);

    /// <summary>Screenshot, tap the button, screenshot, <paramref name="beforeQuit"/>, quit.</summary>
    private Shots RunScene(string beforeQuit, params (string name, string value)[] environment)
    {
        using var display = XvfbDisplay.Start();
        string before = Path.Combine(folder, "before.png"), after = Path.Combine(folder, "after.png");
        string script = Path.Combine(folder, "check.txt");
        // The beforeQuit text becomes a script line of its own between the second screenshot and
        // quit, so a wait given there keeps the game running longer without changing either
        // picture.
        File.WriteAllText(script, $"screenshot {before}\ntap HideMarker\nscreenshot {after}\n{beforeQuit}\nquit\n");

        var psi = GameProcess.StartInfoFor(typeof(Scene).Assembly.Location, "--data-dir", Path.Combine(folder, "data"), "--script", script);
        psi.Environment["DISPLAY"] = display.Name;
        // With this variable inherited, the window could open in the desktop's Wayland session
        // instead of on the private X display.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment[Scene.SceneVariable] = Scene.SceneName;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        // The caller's variables are applied last so that they override the defaults above; the
        // sound test relies on this to replace the null audio driver.
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Both pipes are drained while the process runs. A child that fills a pipe nobody reads
        // blocks on its next write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Disposing a Process does not end it, so a hung game has to be killed here, with any
            // children it started.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game window did not close within 120 s");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        Assert.True(File.Exists(before) && File.Exists(after), $"no screenshots\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        return new Shots(SkiaImages.DecodePng(File.ReadAllBytes(before), "before"), SkiaImages.DecodePng(File.ReadAllBytes(after), "after"),
            File.ReadAllText(Path.Combine(folder, "data", "cabline.log")));
    }

    [SkippableFact]
    public void The_test_scene_renders_as_built()
    {
        var shots = RunScene();
        var img = shots.Before;
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var box = LetterboxTransform.For(img.Width, img.Height);
        Color32 At(Texture t, Vector2 reference)
        {
            var w = box.ToWindow(reference);
            return t.GetPixel((int)w.X, (int)w.Y);
        }

        // Sky across the top, terrain at the bottom, the camera's ground colour beyond the terrain near the horizon.
        AssertNear(Scene.SkyColor, img.GetPixel(img.Width / 2, 4), "sky at the top middle");
        AssertNear(Scene.TerrainColor, img.GetPixel(img.Width / 2, img.Height - 4), "terrain at the bottom middle");
        // In the 1280 × 720 window this is pixel (20, 363), three rows below the middle, where the
        // horizon lies.
        AssertNear(Scene.GroundColor, img.GetPixel(20, img.Height / 2 + 3), "ground plane just below the horizon");

        // The near sprite was built first; only depth sorting puts it in front of the far one.
        AssertNear(Scene.MarkerColor, img.GetPixel(img.Width / 2, img.Height / 2 - 10), "near sprite at the centre");
        // 100 pixels right of the centre and 50 above it is outside the near sprite but still on
        // the far one.
        AssertNear(Scene.BackdropColor, img.GetPixel(img.Width / 2 + 100, img.Height / 2 - 50), "far sprite around it");

        // Text: dark glyph pixels on the white panels, for Latin and for Chinese.
        Assert.InRange(DarkPixels(img, box, Scene.LatinLabelRect), 400, int.MaxValue);
        Assert.InRange(DarkPixels(img, box, Scene.ChineseLabelRect), 400, int.MaxValue);

        // Slider handle where the value puts it, and not at the other end.
        var s = Scene.SliderRect;
        // The handle's centre is expected at the left edge plus the value's share of the width.
        AssertNear(Scene.HandleColor, At(img, new Vector2(s.X + Scene.SliderValue * s.Width, s.Center.Y)), "slider handle");
        AssertFar(Scene.HandleColor, At(img, new Vector2(s.X + 0.25f * s.Width, s.Center.Y)), "slider track at a quarter");

        // The needle turned by +90° points up from its pivot.
        AssertNear(Scene.NeedleColor, At(img, Scene.NeedlePivot - new Vector2(0, Scene.NeedleLength * 0.66f)), "needle above its pivot");
        // Reference y grows downwards, so the check above subtracts to go up. This one looks the
        // same distance to the right, where the needle would lie without its turn.
        AssertFar(Scene.NeedleColor, At(img, Scene.NeedlePivot + new Vector2(Scene.NeedleLength * 0.66f, 0)), "needle not to the right");

        // The clipping view shows its content inside and cuts it outside.
        var v = Scene.ClipViewRect;
        AssertNear(Scene.ClipContentColor, At(img, v.Center), "content inside the clipping view");
        AssertFar(Scene.ClipContentColor, At(img, new Vector2(v.XMax + 100, v.Center.Y)), "content outside the clipping view");

        // After the tap the near sprite is inactive and gone from the next frame.
        var after = shots.After;
        // The same pixel showed the marker's colour before the tap, so the change comes from
        // hiding the near sprite.
        AssertNear(Scene.BackdropColor, after.GetPixel(after.Width / 2, after.Height / 2 - 10), "far sprite once the near one is hidden");
    }

    [SkippableFact]
    public void Without_a_chinese_font_the_window_says_which_package_to_install()
    {
        // A font configuration that knows only the Latin fonts stands in for a machine without CJK fonts.
        Skip.IfNot(Directory.Exists("/usr/share/fonts/truetype/dejavu"), "DejaVu fonts are not installed");
        string config = Path.Combine(folder, "latin-only.conf");
        // The closing quotes set the indentation that is stripped, which puts the XML declaration
        // at the very start of the file, as XML requires. The cache directory keeps fontconfig's
        // cache inside the test's folder.
        File.WriteAllText(config, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig>
              <dir>/usr/share/fonts/truetype/dejavu</dir>
              <cachedir>{Path.Combine(folder, "fontcache")}</cachedir>
            </fontconfig>
            """);
        var shots = RunScene(("FONTCONFIG_FILE", config));
        Assert.Contains(Cabline.Desktop.Text.FontLocator.CjkMissingMessage, shots.Log);

        var img = shots.Before;
        var bar = img.GetPixel(img.Width - 4, 4);
        // Red must lead both other channels by more than 60: (180, 40, 40) passes, while (180,
        // 130, 40) fails because 130 + 60 exceeds 180.
        Assert.True(bar.R > bar.G + 60 && bar.R > bar.B + 60, $"a red message bar along the top, got {bar.ToColor().ToRgbaHex()}");
        int light = 0;
        for (int y = 2; y < 30; y++)
            for (int x = 0; x < img.Width / 2; x++)
                if (img.GetPixel(x, y) is { R: > 200, G: > 200, B: > 200 }) light++;
        Assert.True(light > 200, $"the message's letters on the bar ({light} light pixels)");
        // Latin text still renders; the Chinese label shows nothing rather than boxes.
        var box = LetterboxTransform.For(img.Width, img.Height);
        Assert.InRange(DarkPixels(img, box, Scene.LatinLabelRect), 400, int.MaxValue);
        // Zero is exact here, since the outline of a missing-glyph box would already count as
        // dark. DarkPixels also asserts that the panel itself is white, so an undrawn label panel
        // does not pass.
        Assert.Equal(0, DarkPixels(img, box, Scene.ChineseLabelRect));
    }

    [SkippableFact]
    public void The_button_tone_reaches_the_sound_device()
    {
        // OpenAL's wave driver writes what the device plays into a file.
        string wav = Path.Combine(folder, "out.wav"), conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"drivers=wave\n[wave]\nfile={wav}\n");
        // The extra half second lets the whole tone reach the file before quit ends the process.
        RunScene($"wait {Scene.BeepSeconds + 0.5f}", ("ALSOFT_CONF", conf), ("ALSOFT_DRIVERS", "wave"));
        Assert.True(File.Exists(wav), "the wave driver wrote nothing");

        var (rate, samples) = WaveFile.ReadFirstChannel(File.ReadAllBytes(wav));
        float peak = samples.Max(MathF.Abs);
        Assert.True(peak > 0.05f, $"the sound is silent (peak {peak})");
        // The tone is taken to run from the first to the last sample louder than half the peak,
        // which leaves out the silence around it. The peak check above ensures that such samples
        // exist.
        int first = Array.FindIndex(samples, x => MathF.Abs(x) > peak / 2), last = Array.FindLastIndex(samples, x => MathF.Abs(x) > peak / 2);
        double seconds = (last - first) / (double)rate;
        int crossings = 0;
        for (int i = first + 1; i <= last; i++)
            if (samples[i - 1] < 0 != samples[i] < 0) crossings++;
        Assert.InRange(seconds, Scene.BeepSeconds * 0.9, Scene.BeepSeconds * 1.1);
        // A tone changes sign twice a cycle, so 880 crossings in one second give 440 Hz. The
        // integer division drops at most half a cycle.
        Assert.InRange(crossings / 2 / seconds, Scene.BeepHz * 0.97, Scene.BeepHz * 1.03);
    }

    private static int DarkPixels(Texture img, LetterboxTransform box, RectF rect)
    {
        var a = box.ToWindow(new Vector2(rect.X, rect.Y));
        var b = box.ToWindow(new Vector2(rect.XMax, rect.YMax));
        int white = 0, dark = 0;
        // Two pixels are left out on each side so that blended edge pixels of the panel are not
        // counted.
        for (int y = (int)a.Y + 2; y < (int)b.Y - 2; y++)
            for (int x = (int)a.X + 2; x < (int)b.X - 2; x++)
            {
                var p = img.GetPixel(x, y);
                int sum = p.R + p.G + p.B;
                // The three channels sum to at most 765. Mid-tones such as the smoothed edge of a
                // glyph, say 3 × 128 = 384, count as neither dark nor white.
                if (sum < 200) dark++;
                else if (sum > 740) white++;
            }
        // Without this check a black or missing panel would pass for a great deal of text.
        Assert.True(white > dark, $"the label panel at {rect} should be mostly white ({white} white, {dark} dark)");
        return dark;
    }

    /// <summary>
    /// The largest difference in any one channel, ignoring alpha: (200, 100, 50) against (190, 104,
    /// 50) gives 10, which AssertNear accepts.
    /// </summary>
    private static int Distance(Color expected, Color32 actual)
    {
        var e = expected.ToColor32();
        return Math.Max(Math.Abs(e.R - actual.R), Math.Max(Math.Abs(e.G - actual.G), Math.Abs(e.B - actual.B)));
    }

    private static void AssertNear(Color expected, Color32 actual, string what) =>
        Assert.True(Distance(expected, actual) <= 12, $"{what}: expected about {expected.ToRgbaHex()}, got {actual.ToColor().ToRgbaHex()}");

    /// <summary>
    /// Distances from 13 to 60 fail both this check and AssertNear, so a doubtful colour never
    /// passes as either.
    /// </summary>
    private static void AssertFar(Color unexpected, Color32 actual, string what) =>
        Assert.True(Distance(unexpected, actual) > 60, $"{what}: expected something other than {unexpected.ToRgbaHex()}, got {actual.ToColor().ToRgbaHex()}");
}
