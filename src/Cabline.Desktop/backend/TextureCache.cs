using System.Runtime.InteropServices;
using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;
using Texture = Cabline.Platform.Texture;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The GPU copies of the engine's textures: each distinct <see cref="Texture"/> is uploaded once
/// (premultiplied, as the blend state expects) and again whenever its <see cref="Texture.Version"/>
/// changes. Textures used in the world get mipmaps built here, so distant scenery does not shimmer.
/// Sprites that must repeat (sky, ground tiles) get a texture of their own, because a region of an
/// atlas page cannot wrap. Copies unused for a while are released.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public required Texture2D Gpu;
        public int Version;
        public bool Mipmapped;
        public long LastUsed;
    }

    private readonly GraphicsDevice device;
    private readonly Dictionary<Texture, Entry> whole = new();
    private readonly Dictionary<Sprite, Entry> standalone = new();
    private long frame;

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

    public Texture2D Get(Texture texture, bool mipmapped)
    {
        if (whole.TryGetValue(texture, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == texture.Version && (e.Mipmapped || !mipmapped)) return e.Gpu;
            // A texture once drawn in the world keeps its mipmaps, so world and interface never take turns re-uploading it.
            mipmapped |= e.Mipmapped;
            if (e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height && e.Mipmapped == mipmapped)
            {
                Fill(e.Gpu, texture.Pixels, texture.Width, texture.Height);
                e.Version = texture.Version;
                return e.Gpu;
            }
            e.Gpu.Dispose();
            whole.Remove(texture);
        }
        var gpu = Upload(texture.Pixels, texture.Width, texture.Height, mipmapped, texture.Name);
        whole[texture] = new Entry { Gpu = gpu, Version = texture.Version, Mipmapped = mipmapped, LastUsed = frame };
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
        var gpu = Upload(block, w, h, mipmapped: true, sprite.Name);
        standalone[sprite] = new Entry { Gpu = gpu, Version = texture.Version, Mipmapped = true, LastUsed = frame };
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

    private Texture2D Upload(ReadOnlySpan<Color32> pixels, int width, int height, bool mipmapped, string name)
    {
        var gpu = new Texture2D(device, width, height, mipmapped, SurfaceFormat.Color) { Name = name };
        Fill(gpu, pixels, width, height);
        return gpu;
    }

    /// <summary>Writes every level of <paramref name="gpu"/>: the pixels premultiplied, then halved box-filtered levels.</summary>
    private void Fill(Texture2D gpu, ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var level = Premultiply(MemoryMarshal.AsBytes(pixels));
        gpu.SetData(0, null, level, 0, level.Length);
        int w = width, h = height;
        for (int i = 1; i < gpu.LevelCount; i++)
        {
            var (next, nw, nh) = Halve(level, w, h);
            gpu.SetData(i, null, next, 0, next.Length);
            level = next;
            w = nw;
            h = nh;
        }
        Uploads++;
    }

    internal static byte[] Premultiply(ReadOnlySpan<byte> rgba)
    {
        var result = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255)
            {
                result[i] = rgba[i];
                result[i + 1] = rgba[i + 1];
                result[i + 2] = rgba[i + 2];
            }
            else if (a != 0)
            {
                result[i] = (byte)((rgba[i] * a + 127) / 255);
                result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            }
            result[i + 3] = (byte)a;
        }
        return result;
    }

    /// <summary>The next mipmap level: each pixel the average of a 2×2 block (edge pixels repeat on odd sizes).</summary>
    internal static (byte[] pixels, int width, int height) Halve(byte[] src, int width, int height)
    {
        int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return (dst, nw, nh);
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
