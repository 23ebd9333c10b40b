namespace Cabline.Platform;

/// <summary>
/// An RGBA image in memory (straight alpha, rows top to bottom). Pixel writes are local until
/// <see cref="Apply"/>, which bumps <see cref="Version"/> so a renderer knows to upload it again.
/// A texture made with an <see cref="IPixelSource"/> holds no pixels until something reads them, and
/// may let them go again (<see cref="DropPixels"/>) while nothing has written to them: they come back
/// from the source, the same as before, the next time they are read. A block read
/// (<see cref="ReadBlock"/>, <see cref="GetPixels"/>) of a texture that holds none reads only the
/// block's rows from the source and leaves the texture holding none, so reading a sprite back from
/// an atlas page never brings the whole page into memory.
/// </summary>
public sealed class Texture
{
    private readonly object gate = new();
    private Color32[]? held;
    private IPixelSource? source;
    // Set once the source failed: from then on the texture shows transparent, whole or in part.
    private bool lost;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
        held = new Color32[width * height];
    }

    /// <summary>A texture whose pixels are read from <paramref name="source"/> when first asked for.</summary>
    public Texture(int width, int height, string name, IPixelSource source)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width;
        Height = height;
        Name = name;
        this.source = source;
    }

    /// <summary>False while the pixels are left with the source (never read, or dropped).</summary>
    public bool HoldsPixels => Volatile.Read(ref held) != null;

    /// <summary>
    /// Lets the pixels go when they can be read again as they are (they came from a source and nothing
    /// wrote to them since); true when they were dropped.
    /// </summary>
    public bool DropPixels()
    {
        lock (gate)
        {
            if (source == null) return false;
            held = null;
            return true;
        }
    }

    private Color32[] pixels => Volatile.Read(ref held) ?? Load();

    private Color32[] Load()
    {
        lock (gate)
        {
            if (held != null) return held;
            var loaded = new Color32[Width * Height];
            if (lost || !source!.TryLoad(loaded)) Lose(loaded);
            Volatile.Write(ref held, loaded);
            return loaded;
        }
    }

    /// <summary>Cleared rather than half-read pixels: what cannot be read again is shown as nothing, never as noise.</summary>
    private void Lose(Span<Color32> read)
    {
        if (!lost) Log.Info($"Texture {Name}: its pixels could not be read again; showing it transparent");
        lost = true;
        read.Clear();
        source = null;
    }

    /// <summary>Rows read from the source at a time by a block read: about a megabyte.</summary>
    private int RowsPerRead => Math.Max(1, (1 << 18) / Width);

    /// <summary>
    /// Copies the <paramref name="width"/> × <paramref name="height"/> block at (x, y) into
    /// <paramref name="into"/>, row by row; from the pixels held, or else from the source a band of
    /// rows at a time, holding nothing afterwards.
    /// </summary>
    public void ReadBlock(int x, int y, int width, int height, Span<Color32> into)
    {
        CheckBlock(x, y, width, height);
        if (into.Length < width * height) throw new ArgumentException($"{into.Length} pixels for a {width}x{height} block");
        var all = Volatile.Read(ref held);
        if (all != null)
        {
            for (int row = 0; row < height; row++)
                all.AsSpan((y + row) * Width + x, width).CopyTo(into.Slice(row * width, width));
            return;
        }
        int step = RowsPerRead;
        var rows = System.Buffers.ArrayPool<Color32>.Shared.Rent(step * Width);
        try
        {
            for (int done = 0; done < height; done += step)
            {
                int n = Math.Min(step, height - done);
                if (!TryLoadRows(y + done, rows.AsSpan(0, n * Width)))
                {
                    into[..(width * height)].Clear();
                    return;
                }
                for (int r = 0; r < n; r++)
                    rows.AsSpan(r * Width + x, width).CopyTo(into.Slice((done + r) * width, width));
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Color32>.Shared.Return(rows);
        }
    }

    /// <summary>Whole rows from the source (or from the pixels that came back meanwhile); false, logged, when it failed.</summary>
    private bool TryLoadRows(int firstRow, Span<Color32> into)
    {
        lock (gate)
        {
            if (held != null)
            {
                held.AsSpan(firstRow * Width, into.Length).CopyTo(into);
                return true;
            }
            if (!lost && source!.TryLoadRows(Width, Height, firstRow, into)) return true;
            Lose(into);
            return false;
        }
    }

    /// <summary>Pixels about to be written are the texture's own from now on: the source no longer has them.</summary>
    private Color32[] Owned()
    {
        var p = pixels;
        if (source != null) lock (gate) source = null;
        return p;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Changes every time <see cref="Apply"/> is called.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y) => pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Owned()[y * Width + x] = c;

    /// <summary>The block of pixels at (x, y) with the given size, row by row.</summary>
    public Color32[] GetPixels(int x, int y, int width, int height)
    {
        var block = new Color32[width * height];
        ReadBlock(x, y, width, height, block);
        return block;
    }

    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color32> block)
    {
        CheckBlock(x, y, width, height);
        if (block.Length != width * height) throw new ArgumentException($"block of {block.Length} pixels for {width}x{height}");
        var target = Owned();
        for (int row = 0; row < height; row++)
            block.Slice(row * width, width).CopyTo(target.AsSpan((y + row) * Width + x, width));
    }

    /// <summary>All pixels, row by row from the top.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Span<Color32> PixelsForWrite => Owned();

    public void Apply() => Version++;

    private void CheckBlock(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {x},{y} {width}x{height} outside {Width}x{Height}");
    }
}
