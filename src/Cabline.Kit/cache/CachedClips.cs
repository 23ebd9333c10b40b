using System.Runtime.InteropServices;
using Cabline.Platform;
using Microsoft.Win32.SafeHandles;

namespace Cabline.Kit.Cache;

/// <summary>
/// The sound clips of a cache entry, readable again from the file: reading the entry notes where
/// each clip's samples lie and their hash, so a clip whose samples went to the sound device can
/// read them again (only if they are still the same) when something asks for them later.
/// </summary>
internal sealed class CachedClips(CacheStore store, string entry, string key)
{
    private readonly CacheStore store = store;
    private readonly string entry = entry;
    private readonly string key = key;
    // The file these clips lie in, kept open for the run so a clip reads the very file it was read from.
    private SafeFileHandle? held;

    /// <summary>Where to read again the samples just read from <paramref name="offset"/> of the entry's content.</summary>
    public ISampleSource Source(long offset, ReadOnlySpan<short> samples)
    {
        held ??= store.Hold(entry);
        return new Clip(this, offset, samples.Length, ContentHash.Of(MemoryMarshal.AsBytes(samples)));
    }

    private sealed class Clip(CachedClips clips, long offset, int count, byte[] hash) : ISampleSource
    {
        public bool TryLoad(Span<short> into)
        {
            if (into.Length != count) throw new ArgumentException($"{into.Length} samples asked of a clip of {count}", nameof(into));
            var bytes = MemoryMarshal.AsBytes(into);
            if (!clips.store.TryReadPart(clips.entry, clips.key, offset, bytes, clips.held)) return false;
            if (ContentHash.Of(bytes).AsSpan().SequenceEqual(hash)) return true;
            Log.Info($"Kit cache: {clips.store.PathOf(clips.entry)} changed since it was read; a clip of the {clips.entry} does not match its hash");
            return false;
        }
    }
}
