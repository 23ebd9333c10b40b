using System.Runtime.InteropServices;
using Cabline.Kit.Cache;
using Microsoft.Xna.Framework.Graphics;
using Color32 = Cabline.Platform.Color32;
using Texture = Cabline.Platform.Texture;

namespace Cabline.Desktop.Backend;

/// <summary>An atlas page of the kit cache going up in one of its ready forms (<see cref="ReadyPages"/>).</summary>
internal readonly record struct ReadyPage(ReadyPages Pages, ReadyForm Form);

/// <summary>
/// One texture's way to the GPU with all its mipmap levels, a band of rows at a time: each band of
/// the full-size level is premultiplied into one small buffer, sent, and halved into the next level
/// on the way, so an atlas page never needs a second full-size copy in memory and its upload can be
/// spread over several frames. A page kept ready in the kit cache is only read and sent; one that is
/// not has its ready form written on the way, off the game's thread, for the next start.
/// </summary>
internal sealed class TextureUpload
{
    /// <summary>About how many bytes of the full-size level go up in one band.</summary>
    public const int BandBytes = 1 << 20;

    private readonly Texture source;
    private readonly int left, top, width, height;
    private readonly int bandRows;
    private byte[]? halved;
    private int nextRow;
    private byte[] band;
    // The band's straight pixels, read from the source block-wise so a page that left its pixels with
    // its source (the kit cache) is never brought back whole to go up.
    private Color32[]? straight;
    // Set when the GPU holds the block smaller than the source has it (a page shown no larger than the window).
    private readonly ScaledBands? scaled;
    // Where the page's ready form lies in the kit cache, if it is a cached page.
    private readonly ReadyPage? readyPage;
    // A page kept ready in the kit cache: its bands are only read, checked and sent.
    private ReadyPages.Reader? ready;
    private int readyBand;
    // The page's ready form being made on the way, for the next start.
    private ReadyPages.Writer? recording;

    /// <summary>
    /// Uploads the block at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="source"/> that
    /// is as large as <paramref name="gpu"/>, or, given its size in the source, one that large shrunk to the GPU texture's size.
    /// </summary>
    public TextureUpload(Texture2D gpu, Texture source, int x, int y, byte[] scratch, int sourceWidth = 0, int sourceHeight = 0, ReadyPage? readyPage = null)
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
        if (sourceWidth > 0 && sourceHeight > 0 && (sourceWidth != width || sourceHeight != height))
            scaled = new ScaledBands(source, x, y, sourceWidth, sourceHeight, width, height);
        this.readyPage = readyPage;
        if (readyPage is { } page)
        {
            ready = page.Pages.TryOpen(page.Form);
            if (ready == null) Writer = recording = page.Pages.StartWriting(page.Form);
        }
    }

    public Texture2D Gpu { get; }

    /// <summary>The texture whose pixels go up.</summary>
    public Texture Source => source;

    /// <summary>The source's version this upload was started from.</summary>
    public int Version { get; }

    /// <summary>The band buffer, to lend to the next upload.</summary>
    public byte[] Scratch => band;

    public bool Done { get; private set; }

    /// <summary>The ready form this upload writes for the next start, if any; it goes on writing after the upload.</summary>
    public ReadyPages.Writer? Writer { get; private set; }

    /// <summary>Whether the texture went up from its ready form in the kit cache (read and sent only).</summary>
    public bool WentUpReady { get; private set; }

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
        if (ready != null && StepReady(budgetBytes)) return;
        int rowBytes = width * 4;
        long sent = 0;
        if (halved == null && Gpu.LevelCount > 1 && width > 1 && height > 1)
            halved = GC.AllocateUninitializedArray<byte>(width / 2 * (height / 2) * 4);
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
            recording?.Add(0, band.AsSpan(0, rows * rowBytes));
            if (halved != null)
            {
                if (rows * rowBytes >= SplitBytes) HalveSplit(rows);
                else MipChain.HalveInto(band, width, rows, halved, width / 2, nextRow / 2);
            }
            nextRow += rows;
            sent += rows * rowBytes;
        }
        if (nextRow >= height && !Done)
        {
            FinishLevels();
            recording?.Finish();
            recording = null;
        }
    }

    /// <summary>
    /// Sends bands of the ready form until about <paramref name="budgetBytes"/> have gone up; true while
    /// that goes on. A damaged band ends it (logged): the page then goes up from its source instead,
    /// from the top (nothing of it has been drawn yet), and its ready form is made again.
    /// </summary>
    private bool StepReady(long budgetBytes)
    {
        var reader = ready!;
        long sent = 0;
        while (readyBand < reader.Bands.Count && (sent == 0 || sent < budgetBytes))
        {
            var b = reader.Bands[readyBand];
            if (band.Length < b.Bytes) band = new byte[b.Bytes];
            if (!reader.TryRead(readyBand, band))
            {
                reader.Dispose();
                ready = null;
                Writer = recording = readyPage!.Value.Pages.StartWriting(readyPage.Value.Form);
                return false;
            }
            Gpu.SetData(b.Level, new Microsoft.Xna.Framework.Rectangle(0, b.Row, b.Width, b.Rows), band, 0, b.Bytes);
            readyBand++;
            sent += b.Bytes;
        }
        if (readyBand >= reader.Bands.Count)
        {
            reader.Dispose();
            ready = null;
            Done = true;
            WentUpReady = true;
        }
        return true;
    }

    /// <summary>The upload stops before its end (its texture was let go): a ready form on the way is given up.</summary>
    public void Abandon()
    {
        recording?.GiveUp();
        recording = null;
        ready?.Dispose();
        ready = null;
    }

    /// <summary>Bands from this size on are premultiplied and halved by several workers (an atlas page's bands: the start waits for them).</summary>
    private const int SplitBytes = 256 << 10;

    /// <summary>Rows of a band per worker's share.</summary>
    private const int RowsPerShare = 8;

    private void PremultiplySplit(int rows)
    {
        int rowBytes = width * 4;
        var straightBand = straight!;
        RowShares.For(rows, RowsPerShare, (from, to) =>
        {
            var src = MemoryMarshal.AsBytes(straightBand.AsSpan(from * width, (to - from) * width));
            MipChain.Premultiply(src, band.AsSpan(from * rowBytes, (to - from) * rowBytes));
        });
    }

    private void HalveSplit(int rows)
    {
        int firstRow = nextRow / 2;
        RowShares.For(rows / 2, RowsPerShare / 2, (fromPair, toPair) =>
            MipChain.HalveRows(band, width, fromPair, toPair, halved!, width / 2, firstRow));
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
            recording?.Add(1, halved);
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
            recording?.Add(level, smaller);
            next = smaller;
            w = sw;
            h = sh;
        }
        Done = true;
    }
}
