using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;
using Cabline.Platform;

namespace Cabline.Kit.Cache;

/// <summary>
/// How one GPU copy of an atlas page looks: its size at the window's scale step, its mipmap levels
/// (each half the one above, as the GPU has them) and the step's name. An entry is made for exactly
/// one form: another window's step or a page with mipmaps where there were none is another entry.
/// </summary>
public readonly record struct ReadyForm(int Width, int Height, int Levels, string Scale)
{
    public int LevelWidth(int level) => Math.Max(1, Width >> level);

    public int LevelHeight(int level) => Math.Max(1, Height >> level);
}

/// <summary>
/// One band of a ready page: rows <see cref="Row"/> … Row + <see cref="Rows"/> of mipmap level
/// <see cref="Level"/>, <see cref="Width"/> pixels wide, premultiplied RGBA as the GPU takes it.
/// </summary>
public readonly record struct ReadyBand(int Level, int Row, int Rows, int Width)
{
    public int Bytes => Rows * Width * 4;
}

/// <summary>
/// The atlas pages of art kept in the kit cache, kept there once more in the form the window sends
/// them in (premultiplied, at its scale step, with every mipmap level), so that a warm start only
/// reads, checks and sends them. Each page's form is an entry of its own, keyed by the art's key,
/// the page and its form; each band carries its own hash, checked before the band is sent, so a
/// damaged entry is never shown: its upload starts over from the page itself and the entry is made
/// again. Pages become known here when their art is read from the cache or written to it.
/// </summary>
public sealed class ReadyPages
{
    /// <summary>Bumped whenever the layout of an entry changes.</summary>
    private const int FormatVersion = 1;

    /// <summary>About how many bytes one band holds (one hash; the least a read reads).</summary>
    public const int BandBytes = 1 << 20;

    /// <summary>How long a writer waits for the next band before it gives the entry up (an upload left unfinished).</summary>
    private static readonly TimeSpan BandWait = TimeSpan.FromSeconds(30);

    // Weak keys: a page the game lets go of is forgotten with it. The kit lives for the process.
    private static readonly ConditionalWeakTable<Texture, ReadyPages> known = new();

    private readonly CacheStore store;
    private readonly string artKey;
    private readonly string page;
    // The page's version when its art went into the cache: a page written to since holds other pixels.
    private readonly int version;

    private ReadyPages(CacheStore store, string artKey, string page, int version)
    {
        this.store = store;
        this.artKey = artKey;
        this.page = page;
        this.version = version;
    }

    /// <summary>Notes where <paramref name="page"/> of the art under <paramref name="artKey"/> keeps its ready forms.</summary>
    internal static void Register(Texture page, CacheStore store, string artKey) =>
        known.AddOrUpdate(page, new ReadyPages(store, artKey, page.Name, page.Version));

    /// <summary>
    /// The ready forms of <paramref name="page"/>; null for a texture that is no cached page, or a page
    /// written to since its art was cached.
    /// </summary>
    public static ReadyPages? Of(Texture page) => known.TryGetValue(page, out var ready) && ready.version == page.Version ? ready : null;

    /// <summary>Forgets every page (tests that start over with a kit of their own).</summary>
    public static void Reset() => known.Clear();

    /// <summary>The entry's name: one file per page and form.</summary>
    internal string EntryOf(ReadyForm form) =>
        $"ready-{page}-{form.Scale.Replace("/", "of").Replace(' ', '-')}-{form.Width}x{form.Height}-{form.Levels}";

    // The name holds the page and every field of the form: with the art's key it is all the key needs,
    // so the tidy can tell an entry of this art from one of other art by its name and header alone.
    private string KeyOf(ReadyForm form) => KeyOf(artKey, EntryOf(form));

    internal static string KeyOf(string artKey, string entry) =>
        KitCache.Key("ready", FormatVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), artKey, entry);

    // ready-PAGE-STEP[-of-BLOCK]-WxH-LEVELS: a page's name has no '-', a block is "x,y,WxH".
    private static readonly Regex EntryName = new(@"^ready-[^-]+-(?<step>.+?)(?:-of-[0-9,x]+)?-\d+x\d+-\d+$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Whether <paramref name="entry"/> is the name of a ready form, and the window's scale step it
    /// was made at (a block of a page counts with the step of its window).
    /// </summary>
    internal static bool TryParseEntry(string entry, out string step)
    {
        var match = EntryName.Match(entry);
        step = match.Success ? match.Groups["step"].Value : "";
        return match.Success;
    }

    /// <summary>The bands of a page of this form, level by level, top to bottom.</summary>
    public static IReadOnlyList<ReadyBand> Layout(ReadyForm form)
    {
        var bands = new List<ReadyBand>();
        for (int level = 0; level < form.Levels; level++)
        {
            int w = form.LevelWidth(level), h = form.LevelHeight(level);
            int rows = Math.Max(1, BandBytes / (w * 4));
            for (int row = 0; row < h; row += rows) bands.Add(new ReadyBand(level, row, Math.Min(rows, h - row), w));
        }
        return bands;
    }

    /// <summary>The form's entry opened for reading, or null when there is none (stale or damaged ones are logged).</summary>
    public Reader? TryOpen(ReadyForm form)
    {
        if (form.Width <= 0 || form.Height <= 0 || form.Levels <= 0) return null;
        string entry = EntryOf(form);
        var layout = Layout(form);
        long expected = 0;
        foreach (var band in layout) expected += ContentHash.Length + band.Bytes;
        var file = store.OpenEntry(entry, KeyOf(form), expected, out long contentAt);
        if (file == null) return null;
        store.Touch(entry);   // this launch uses the form: the tidy keeps it
        return new Reader(this, entry, file, contentAt, layout);
    }

    /// <summary>Starts writing the form's entry on a thread of its own; the bands are given as they are made.</summary>
    public Writer StartWriting(ReadyForm form) => new(this, EntryOf(form), KeyOf(form), Layout(form));

    /// <summary>Reads a ready page's bands, each checked against its hash before it is handed out.</summary>
    public sealed class Reader : IDisposable
    {
        private readonly ReadyPages owner;
        private readonly string entry;
        private readonly SafeFileHandle file;
        private readonly long[] offsets;
        private readonly byte[] hash = new byte[ContentHash.Length];

        internal Reader(ReadyPages owner, string entry, SafeFileHandle file, long contentAt, IReadOnlyList<ReadyBand> layout)
        {
            this.owner = owner;
            this.entry = entry;
            this.file = file;
            Bands = layout;
            offsets = new long[layout.Count];
            long at = contentAt;
            for (int i = 0; i < layout.Count; i++)
            {
                offsets[i] = at;
                at += ContentHash.Length + layout[i].Bytes;
            }
        }

        public IReadOnlyList<ReadyBand> Bands { get; }

        /// <summary>Band <paramref name="index"/> into <paramref name="into"/> (at least its size); false, logged, when it is damaged.</summary>
        public bool TryRead(int index, Span<byte> into)
        {
            var band = Bands[index];
            into = into[..band.Bytes];
            try
            {
                if (!ReadAll(hash, offsets[index]) || !ReadAll(into, offsets[index] + ContentHash.Length))
                    return Damaged("it is shorter than it says");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Damaged(e.Message);
            }
            return ContentHash.Of(into).AsSpan().SequenceEqual(hash) || Damaged($"band {index} does not match its hash");
        }

        private bool ReadAll(Span<byte> into, long at) => CacheStore.ReadAll(file, into, at);

        private bool Damaged(string why)
        {
            Log.Info($"Kit cache: {owner.store.PathOf(entry)} is damaged ({why}); the page {owner.page} goes up from the art and the entry is made again");
            return false;
        }

        public void Dispose() => file.Dispose();
    }

    /// <summary>
    /// Takes a page's levels as they are made, in order and in pieces of any size, and writes them as
    /// the entry's bands on a thread of its own: the game's thread only copies them. An entry given up
    /// (the upload stopped, or a piece does not fit the form) leaves no file behind.
    /// </summary>
    public sealed class Writer
    {
        private readonly IReadOnlyList<ReadyBand> layout;
        // At most this many bands wait to be written (about 64 MB, more than a page at full size holds).
        private readonly BlockingCollection<byte[]> bands = new(boundedCapacity: 64);
        private volatile bool givenUp;
        private readonly Thread thread;
        private int index;
        private byte[]? filling;
        private int filled;
        private bool over;

        internal Writer(ReadyPages owner, string entry, string key, IReadOnlyList<ReadyBand> layout)
        {
            this.layout = layout;
            thread = new Thread(() => Written = owner.store.Write(entry, key, Write)) { IsBackground = true, Name = "Ready page writer" };
            thread.Start();
        }

        /// <summary>Whether the entry was written and renamed into place (tests wait for it with <see cref="Wait"/>).</summary>
        public bool Written { get; private set; }

        /// <summary>The next <paramref name="pixels"/> of level <paramref name="level"/>; a piece out of order gives the entry up.</summary>
        public void Add(int level, ReadOnlySpan<byte> pixels)
        {
            while (!over && !pixels.IsEmpty)
            {
                if (index >= layout.Count || layout[index].Level != level)
                {
                    GiveUp();
                    return;
                }
                var band = layout[index];
                filling ??= new byte[band.Bytes];
                int take = Math.Min(pixels.Length, band.Bytes - filled);
                pixels[..take].CopyTo(filling.AsSpan(filled));
                filled += take;
                pixels = pixels[take..];
                if (filled < band.Bytes) continue;
                // Never waits: a writer that falls this far behind (a slow disk) gives the entry up, for the next start to try again.
                if (!bands.TryAdd(filling))
                {
                    GiveUp();
                    return;
                }
                filling = null;
                filled = 0;
                index++;
            }
        }

        /// <summary>Every level is in: the entry is renamed into place once written. A page missing bands is given up.</summary>
        public void Finish()
        {
            if (over) return;
            if (index != layout.Count || filled != 0)
            {
                GiveUp();
                return;
            }
            over = true;
            bands.CompleteAdding();
        }

        /// <summary>Stops the entry: what was written so far is deleted.</summary>
        public void GiveUp()
        {
            if (over) return;
            over = true;
            filling = null;
            givenUp = true;
            bands.CompleteAdding();
        }

        /// <summary>Waits for the writer's thread (tests); true when it ended within <paramref name="timeout"/>.</summary>
        public bool Wait(TimeSpan timeout) => thread.Join(timeout);

        private void Write(BinaryWriter w)
        {
            for (int i = 0; i < layout.Count; i++)
            {
                if (givenUp || !bands.TryTake(out var band, BandWait))
                    throw new OperationCanceledException("the page's upload stopped before its last band");
                w.Write(ContentHash.Of(band));
                w.Write(band);
            }
            if (givenUp) throw new OperationCanceledException("the page's upload was stopped");
        }
    }
}
