using Microsoft.Win32.SafeHandles;
using System.Buffers;
using System.Runtime.InteropServices;
using Cabline.Platform;

namespace Cabline.Kit.Cache;

/// <summary>
/// The atlas pages of a cache entry, left in the file: reading the entry passes over each page's
/// pixels (they still count towards the entry's own hash) and notes where they are and the hash of
/// each band of rows, so a page reads them again only when something asks, only the bands it asks
/// for (a sprite's rows, not the page), and only if they are still the same.
/// </summary>
internal sealed class CachedPages(CacheStore store, string entry, string key)
{
    private readonly CacheStore store = store;
    private readonly string entry = entry;
    private readonly string key = key;

    /// <summary>About how many bytes of a page make one band (one hash; the least a read reads).</summary>
    public const int BandBytes = 1 << 20;

    private byte[]? chunk;
    // The file these pages lie in, kept open for the run so a page reads the very file it was read from.
    private SafeFileHandle? held;

    /// <summary>Rows of a page <paramref name="width"/> pixels wide in one band.</summary>
    public static int BandRows(int width) => Math.Max(1, BandBytes / (width * 4));

    /// <summary>Passes over a <paramref name="width"/> × <paramref name="height"/> page in the entry's content and returns where to read it again.</summary>
    public IPixelSource Skip(Stream content, int width, int height)
    {
        long offset = content.Position;
        int bandRows = BandRows(width), bandBytes = bandRows * width * 4;
        if (chunk == null || chunk.Length < bandBytes) chunk = new byte[bandBytes];
        var hashes = new byte[(height + bandRows - 1) / bandRows][];
        for (int band = 0; band < hashes.Length; band++)
        {
            int n = Math.Min(bandRows, height - band * bandRows) * width * 4;
            content.ReadExactly(chunk, 0, n);
            hashes[band] = ContentHash.Of(chunk.AsSpan(0, n));
        }
        held ??= store.Hold(entry);
        return new Page(this, width, height, offset, hashes);
    }

    private sealed class Page(CachedPages pages, int pageWidth, int pageHeight, long offset, byte[][] hashes) : IPixelSource
    {
        public bool TryLoad(Span<Color32> into) => TryLoadRows(pageWidth, pageHeight, 0, into);

        public bool TryLoadRows(int width, int height, int firstRow, Span<Color32> into)
        {
            if (width != pageWidth || height != pageHeight || firstRow < 0 || firstRow + into.Length / width > height)
                throw new ArgumentOutOfRangeException(nameof(firstRow), $"rows from {firstRow} of a {width}x{height} block from a {pageWidth}x{pageHeight} page");
            int bandRows = BandRows(width);
            int rows = into.Length / width;
            if (rows == 0) return true;
            int first = firstRow / bandRows, last = (firstRow + rows - 1) / bandRows;
            byte[]? spare = null;
            try
            {
                for (int band = first; band <= last; band++)
                {
                    int bandTop = band * bandRows, bandHeight = Math.Min(bandRows, height - bandTop);
                    int from = Math.Max(firstRow, bandTop), to = Math.Min(firstRow + rows, bandTop + bandHeight);
                    var target = MemoryMarshal.AsBytes(into.Slice((from - firstRow) * width, (to - from) * width));
                    bool whole = from == bandTop && to == bandTop + bandHeight;
                    // A band wanted whole is read straight where it goes; a part of one through a spare band.
                    Span<byte> read = whole ? target : (spare ??= ArrayPool<byte>.Shared.Rent(bandRows * width * 4)).AsSpan(0, bandHeight * width * 4);
                    if (!ReadBand(band, bandTop, read)) return false;
                    if (!whole) read.Slice((from - bandTop) * width * 4, target.Length).CopyTo(target);
                }
                return true;
            }
            finally
            {
                if (spare != null) ArrayPool<byte>.Shared.Return(spare);
            }
        }

        private bool ReadBand(int band, int bandTop, Span<byte> into)
        {
            if (!pages.store.TryReadPart(pages.entry, pages.key, offset + (long)bandTop * pageWidth * 4, into, pages.held)) return false;
            if (ContentHash.Of(into).AsSpan().SequenceEqual(hashes[band])) return true;
            Log.Info($"Kit cache: {pages.store.PathOf(pages.entry)} changed since it was read; a page of the {pages.entry} does not match its hash");
            return false;
        }
    }
}
