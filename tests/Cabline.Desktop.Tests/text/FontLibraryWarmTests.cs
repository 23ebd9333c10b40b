using Cabline.Desktop.Text;
using Cabline.Platform;
using Cabline.Tests;
using Xunit;

namespace Cabline.Desktop.Tests.Text;

/// <summary>The font library readied on a worker before the window's renderer exists: a face it cannot read must not stop the start.</summary>
[Collection("Global state")]
public sealed class FontLibraryWarmTests
{
    public FontLibraryWarmTests() => LaunchReset.Fresh();

    [Fact]
    public void A_face_the_library_cannot_read_is_logged_and_the_start_goes_on()
    {
        var junk = new FontSet(new[] { ("Junk", Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray()) }, HasCjk: false, Problem: null);
        TextRenderer.Warm(junk);
        Assert.Contains(Log.Lines, l => l.Contains("font library could not be readied ahead", StringComparison.Ordinal));
    }

    [Fact]
    public void The_system_fonts_are_readied_without_a_word()
    {
        var fonts = FontLocator.Locate(null);
        Assert.NotEmpty(fonts.Faces);
        int before = Log.Lines.Count;
        TextRenderer.Warm(fonts);
        Assert.DoesNotContain(Log.Lines.Skip(before), l => l.Contains("could not be readied", StringComparison.Ordinal));
    }
}
