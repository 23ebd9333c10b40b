namespace Cabline.Platform;

/// <summary>
/// An RGBA image in memory (straight alpha, rows top to bottom). Pixel writes are local until
/// <see cref="Apply"/>, which bumps <see cref="Version"/> so a renderer knows to upload it again.
/// </summary>
public sealed class Texture
{
    private readonly Color32[] pixels;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Changes every time <see cref="Apply"/> is called.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => pixels[y * Width + x] = c;

    /// <summary>The block of pixels at (x, y) with the given size, row by row.</summary>
    public Color32[] GetPixels(int x, int y, int width, int height)
    {
        CheckBlock(x, y, width, height);
        var block = new Color32[width * height];
        for (int row = 0; row < height; row++)
            Array.Copy(pixels, (y + row) * Width + x, block, row * width, width);
        return block;
    }

    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color32> block)
    {
        CheckBlock(x, y, width, height);
        if (block.Length != width * height) throw new ArgumentException($"block of {block.Length} pixels for {width}x{height}");
        for (int row = 0; row < height; row++)
            block.Slice(row * width, width).CopyTo(pixels.AsSpan((y + row) * Width + x, width));
    }

    /// <summary>All pixels, row by row from the top.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Span<Color32> PixelsForWrite => pixels;

    public void Apply() => Version++;

    private void CheckBlock(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {x},{y} {width}x{height} outside {Width}x{Height}");
    }
}
