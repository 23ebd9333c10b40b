using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Color32 = Cabline.Platform.Color32;
using Texture = Cabline.Platform.Texture;

namespace Cabline.Desktop.Backend;

/// <summary>
/// One texture's way to the GPU with all its mipmap levels, a band of rows at a time: each band of
/// the full-size level is premultiplied into one small buffer, sent, and halved into the next level
/// on the way, so an atlas page never needs a second full-size copy in memory and its upload can be
/// spread over several frames.
/// </summary>
internal sealed class TextureUpload
{
    /// <summary>About how many bytes of the full-size level go up in one band.</summary>
    public const int BandBytes = 1 << 20;

    private readonly Texture source;
    private readonly int left, top, width, height;
    private readonly int bandRows;
    private readonly byte[]? halved;
    private int nextRow;
    private byte[] band;
    // The band's straight pixels, read from the source block-wise so a page that left its pixels with
    // its source (the kit cache) is never brought back whole to go up.
    private Color32[]? straight;
    // Set when the GPU holds the block smaller than the source has it (a page shown no larger than the window).
    private readonly ScaledBands? scaled;

    /// <summary>
    /// Uploads the block at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="source"/> that
    /// is as large as <paramref name="gpu"/>, or, given its size in the source, one that large shrunk to the GPU texture's size.
    /// </summary>
    public TextureUpload(Texture2D gpu, Texture source, int x, int y, byte[] scratch, int sourceWidth = 0, int sourceHeight = 0)
    {
        Gpu = gpu;
        this.source = source;
        left = x;
        top = y;
        width = gpu.Width;
        height = gpu.Height;
        Version = source.Version;
        int rowBytes = width * 4;
        bandRows = Math.Max(2, BandBytes / rowBytes) & ~1;   // whole pairs of rows
        band = scratch.Length >= bandRows * rowBytes ? scratch : new byte[bandRows * rowBytes];
        if (gpu.LevelCount > 1 && width > 1 && height > 1)
            halved = GC.AllocateUninitializedArray<byte>(width / 2 * (height / 2) * 4);
        if (sourceWidth > 0 && sourceHeight > 0 && (sourceWidth != width || sourceHeight != height))
            scaled = new ScaledBands(source, x, y, sourceWidth, sourceHeight, width, height);
    }

    public Texture2D Gpu { get; }

    /// <summary>The texture whose pixels go up.</summary>
    public Texture Source => source;

    /// <summary>The source's version this upload was started from.</summary>
    public int Version { get; }

    /// <summary>The band buffer, to lend to the next upload.</summary>
    public byte[] Scratch => band;

    public bool Done { get; private set; }

    private byte[] Whole()
    {
        if (scaled != null)
        {
            var all = new byte[width * height * 4];
            scaled.Fill(0, height, all);
            return all;
        }
        var block = source.GetPixels(left, top, width, height);
        return MipChain.Premultiply(MemoryMarshal.AsBytes(block.AsSpan()));
    }

    /// <summary>Sends bands until about <paramref name="budgetBytes"/> have gone up (at least one), then the small levels once the last band is in.</summary>
    public void Step(long budgetBytes)
    {
        int rowBytes = width * 4;
        long sent = 0;
        while (nextRow < height && (sent == 0 || sent < budgetBytes))
        {
            int rows = Math.Min(bandRows, height - nextRow);
            if (scaled != null) scaled.Fill(nextRow, rows, band);
            else
            {
                straight ??= new Color32[bandRows * width];
                source.ReadBlock(left, top + nextRow, width, rows, straight);
                if (rows * rowBytes >= SplitBytes) PremultiplySplit(rows);
                else MipChain.Premultiply(MemoryMarshal.AsBytes(straight.AsSpan(0, rows * width)), band.AsSpan(0, rows * rowBytes));
            }
            Gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, nextRow, width, rows), band, 0, rows * rowBytes);
            if (halved != null)
            {
                if (rows * rowBytes >= SplitBytes) HalveSplit(rows);
                else MipChain.HalveInto(band, width, rows, halved, width / 2, nextRow / 2);
            }
            nextRow += rows;
            sent += rows * rowBytes;
        }
        if (nextRow >= height && !Done)
            FinishLevels();
    }

    /// <summary>Bands from this size on are premultiplied and halved by several workers (an atlas page's bands: the start waits for them).</summary>
    private const int SplitBytes = 256 << 10;

    /// <summary>Rows of a band per worker's share.</summary>
    private const int RowsPerShare = 8;

    private void PremultiplySplit(int rows)
    {
        int rowBytes = width * 4;
        var straightBand = straight!;
        Parallel.For(0, (rows + RowsPerShare - 1) / RowsPerShare, share =>
        {
            int from = share * RowsPerShare, to = Math.Min(rows, from + RowsPerShare);
            var src = MemoryMarshal.AsBytes(straightBand.AsSpan(from * width, (to - from) * width));
            MipChain.Premultiply(src, band.AsSpan(from * rowBytes, (to - from) * rowBytes));
        });
    }

    private void HalveSplit(int rows)
    {
        int pairs = rows / 2, pairsPerShare = RowsPerShare / 2, firstRow = nextRow / 2;
        Parallel.For(0, (pairs + pairsPerShare - 1) / pairsPerShare, share =>
            MipChain.HalveRows(band, width, share * pairsPerShare, Math.Min(pairs, (share + 1) * pairsPerShare), halved!, width / 2, firstRow));
    }

    /// <summary>The levels below the full size, from the halved level (or, for a single row or column, from the whole).</summary>
    private void FinishLevels()
    {
        if (Gpu.LevelCount == 1)
        {
            Done = true;   // the interface's textures: the full size is all there is
            return;
        }
        int level = 1, w, h;
        byte[] next;
        if (halved != null)
        {
            Gpu.SetData(1, null, halved, 0, halved.Length);
            next = halved;
            w = width / 2;
            h = height / 2;
            level = 2;
        }
        else
        {
            // A single row or column: small by nature, and the band holds it all.
            next = height <= bandRows ? band[..(width * height * 4)] : Whole();
            w = width;
            h = height;
        }
        for (; level < Gpu.LevelCount; level++)
        {
            var (smaller, sw, sh) = MipChain.Halve(next, w, h);
            Gpu.SetData(level, null, smaller, 0, smaller.Length);
            next = smaller;
            w = sw;
            h = sh;
        }
        Done = true;
    }
}
