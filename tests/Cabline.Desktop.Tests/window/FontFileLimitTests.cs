/*
 * Points FontLocator.Locate at two fonts over the size limit, an endless device and a file one
 * byte past FontLocator.MaxFontBytes, and expects a logged refusal. Log keeps its lines in static
 * state, so it is reset before and after each test; otherwise a line from an earlier run could
 * satisfy Assert.Contains.
 */
using Cabline.Desktop.Text;
using Cabline.Platform;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Window;

/// <summary>A fontFile setting naming something huge or endless costs at most the font limit, then the system fonts are used.</summary>
[Collection("Global state")]
public sealed class FontFileLimitTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-fontlimit-" + Guid.NewGuid().ToString("N")[..12]);

    public FontFileLimitTests()
    {
        LaunchReset.Fresh();
        Log.Reset();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Log.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_font_file_that_never_ends_is_read_to_the_limit_and_the_system_fonts_are_used()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");

        var fonts = FontLocator.Locate("/dev/zero");

        Assert.Contains(Log.Lines, l => l.Contains("The font file /dev/zero of the fontFile setting is larger than 64 MB", StringComparison.Ordinal));
        Assert.DoesNotContain(fonts.Faces, f => f.name.Contains("fontFile setting", StringComparison.Ordinal));
        // Locate(null) is the lookup without a setting, so the same names in the same order show
        // that the refused file neither added nor displaced a face.
        Assert.Equal(FontLocator.Locate(null).Faces.Select(f => f.name), fonts.Faces.Select(f => f.name));
    }

    [Fact]
    public void A_font_file_larger_than_the_limit_is_not_read()
    {
        string path = Path.Combine(dir, "huge.ttf");
        // SetLength gives the file its size without writing any content, and one byte over is the
        // smallest size that must be refused.
        using (var huge = new FileStream(path, FileMode.Create)) huge.SetLength(FontLocator.MaxFontBytes + 1L);

        FontLocator.Locate(path);

        Assert.Contains(Log.Lines, l => l.Contains($"The font file {path} of the fontFile setting is larger than 64 MB", StringComparison.Ordinal));
    }
}
