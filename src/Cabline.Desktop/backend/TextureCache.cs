using Cabline.Kit.Cache;
using Cabline.Platform;
using Microsoft.Xna.Framework.Graphics;
using Texture = Cabline.Platform.Texture;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The GPU copies of the engine's textures: each distinct <see cref="Texture"/> is uploaded once
/// (premultiplied, as the blend state expects) and again whenever its <see cref="Texture.Version"/>
/// changes. Textures the world draws get mipmaps built here, so distant scenery does not shimmer;
/// the interface's are drawn at full size only and get none. Textures asked for ahead
/// (<see cref="TextureWarmup"/>) go up a band at a time at the end of each frame and stay; others
/// unused for a while are released. Sprites that must repeat (sky, ground tiles) get
/// a texture of their own, because a region of an atlas page cannot wrap. Large textures go up no
/// larger than the window shows them (<see cref="PageScale"/>): shrunk once on the way, and again from
/// their source should the window grow.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>How much of the textures asked for ahead goes up at the end of a frame of play.</summary>
    public const long WarmupBytesPerFrame = 4L << 20;

    /// <summary>
    /// The same while a scene is being built: the loading screen's frames are long already (each
    /// draws a step of the art or sound), so the pages go up there, before play starts.
    /// </summary>
    public const long WarmupBytesPerLoadingFrame = 32L << 20;

    private sealed class Entry
    {
        public required Texture2D Gpu;
        public int Version;
        public long LastUsed;
        public bool Mipmapped;
        public TextureUpload? Upload;   // still going up, band by band
        public bool Kept;               // asked for ahead: never released for want of use
        public PageScale Scale;         // the GPU copy's size against the source block's
        public int SourceWidth, SourceHeight;
    }

    private readonly GraphicsDevice device;
    private readonly Dictionary<Texture, Entry> whole = new();
    private readonly Dictionary<Sprite, Entry> standalone = new();
    private readonly List<object> unused = new();
    private Entry? warming;
    private long frame;
    private byte[] scratch = Array.Empty<byte>();
    private PageScale? fitted;
    // Ready forms still being written (each on a thread of its own): a closing window lets them end.
    private readonly List<ReadyPages.Writer> writers = new();
    private static readonly TimeSpan WritersEndWithin = TimeSpan.FromSeconds(5);
    // Set when the scale grew: some large copies may be smaller than it until Rescale finds none left.
    private bool grown;
    // A large texture going up again at a larger scale while its smaller copy is still drawn.
    private (Texture Source, Entry Old, Entry Fresh)? rescaling;

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        TextureWarmup.Listening = true;
    }

    /// <summary>A white pixel, for plain rectangles.</summary>
    public Texture2D White { get; }

    /// <summary>Uploads finished so far (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>The scale large textures go up at: full size until a window size is given.</summary>
    public PageScale Scale => fitted ?? PageScale.Full;

    /// <summary>
    /// Sizes large textures for a window of this many pixels: the first call sets the scale, later
    /// ones only raise it (a smaller window shows the larger copies as well), and the copies made
    /// smaller go up again, a band a frame, while they are still drawn.
    /// </summary>
    public void FitTo(int windowWidth, int windowHeight)
    {
        var view = LetterboxTransform.For(windowWidth, windowHeight).PixelBounds(windowWidth, windowHeight);
        var wanted = PageScale.ForView(view.Height, (int)UiRect.ReferenceHeight);
        if (fitted is { } now && wanted.CompareTo(now) <= 0) return;
        if (fitted != null)
        {
            // The wrapping textures are small: they simply go up again when next drawn.
            foreach (var e in standalone.Values) Release(e);
            standalone.Clear();
        }
        grown = fitted != null;
        fitted = wanted;
        Log.Info($"Large textures go up at {wanted} for a {windowWidth}x{windowHeight} window");
    }

    /// <summary>
    /// The GPU copy of <paramref name="texture"/>, with mipmaps when <paramref name="mipmapped"/> (the
    /// world's textures). A texture once drawn in the world keeps its mipmaps, so world and interface
    /// never take turns re-uploading it.
    /// </summary>
    public Texture2D Get(Texture texture, bool mipmapped)
    {
        bool kept = false;
        if (whole.TryGetValue(texture, out var e))
        {
            e.LastUsed = frame;
            if (e.Upload == null && e.Version == texture.Version && (e.Mipmapped || !mipmapped)) return e.Gpu;
            if (e.SourceWidth == texture.Width && e.SourceHeight == texture.Height && (e.Mipmapped || !mipmapped))
            {
                Finish(e, texture, 0, 0);
                return e.Gpu;
            }
            mipmapped |= e.Mipmapped;
            kept = e.Kept;
            Release(e);
            whole.Remove(texture);
        }
        e = NewEntry(texture.Width, texture.Height, mipmapped, texture.Name);
        e.Kept = kept;
        whole[texture] = e;
        Finish(e, texture, 0, 0);
        return e.Gpu;
    }

    /// <summary>The sprite's pixels alone in a mipmapped texture of their own, for wrapping samplers.</summary>
    public Texture2D GetStandalone(Sprite sprite)
    {
        var texture = sprite.Texture;
        var (x, y, w, h) = BlockOf(sprite);
        if (standalone.TryGetValue(sprite, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == texture.Version && e.Upload == null) return e.Gpu;
            Release(e);
            standalone.Remove(sprite);
        }
        e = NewEntry(w, h, mipmapped: true, sprite.Name);
        standalone[sprite] = e;
        Finish(e, texture, x, y);
        return e.Gpu;
    }

    /// <summary>Advances the cache's clock, sends a band of what was asked for ahead, and now and then releases copies nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        // Until the start screen settles nothing can be tapped yet: the pages still go up at the loading
        // pace, so the world's page is on the GPU before the quickest tap on a train.
        bool beforePlay = SceneManager.CurrentLoad != null || !Cabline.Platform.Automation.AutomationRegistry.StartupSettled();
        Warm(beforePlay ? WarmupBytesPerLoadingFrame : WarmupBytesPerFrame);
        if (frame % 120 != 0) return;
        Evict(whole);
        Evict(standalone);
    }

    /// <summary>Sends about <paramref name="budgetBytes"/> of the textures <see cref="TextureWarmup"/> lists.</summary>
    public void Warm(long budgetBytes)
    {
        if (warming == null)
        {
            while (TextureWarmup.TryTake(out var next, out bool world))
            {
                if (whole.TryGetValue(next, out var known))
                {
                    known.Kept = true;
                    continue;   // drawn already
                }
                warming = NewEntry(next.Width, next.Height, world, next.Name);
                warming.Kept = true;
                warming.Upload = Upload(warming, next, 0, 0);
                warming.Version = next.Version;
                whole[next] = warming;
                break;
            }
            if (warming == null)
            {
                Rescale(budgetBytes);
                return;
            }
        }
        var upload = warming.Upload;
        if (upload == null)
        {
            warming = null;   // finished by a draw in the meantime
            return;
        }
        upload.Step(budgetBytes);
        if (upload.Done) Complete(warming, upload);
    }

    /// <summary>Goes on with, or starts, bringing one large texture made smaller up to the present scale.</summary>
    private void Rescale(long budgetBytes)
    {
        if (rescaling == null)
        {
            if (!grown) return;
            foreach (var (texture, e) in whole)
            {
                if (e.Upload != null || e.Scale.CompareTo(Scale) >= 0 || !PageScale.Applies(e.SourceWidth, e.SourceHeight)) continue;
                var fresh = NewEntry(texture.Width, texture.Height, e.Mipmapped, texture.Name);
                fresh.Kept = e.Kept;
                fresh.Upload = Upload(fresh, texture, 0, 0);
                rescaling = (texture, e, fresh);
                break;
            }
            if (rescaling == null)
            {
                grown = false;   // every large copy is at the present scale
                return;
            }
        }
        var (source, old, next) = rescaling.Value;
        var upload = next.Upload!;
        upload.Step(budgetBytes);
        if (!upload.Done) return;
        rescaling = null;
        Complete(next, upload);
        if (!whole.TryGetValue(source, out var current) || !ReferenceEquals(current, old))
        {
            next.Gpu.Dispose();   // released or replaced meanwhile
            return;
        }
        next.LastUsed = old.LastUsed;
        old.Gpu.Dispose();
        whole[source] = next;
    }

    private void DropRescale()
    {
        rescaling?.Fresh.Upload?.Abandon();
        rescaling?.Fresh.Gpu.Dispose();
        rescaling = null;
    }

    /// <summary>A GPU texture for a source block of this size: smaller when it is large and the window shows it smaller.</summary>
    private Entry NewEntry(int width, int height, bool mipmapped, string name)
    {
        var scale = PageScale.Applies(width, height) ? Scale : PageScale.Full;
        return new Entry
        {
            Gpu = new Texture2D(device, scale.Of(width), scale.Of(height), mipmapped, SurfaceFormat.Color) { Name = name },
            Mipmapped = mipmapped,
            LastUsed = frame,
            Scale = scale,
            SourceWidth = width,
            SourceHeight = height,
        };
    }

    private TextureUpload Upload(Entry e, Texture texture, int x, int y) =>
        new(e.Gpu, texture, x, y, scratch, e.SourceWidth, e.SourceHeight, ReadyPageOf(e, texture, x, y));

    /// <summary>
    /// The ready form of an atlas page of the kit cache, or of the block of one that a sprite going up
    /// alone takes (the sky), as this entry holds it; none for a page written to since it was cached
    /// (<see cref="ReadyPages.Of"/>).
    /// </summary>
    private static ReadyPage? ReadyPageOf(Entry e, Texture texture, int x, int y)
    {
        if (ReadyPages.Of(texture) is not { } pages) return null;
        bool whole = x == 0 && y == 0 && e.SourceWidth == texture.Width && e.SourceHeight == texture.Height;
        string step = whole ? e.Scale.ToString() : $"{e.Scale} of {x},{y},{e.SourceWidth}x{e.SourceHeight}";
        return new ReadyPage(pages, new ReadyForm(e.Gpu.Width, e.Gpu.Height, e.Gpu.LevelCount, step));
    }

    /// <summary>Brings the entry up to date with the texture now, going on from a band-wise upload of the same version.</summary>
    private void Finish(Entry e, Texture texture, int x, int y)
    {
        if (e.Upload == null || e.Upload.Version != texture.Version)
        {
            e.Upload?.Abandon();
            e.Upload = Upload(e, texture, x, y);
        }
        var upload = e.Upload;
        upload.Step(long.MaxValue);
        Complete(e, upload);
    }

    /// <summary>Textures from this many pixels on say in the log when they went up (atlas pages, large pictures).</summary>
    private const int LoggedPixels = 1 << 20;

    private void Complete(Entry e, TextureUpload upload)
    {
        if ((long)e.SourceWidth * e.SourceHeight >= LoggedPixels)
            Log.Info($"Texture {e.Gpu.Name} {e.Gpu.Width}x{e.Gpu.Height} uploaded{(e.Mipmapped ? " with mipmaps" : "")}{(upload.WentUpReady ? " ready-made from the kit cache" : "")}{(ReferenceEquals(e, warming) ? " ahead of its first use" : "")}{(e.Scale.IsFull ? "" : $", {e.Scale} of its {e.SourceWidth}x{e.SourceHeight}")}");
        e.Version = upload.Version;
        e.Upload = null;
        // A page asked for ahead stays on the GPU for good: its managed copy goes back to where it came
        // from (the kit cache), and comes back from there should anything read its pixels.
        if (e.Kept) upload.Source.DropPixels();
        scratch = upload.Scratch;
        if (ReferenceEquals(e, warming)) warming = null;
        if (upload.Writer is { } writer) writers.Add(writer);
        Uploads++;
    }

    /// <summary>The sprite's rectangle in whole pixels, inside its texture.</summary>
    private static (int x, int y, int w, int h) BlockOf(Sprite sprite)
    {
        var texture = sprite.Texture;
        var r = sprite.TextureRect;
        int x = Math.Clamp((int)r.X, 0, texture.Width - 1), y = Math.Clamp((int)r.Y, 0, texture.Height - 1);
        int w = Math.Clamp((int)r.Width, 1, texture.Width - x), h = Math.Clamp((int)r.Height, 1, texture.Height - y);
        return (x, y, w, h);
    }

    private void Evict<TKey>(Dictionary<TKey, Entry> map) where TKey : notnull
    {
        unused.Clear();
        foreach (var (key, e) in map)
            if (!e.Kept && frame - e.LastUsed > EvictAfterFrames) unused.Add(key);
        foreach (var key in unused)
        {
            var k = (TKey)key;
            Release(map[k]);
            map.Remove(k);
        }
        unused.Clear();
    }

    private void Release(Entry e)
    {
        e.Upload?.Abandon();
        if (ReferenceEquals(e, warming)) warming = null;
        if (rescaling is { } r && ReferenceEquals(r.Old, e)) DropRescale();
        e.Gpu.Dispose();
    }

    public void Dispose()
    {
        foreach (var e in whole.Values) Release(e);
        foreach (var e in standalone.Values) Release(e);
        whole.Clear();
        standalone.Clear();
        warming = null;
        DropRescale();
        TextureWarmup.Listening = false;
        TextureWarmup.Reset();
        White.Dispose();
        // A form cut off by the process's end would leave its temporary file behind.
        foreach (var writer in writers) writer.Wait(WritersEndWithin);
        writers.Clear();
    }
}
