using System.Buffers;
using System.Runtime.InteropServices;
using Color32 = Cabline.Platform.Color32;
using Texture = Cabline.Platform.Texture;

namespace Cabline.Desktop.Backend;

/// <summary>
/// A block of a texture shrunk by area averaging, made a band of target rows at a time: only the
/// source rows a band covers are read (from wherever the texture keeps its pixels, the kit's cache
/// file included), premultiplied, then shrunk across and down by several workers.
/// </summary>
internal sealed class ScaledBands
{
    /// <summary>Rows per worker's share.</summary>
    private const int RowsPerShare = 8;

    private readonly Texture source;
    private readonly int left, top, sourceWidth;
    private readonly AreaResample across, down;
    private Color32[] straight = Array.Empty<Color32>();
    private byte[] premultiplied = Array.Empty<byte>();
    private ushort[] rowsAcross = Array.Empty<ushort>();

    public ScaledBands(Texture source, int left, int top, int sourceWidth, int sourceHeight, int width, int height)
    {
        this.source = source;
        this.left = left;
        this.top = top;
        this.sourceWidth = sourceWidth;
        across = new AreaResample(sourceWidth, width);
        down = new AreaResample(sourceHeight, height);
    }

    public int Width => across.TargetSize;

    /// <summary>Target rows <paramref name="row"/> … row + <paramref name="rows"/> as premultiplied RGBA bytes into <paramref name="into"/>.</summary>
    public void Fill(int row, int rows, byte[] into)
    {
        var (from, to) = down.SourceSpan(row, row + rows);
        int count = to - from, width = Width;
        if (straight.Length < count * sourceWidth)
        {
            straight = new Color32[count * sourceWidth];
            premultiplied = new byte[count * sourceWidth * 4];
            rowsAcross = new ushort[count * width * 4];
        }
        source.ReadBlock(left, top + from, sourceWidth, count, straight);
        var straightRows = straight;
        var premul = premultiplied;
        var acrossRows = rowsAcross;
        int sourceRowBytes = sourceWidth * 4, rowLength = width * 4;
        Parallel.For(0, Shares(count), share =>
        {
            var (a, b) = Rows(share, count);
            for (int r = a; r < b; r++)
            {
                var src = MemoryMarshal.AsBytes(straightRows.AsSpan(r * sourceWidth, sourceWidth));
                var mine = premul.AsSpan(r * sourceRowBytes, sourceRowBytes);
                MipChain.Premultiply(src, mine);
                across.Across(mine, acrossRows.AsSpan(r * rowLength, rowLength));
            }
        });
        Parallel.For(0, Shares(rows), share =>
        {
            var (a, b) = Rows(share, rows);
            var sums = ArrayPool<int>.Shared.Rent(rowLength);
            var covered = acrossRows.AsSpan(0, count * rowLength);
            for (int r = a; r < b; r++)
                down.Down(row + r, covered, rowLength, from, sums, into.AsSpan(r * rowLength, rowLength));
            ArrayPool<int>.Shared.Return(sums);
        });
    }

    private static int Shares(int rows) => (rows + RowsPerShare - 1) / RowsPerShare;

    private static (int From, int To) Rows(int share, int rows) => (share * RowsPerShare, Math.Min(rows, (share + 1) * RowsPerShare));
}
