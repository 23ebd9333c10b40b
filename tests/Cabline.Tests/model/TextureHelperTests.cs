/*
 * Tests two texture helpers: textureFromSprite, which turns a sprite's rectangle into a texture,
 * and SaveTextureToFile, which writes a PNG into the data folder. The first class needs only
 * textures in memory. The second sets static state (Engine, Log and AppPaths), so it belongs to
 * the "Global state" collection, and each test case gets its own temporary folder from the
 * constructor, which Dispose deletes.
 */
using Cabline.Game.Model;
using Cabline.Platform;

namespace Cabline.Tests.Model;

public class TextureFromSpriteTests
{
    /// <summary>A texture whose every pixel is different, so a shifted copy shows.</summary>
    private static Texture Numbered(int width, int height)
    {
        var t = new Texture(width, height, "atlas");
        // Red holds x and green holds y, so a pixel tells where it came from: (2, 1) becomes (2,
        // 1, 33, 200).
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, new Color32((byte)x, (byte)y, (byte)(x * 16 + y), 200));
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(0f, 0f, 6f, 5f)]      // the whole texture
    [InlineData(0f, 1f, 6f, 2f)]      // as wide but shorter: still the shared texture
    public void A_sprite_as_wide_as_its_texture_gives_the_texture_itself(float x, float y, float w, float h)
    {
        var atlas = Numbered(6, 5);

        // Width alone decides: the second case covers two of five rows and still gets the full 6 x
        // 5 atlas back.
        Assert.Same(atlas, SFun.textureFromSprite(new Sprite("s", atlas, new RectF(x, y, w, h))));
    }

    /// <summary>
    /// Each of the four numbers is truncated by itself, so 2.7, 1.2, 2.9, 3.99 becomes 2, 1, 2, 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 2f, 1, 2, 3, 2)]
    [InlineData(0f, 0f, 5f, 5f, 0, 0, 5, 5)]          // full height, narrower
    [InlineData(2.7f, 1.2f, 2.9f, 3.99f, 2, 1, 2, 3)] // fractional rectangles are truncated
    public void A_narrower_sprite_is_copied_pixel_for_pixel(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        var atlas = Numbered(6, 5);
        var sprite = new Sprite("s", atlas, new RectF(x, y, w, h));

        var copy = SFun.textureFromSprite(sprite);

        Assert.NotSame(atlas, copy);
        Assert.Equal((pw, ph), (copy.Width, copy.Height));
        Assert.Equal(atlas.GetPixels(px, py, pw, ph), copy.Pixels.ToArray());
        Assert.True(copy.Version > 0, "the copy must be applied so a renderer uploads it");
    }
}

[Collection("Global state")]
public sealed class SaveTextureToFileTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when DataFolder is
    /// set to it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("cabline-save-").FullName;

    public SaveTextureToFileTests()
    {
        Engine.Reset();
        Log.Reset();
        AppPaths.DataFolder = folder;
    }

    public void Dispose()
    {
        // The static path is reset first, so it does not outlive the folder it names.
        AppPaths.Reset();
        Directory.Delete(folder, recursive: true);
    }

    private static Texture Filled(int w, int h, Color32 c)
    {
        var t = new Texture(w, h);
        t.PixelsForWrite.Fill(c);
        t.Apply();
        return t;
    }

    [Fact]
    public void Saving_twice_under_one_name_leaves_one_file_with_the_second_image()
    {
        var first = Filled(4, 4, new Color32(255, 0, 0, 255));
        var second = Filled(3, 2, new Color32(0, 40, 250, 128));
        // One odd pixel in the last column and row would expose a flipped or mirrored image.
        second.SetPixel(2, 1, new Color32(9, 8, 7, 6));

        SFun.SaveTextureToFile(first, "img_0101");
        SFun.SaveTextureToFile(second, "img_0101");

        var file = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal(Path.Combine(folder, "img_0101.png"), file);
        var stored = SkiaImages.DecodePng(File.ReadAllBytes(file), "stored");
        Assert.Equal((3, 2), (stored.Width, stored.Height));
        Assert.Equal(second.Pixels.ToArray(), stored.Pixels.ToArray());
    }

    [Fact]
    public void Logs_the_path_of_the_file()
    {
        SFun.SaveTextureToFile(Filled(1, 1, new Color32(1, 2, 3, 4)), "s_card");

        Assert.Equal(["Android save file. path = " + folder + "/s_card.png"], Log.Lines);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("sub/img")]
    [InlineData("/tmp/img")]
    [InlineData("sub\\img")]
    [InlineData("a..b")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => SFun.SaveTextureToFile(Filled(1, 1, default), name));

        // The refusal must come before any write or log line. "../escape" would land in the parent
        // folder, so that place is checked too.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder)!, "escape.png")));
        Assert.Empty(Log.Lines);
    }
}
