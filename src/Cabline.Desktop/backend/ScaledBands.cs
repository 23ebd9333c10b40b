using System.Buffers;
using System.Runtime.InteropServices;
using Color32 = Cabline.Platform.Color32;
using Texture = Cabline.Platform.Texture;

namespace Cabline.Desktop.Backend;

/// <summary>
/// A block of a texture shrunk by area averaging, made a band of target rows at a time, in order.
/// The source is read front to back in runs of about a megabyte, each once (the kit's cache file
/// checks its pages in bands of that size: a read across two of them would check both), and
/// premultiplied; the rows the next band still needs are kept. Several workers share each step.
/// </summary>
internal sealed class ScaledBands
{
    /// <summary>About how many bytes of the source one read takes.</summary>
    private const int ReadBytes = 1 << 20;

    /// <summary>Rows per worker's share.</summary>
    private const int RowsPerShare = 16;

    private readonly Texture source;
    private readonly int left, top, sourceWidth, readRows;
    private readonly AreaResample across, down;
    private readonly Color32[] straight;
    private byte[] premultiplied = Array.Empty<byte>();
    // Source rows haveFrom … haveTo (of the block) are in premultiplied.
    private int haveFrom, haveTo;

    public ScaledBands(Texture source, int left, int top, int sourceWidth, int sourceHeight, int width, int height)
    {
        this.source = source;
        this.left = left;
        this.top = top;
        this.sourceWidth = sourceWidth;
        across = new AreaResample(sourceWidth, width);
        down = new AreaResample(sourceHeight, height);
        readRows = Math.Clamp(ReadBytes / (sourceWidth * 4), 1, sourceHeight);
        straight = new Color32[readRows * sourceWidth];
    }

    public int Width => across.TargetSize;

    /// <summary>Target rows <paramref name="row"/> … row + <paramref name="rows"/> as premultiplied RGBA bytes into <paramref name="into"/>.</summary>
    public void Fill(int row, int rows, byte[] into)
    {
        var (from, to) = down.SourceSpan(row, row + rows);
        Keep(from, to);
        while (haveTo < to) ReadOn();
        int rowLength = Width * 4, sourceRowBytes = sourceWidth * 4, firstRow = haveFrom;
        var covered = premultiplied.AsMemory(0, (haveTo - haveFrom) * sourceRowBytes);
        RowShares.For(rows, RowsPerShare, (a, b) =>
        {
            var sums = ArrayPool<ushort>.Shared.Rent(sourceRowBytes);
            for (int r = a; r < b; r++)
            {
                down.DownToSums(row + r, covered.Span, sourceRowBytes, firstRow, sums);
                across.AcrossFromSums(sums, into.AsSpan(r * rowLength, rowLength));
            }
            ArrayPool<ushort>.Shared.Return(sums);
        });
    }

    /// <summary>Drops the source rows before <paramref name="from"/> and makes room up to <paramref name="to"/> and one more read.</summary>
    private void Keep(int from, int to)
    {
        int rowBytes = sourceWidth * 4;
        if (from < haveFrom || from > haveTo) haveFrom = haveTo = from;   // not the next band: start over there
        int kept = haveTo - from;
        int needed = (to - from + readRows) * rowBytes;
        var target = premultiplied.Length >= needed ? premultiplied : new byte[needed];
        if (kept > 0 && (from != haveFrom || !ReferenceEquals(target, premultiplied)))
            Array.Copy(premultiplied, (from - haveFrom) * rowBytes, target, 0, kept * rowBytes);
        premultiplied = target;
        haveFrom = from;
    }

    /// <summary>Reads the next run of source rows, up to the next multiple of a read's rows, and premultiplies it.</summary>
    private void ReadOn()
    {
        int count = Math.Min(readRows - haveTo % readRows, down.SourceSize - haveTo);
        source.ReadBlock(left, top + haveTo, sourceWidth, count, straight);
        int rowBytes = sourceWidth * 4, at = (haveTo - haveFrom) * rowBytes;
        var straightRows = straight;
        var premul = premultiplied;
        RowShares.For(count, RowsPerShare, (a, b) =>
        {
            MipChain.Premultiply(MemoryMarshal.AsBytes(straightRows.AsSpan(a * sourceWidth, (b - a) * sourceWidth)), premul.AsSpan(at + a * rowBytes, (b - a) * rowBytes));
        });
        haveTo += count;
    }
}
