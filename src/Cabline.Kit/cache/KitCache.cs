using System.Numerics;
using System.Runtime.InteropServices;
using System.IO.Hashing;
using System.Text;
using Cabline.Kit.Art;
using Cabline.Kit.Sound;
using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Kit.Cache;

/// <summary>
/// The kit's pictures (the packed atlas pages and every sprite's place in them) and sounds, kept in
/// the cache folder between launches. Each entry's key is a hash of the code that made it (the kit,
/// the engine layer's packer, Skia) and of its inputs (the fonts found, the sound seed, the format),
/// so a new build or another set of fonts makes it again instead of showing something out of date.
/// </summary>
public sealed class KitCache
{
    /// <summary>Bumped whenever what an entry holds changes shape.</summary>
    private const int FormatVersion = 3;

    private const string ArtEntry = "art";
    private const string SoundEntry = "sounds";
    private const int MaxSide = 1 << 15;

    public KitCache(CacheStore store)
    {
        Store = store;
    }

    public CacheStore Store { get; }

    /// <summary>The cache of this machine's user (or of CABLINE_CACHE_DIR).</summary>
    public static KitCache ForUser() => new(new CacheStore(CacheFolder.Resolve()));

    /// <summary>
    /// The cached art; its pages hold no pixels until something reads them, and read them again from
    /// the cache file after they were let go (<see cref="Texture.DropPixels"/>).
    /// </summary>
    public ArtKit? ReadArt()
    {
        string key = ArtKey();
        var art = Store.Read(ArtEntry, key, r => ParseArt(r, new CachedPages(Store, ArtEntry, key)));
        if (art == null) return null;
        RegisterReady(art, key);
        // A launch that writes nothing still tidies what earlier ones left, once its start is over.
        Store.Tidy.Soon();
        return art;
    }

    /// <summary>The pages of art that is in the cache keep their GPU-ready forms beside it (<see cref="ReadyPages"/>).</summary>
    private void RegisterReady(ArtKit art, string key)
    {
        foreach (var page in art.Pages) ReadyPages.Register(page, Store, key);
    }

    /// <summary>Keeps the art for the next launch; art with placeholders in it is not kept, so the next launch tries again.</summary>
    public void WriteArt(ArtKit art)
    {
        if (art.Failures.Count > 0) return;
        string key = ArtKey();
        if (Store.Write(ArtEntry, key, w => WriteArt(w, art))) RegisterReady(art, key);
    }

    /// <summary>The cached sounds; each clip can read its samples again from the cache file after it let them go (<see cref="SoundClip.LetSamplesGo"/>).</summary>
    public SoundKit? ReadSounds(int seed)
    {
        string key = SoundKey(seed);
        return Store.Read(SoundEntry, key, r => ParseSounds(r, seed, new CachedClips(Store, SoundEntry, key)));
    }

    public void WriteSounds(SoundKit sounds) => Store.Write(SoundEntry, SoundKey(sounds.Seed), w => WriteSounds(w, sounds));

    /// <summary>The art's key: the code that draws and packs it and the typefaces its texts come out in.</summary>
    internal static string ArtKey()
    {
        var fonts = SKFontManager.Default;
        using var sans = fonts.MatchFamily("sans-serif", SKFontStyle.Normal);
        using var bold = fonts.MatchFamily("sans-serif", SKFontStyle.Bold);
        using var cjk = fonts.MatchCharacter('站');
        return Key("art", ModuleId(typeof(ArtKit)), ModuleId(typeof(AtlasPacker)), ModuleId(typeof(SKCanvas)),
            Face(sans), Face(bold), Face(cjk));
    }

    internal static string SoundKey(int seed) =>
        Key("sounds", ModuleId(typeof(SoundKit)), ModuleId(typeof(SoundClip)), seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// 32 hex digits naming the parts. A key only tells builds and setups apart, so it needs no
    /// cryptographic hash: a 128-bit xxHash, which does not load the system's crypto libraries.
    /// </summary>
    internal static string Key(params string[] parts)
    {
        var text = $"v{FormatVersion}|{string.Join('|', parts)}";
        return Convert.ToHexString(XxHash128.Hash(Encoding.UTF8.GetBytes(text)));
    }

    private static string ModuleId(Type type) => type.Assembly.ManifestModule.ModuleVersionId.ToString("N");

    private static string Face(SKTypeface? face) => face == null ? "-" : $"{face.FamilyName}/{face.FontStyle.Weight}";

    private static void WriteArt(BinaryWriter w, ArtKit art)
    {
        var pages = art.Pages;
        w.Write(pages.Count);
        foreach (var page in pages)
        {
            w.Write(page.Name);
            w.Write(page.Width);
            w.Write(page.Height);
            w.Write(MemoryMarshal.AsBytes(page.Pixels));
        }
        var names = art.Names.OrderBy(n => n, StringComparer.Ordinal).ToList();
        w.Write(names.Count);
        foreach (var name in names)
        {
            var s = art.Get(name);
            w.Write(name);
            w.Write(IndexOf(pages, s.Texture));
            w.Write(s.TextureRect.X);
            w.Write(s.TextureRect.Y);
            w.Write(s.TextureRect.Width);
            w.Write(s.TextureRect.Height);
            w.Write(s.PixelsPerUnit);
            w.Write(s.Pivot.X);
            w.Write(s.Pivot.Y);
        }
    }

    private static int IndexOf(IReadOnlyList<Texture> pages, Texture texture)
    {
        for (int i = 0; i < pages.Count; i++)
            if (ReferenceEquals(pages[i], texture)) return i;
        throw new InvalidOperationException($"sprite texture {texture.Name} is no page of the atlas");
    }

    private static ArtKit ParseArt(BinaryReader r, CachedPages cached)
    {
        int pageCount = Count(r.ReadInt32(), 64, "pages");
        var pages = new Texture[pageCount];
        for (int i = 0; i < pageCount; i++)
        {
            string name = r.ReadString();
            int width = Count(r.ReadInt32(), MaxSide, "page width"), height = Count(r.ReadInt32(), MaxSide, "page height");
            if (width == 0 || height == 0) throw new InvalidDataException($"page {name} is {width}x{height}");
            pages[i] = new Texture(width, height, name, cached.Skip(r.BaseStream, width, height));
        }
        int spriteCount = Count(r.ReadInt32(), 1 << 16, "sprites");
        var sprites = new List<Sprite>(spriteCount);
        for (int i = 0; i < spriteCount; i++)
        {
            string name = r.ReadString();
            int index = r.ReadInt32();
            if ((uint)index >= (uint)pageCount) throw new InvalidDataException($"sprite {name} on page {index} of {pageCount}");
            var rect = new RectF(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var page = pages[index];
            if (!(rect.X >= 0 && rect.Y >= 0 && rect.Width > 0 && rect.Height > 0 && rect.XMax <= page.Width && rect.YMax <= page.Height))
                throw new InvalidDataException($"sprite {name} at {rect} outside its {page.Width}x{page.Height} page");
            float ppu = r.ReadSingle();
            var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
            sprites.Add(new Sprite(name, page, rect, ppu, pivot));
        }
        return ArtKit.FromPacked(pages, sprites);
    }

    private static void WriteSounds(BinaryWriter w, SoundKit sounds)
    {
        var clips = sounds.All;
        w.Write(clips.Count);
        foreach (var clip in clips)
        {
            w.Write(clip.Name);
            w.Write(clip.SampleRate);
            w.Write(clip.Loops);
            w.Write(clip.Samples.Length);
            w.Write(MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
        }
    }

    private static SoundKit ParseSounds(BinaryReader r, int seed, CachedClips cached)
    {
        int count = r.ReadInt32();
        if (count != SoundKit.Names.Count) throw new InvalidDataException($"{count} clips where the kit has {SoundKit.Names.Count}");
        var clips = new SoundClip[count];
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            if (name != SoundKit.Names[i]) throw new InvalidDataException($"clip {i} is {name}, expected {SoundKit.Names[i]}");
            int rate = r.ReadInt32();
            if (rate <= 0 || rate > 384_000) throw new InvalidDataException($"clip {name} at {rate} Hz");
            bool loops = r.ReadBoolean();
            var samples = new short[Count(r.ReadInt32(), 60 * 384_000, "samples")];
            long offset = r.BaseStream.Position;
            r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            clips[i] = new SoundClip(name, samples, rate, loops, cached.Source(offset, samples));
        }
        return SoundKit.FromClips(seed, clips);
    }

    private static int Count(int value, int max, string what) =>
        value >= 0 && value <= max ? value : throw new InvalidDataException($"{value} {what}");
}
