using System.Runtime.InteropServices;
using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;
using Texture = Cabline.Platform.Texture;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The GPU copies of the engine's textures: each distinct <see cref="Texture"/> is uploaded once
/// (premultiplied, as the blend state expects) and again whenever its <see cref="Texture.Version"/>
/// changes. Every texture gets mipmaps built here, so distant scenery does not shimmer, and is
/// uploaded once in that form whether the world or the interface draws it first.
/// Sprites that must repeat (sky, ground tiles) get a texture of their own, because a region of an
/// atlas page cannot wrap. Copies unused for a while are released.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>About how many bytes of a texture are premultiplied and sent at a time.</summary>
    private const int BandBytes = 1 << 20;

    private sealed class Entry
    {
        public required Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private readonly GraphicsDevice device;
    private readonly Dictionary<Texture, Entry> whole = new();
    private readonly Dictionary<Sprite, Entry> standalone = new();
    private long frame;
    private byte[] band = Array.Empty<byte>();

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>A white pixel, for plain rectangles.</summary>
    public Texture2D White { get; }

    /// <summary>Uploads done so far (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The GPU copy of <paramref name="texture"/>, uploaded the first time with its mipmaps, as the
    /// world draws it; the interface samples only its full-size level (see <see cref="UiRenderer"/>),
    /// so one upload serves both.
    /// </summary>
    public Texture2D Get(Texture texture)
    {
        if (whole.TryGetValue(texture, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == texture.Version) return e.Gpu;
            if (e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
            {
                Fill(e.Gpu, texture.Pixels, texture.Width, texture.Height);
                e.Version = texture.Version;
                return e.Gpu;
            }
            e.Gpu.Dispose();
            whole.Remove(texture);
        }
        var gpu = Upload(texture.Pixels, texture.Width, texture.Height, texture.Name);
        whole[texture] = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = frame };
        return gpu;
    }

    /// <summary>The sprite's pixels alone in a mipmapped texture of their own, for wrapping samplers.</summary>
    public Texture2D GetStandalone(Sprite sprite)
    {
        var texture = sprite.Texture;
        if (standalone.TryGetValue(sprite, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == texture.Version) return e.Gpu;
            e.Gpu.Dispose();
            standalone.Remove(sprite);
        }
        var r = sprite.TextureRect;
        int x = Math.Clamp((int)r.X, 0, texture.Width - 1), y = Math.Clamp((int)r.Y, 0, texture.Height - 1);
        int w = Math.Clamp((int)r.Width, 1, texture.Width - x), h = Math.Clamp((int)r.Height, 1, texture.Height - y);
        var block = texture.GetPixels(x, y, w, h);
        var gpu = Upload(block, w, h, sprite.Name);
        standalone[sprite] = new Entry { Gpu = gpu, Version = texture.Version, LastUsed = frame };
        return gpu;
    }

    /// <summary>Advances the cache's clock and now and then releases copies nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        Evict(whole);
        Evict(standalone);
    }

    private void Evict<TKey>(Dictionary<TKey, Entry> map) where TKey : notnull
    {
        List<TKey>? old = null;
        foreach (var (key, e) in map)
            if (frame - e.LastUsed > EvictAfterFrames) (old ??= new()).Add(key);
        if (old == null) return;
        foreach (var key in old)
        {
            map[key].Gpu.Dispose();
            map.Remove(key);
        }
    }

    private Texture2D Upload(ReadOnlySpan<Color32> pixels, int width, int height, string name)
    {
        var gpu = new Texture2D(device, width, height, true, SurfaceFormat.Color) { Name = name };
        Fill(gpu, pixels, width, height);
        return gpu;
    }

    /// <summary>
    /// Writes every level of <paramref name="gpu"/>: the pixels premultiplied, then halved box-filtered
    /// levels. The full-size level goes up in bands of rows through one small buffer, halved on the
    /// way, so an atlas page never needs a second full-size copy in memory.
    /// </summary>
    private void Fill(Texture2D gpu, ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var src = MemoryMarshal.AsBytes(pixels);
        int rowBytes = width * 4;
        int bandRows = Math.Clamp(BandBytes / rowBytes, 2, Math.Max(2, height)) & ~1;   // whole pairs of rows
        if (band.Length < bandRows * rowBytes) band = new byte[bandRows * rowBytes];
        bool halveBands = gpu.LevelCount > 1 && height > 1 && width > 1;
        int nw = width / 2, nh = height / 2;
        byte[]? next = halveBands ? GC.AllocateUninitializedArray<byte>(nw * nh * 4) : null;
        for (int y0 = 0; y0 < height; y0 += bandRows)
        {
            int rows = Math.Min(bandRows, height - y0);
            MipChain.Premultiply(src.Slice(y0 * rowBytes, rows * rowBytes), band);
            gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y0, width, rows), band, 0, rows * rowBytes);
            if (next != null) MipChain.HalveInto(band, width, rows, next, nw, y0 / 2);
        }
        int level = 1;
        if (next != null)
        {
            gpu.SetData(1, null, next, 0, next.Length);
            level = 2;
        }
        else
        {
            // One row or column: the plain path, small by nature.
            next = MipChain.Premultiply(src);
            nw = width;
            nh = height;
        }
        for (; level < gpu.LevelCount; level++)
        {
            var (smaller, sw, sh) = MipChain.Halve(next, nw, nh);
            gpu.SetData(level, null, smaller, 0, smaller.Length);
            next = smaller;
            nw = sw;
            nh = sh;
        }
        Uploads++;
    }

    public void Dispose()
    {
        foreach (var e in whole.Values) e.Gpu.Dispose();
        foreach (var e in standalone.Values) e.Gpu.Dispose();
        whole.Clear();
        standalone.Clear();
        White.Dispose();
    }
}
