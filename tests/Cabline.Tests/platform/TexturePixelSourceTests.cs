using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// A texture that can read its pixels again holds none until they are read, lets them go only
/// while they are still the source's, and shows a source that failed as transparent, never as noise.
/// </summary>
[Collection("Global state")]
public sealed class TexturePixelSourceTests
{
    public TexturePixelSourceTests() => LaunchReset.Fresh();

    private sealed class Counting(Color32 fill, bool works = true) : IPixelSource
    {
        public int Loads { get; private set; }
        public bool Works { get; set; } = works;

        public bool TryLoad(Span<Color32> into)
        {
            Loads++;
            if (!Works)
            {
                into.Fill(new Color32(1, 2, 3, 4));   // half-read rubbish the texture must not show
                return false;
            }
            into.Fill(fill);
            return true;
        }
    }

    private static readonly Color32 Red = new(200, 10, 10, 255);

    [Fact]
    public void Pixels_are_read_when_first_asked_for_and_again_after_being_dropped()
    {
        var source = new Counting(Red);
        var t = new Texture(4, 3, "page", source);
        Assert.False(t.HoldsPixels);
        Assert.Equal(0, source.Loads);

        Assert.Equal(Red, t.GetPixel(3, 2));
        Assert.True(t.HoldsPixels);
        Assert.All(t.GetPixels(0, 0, 4, 3), p => Assert.Equal(Red, p));
        Assert.Equal(1, source.Loads);   // read once, then held

        int version = t.Version;
        Assert.True(t.DropPixels());
        Assert.False(t.HoldsPixels);
        Assert.True(t.Pixels.ToArray().All(p => p == Red));
        Assert.Equal(2, source.Loads);
        Assert.Equal(version, t.Version);   // the same pixels: nothing to upload again
    }

    [Fact]
    public void Written_pixels_are_the_textures_own_and_are_never_dropped()
    {
        var blue = new Color32(0, 0, 255, 255);
        var viaSet = new Texture(2, 2, "a", new Counting(Red));
        viaSet.SetPixel(1, 1, blue);
        var viaSpan = new Texture(2, 2, "b", new Counting(Red));
        viaSpan.PixelsForWrite[0] = blue;
        var made = new Texture(2, 2, "c");

        foreach (var t in new[] { viaSet, viaSpan, made })
        {
            Assert.False(t.DropPixels(), t.Name);
            Assert.True(t.HoldsPixels, t.Name);
        }
        Assert.Equal(blue, viaSet.GetPixel(1, 1));
        Assert.Equal(Red, viaSet.GetPixel(0, 0));
        Assert.Equal(blue, viaSpan.GetPixel(0, 0));
    }

    [Fact]
    public void A_source_that_fails_is_logged_and_shown_transparent_from_then_on()
    {
        var source = new Counting(Red);
        var t = new Texture(3, 3, "page", source);
        Assert.Equal(Red, t.GetPixel(0, 0));
        t.DropPixels();
        source.Works = false;

        Assert.True(t.Pixels.ToArray().All(p => p == default(Color32)));
        Assert.Contains(Log.Lines, l => l.Contains("Texture page", StringComparison.Ordinal) && l.Contains("transparent", StringComparison.Ordinal));
        Assert.False(t.DropPixels());   // nothing to read them again from: kept
        Assert.Equal(2, source.Loads);
    }
}
