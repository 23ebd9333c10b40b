using Microsoft.Win32.SafeHandles;
using System.Runtime.InteropServices;
using Cabline.Platform;

namespace Cabline.Kit.Cache;

/// <summary>
/// The atlas pages of a cache entry, left in the file: reading the entry passes over each page's
/// pixels (they still count towards the entry's own hash) and notes where they are and their hash,
/// so a page reads them again only when something asks, and only if they are still the same.
/// </summary>
internal sealed class CachedPages(CacheStore store, string entry, string key)
{
    private const int ChunkBytes = 1 << 20;
    private byte[]? chunk;
    // The file these pages lie in, kept open for the run so a page reads the very file it was read from.
    private SafeFileHandle? held;

    /// <summary>Passes over <paramref name="length"/> bytes of pixels in the entry's content and returns where to read them again.</summary>
    public IPixelSource Skip(Stream content, long length)
    {
        long offset = content.Position;
        chunk ??= new byte[ChunkBytes];
        var hash = new ContentHash();
        for (long left = length; left > 0;)
        {
            int n = (int)Math.Min(left, chunk.Length);
            content.ReadExactly(chunk, 0, n);
            hash.Append(chunk.AsSpan(0, n));
            left -= n;
        }
        held ??= store.Hold(entry);
        return new Page(store, entry, key, offset, hash.Finish(), held);
    }

    private sealed class Page(CacheStore store, string entry, string key, long offset, byte[] expected, SafeFileHandle? held) : IPixelSource
    {
        public bool TryLoad(Span<Color32> into)
        {
            var bytes = MemoryMarshal.AsBytes(into);
            if (!store.TryReadPart(entry, key, offset, bytes, held)) return false;
            if (ContentHash.Of(bytes).AsSpan().SequenceEqual(expected)) return true;
            Log.Info($"Kit cache: {store.PathOf(entry)} changed since it was read; a page of the {entry} does not match its hash");
            return false;
        }
    }
}
