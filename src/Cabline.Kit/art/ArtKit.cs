using Cabline.Platform;
using SkiaSharp;

namespace Cabline.Kit.Art;

/// <summary>
/// Every picture of the game, drawn by code at load time and packed into atlas pages.
/// Run <see cref="Generate"/> to the end (it yields progress for the loading bar), then look pictures up by name.
/// </summary>
public sealed class ArtKit
{
    private const int PageSize = 4096;

    /// <summary>How many steps of the loading bar the drawing takes, whatever the number of cores.</summary>
    private const int Batches = 10;

    /// <summary>
    /// Pictures the line lays end to end, with how many copies make one stretch of the line: the
    /// copies are packed too (named "rail_x5"), so the line is drawn from the atlas like everything else.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, int> LaidCopies = new Dictionary<string, int>(StringComparer.Ordinal) { ["rail"] = 5 };

    /// <summary>
    /// Pictures drawn only repeated (the sky round the horizon, the ground's tiles): the renderer gives
    /// each a texture of its own for a wrapping sampler, so they get pages of their own that never go
    /// to the GPU as pages, and the GPU holds them once, not also inside a shared page.
    /// </summary>
    public static readonly IReadOnlySet<string> RepeatedPictures = new HashSet<string>(StringComparer.Ordinal) { "sky", "grass" };

    /// <summary>
    /// Atlas sheets: the world's pictures share pages only with each other, and a picture that has an
    /// English twin shares pages only with the pictures of its own language.
    /// </summary>
    private const int ScreenSheet = 0, WorldSheet = 1, ChineseTwins = 2, EnglishTwins = 4;

    /// <summary>
    /// The cab pictures, a whole screen each: a player only ever sees the cabs of the trains open to
    /// them, so each lies on a page of its own, sent to the GPU when the game asks (<see cref="Prepare"/>).
    /// </summary>
    public static readonly IReadOnlySet<string> CabPictures = new HashSet<string>(StringComparer.Ordinal) { "cabin1", "cabin2", "cabin3" };

    /// <summary>The roadside pieces in the order the line's layout refers to them by index.</summary>
    public static readonly IReadOnlyList<string> SceneryNames = SceneryArt.Names;

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<string> failures = new();
    private IReadOnlyList<Texture> pages = Array.Empty<Texture>();

    public IReadOnlyCollection<string> Names => sprites.Keys;

    public IReadOnlyList<Texture> Pages => pages;

    /// <summary>Names of pictures whose painter failed and were replaced by a placeholder (empty when all is well).</summary>
    public IReadOnlyList<string> Failures => failures;

    public static ArtKit GenerateAll()
    {
        var kit = new ArtKit();
        foreach (var _ in kit.Generate()) { }
        return kit;
    }

    /// <summary>
    /// Draws all pictures, several at once on the worker threads, in a fixed number of batches and
    /// yielding progress 0 … 1 after each; the atlas is ready when 1 is yielded.
    /// </summary>
    public IEnumerable<float> Generate()
    {
        sprites.Clear();
        failures.Clear();
        pages = Array.Empty<Texture>();
        var pieces = ArtCatalog.All();
        var drawn = new Texture[pieces.Count];
        var failed = new bool[pieces.Count];
        yield return 0f;
        for (int batch = 0; batch < Batches; batch++)
        {
            int from = pieces.Count * batch / Batches, to = pieces.Count * (batch + 1) / Batches;
            // Each worker has its own context: it holds the picture being drawn and its random numbers.
            Parallel.For(from, to, () => new ArtContext(), (i, _, ctx) =>
            {
                (drawn[i], failed[i]) = Render(pieces[i], ctx);
                return ctx;
            }, ctx => ctx.Dispose());
            yield return 0.95f * (batch + 1) / Batches;
        }
        var packer = new AtlasPacker(PageSize);
        var names = pieces.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            int sheet = (piece.DrawInUnits ? WorldSheet : ScreenSheet) + LanguageSheet(piece.Name, names);
            packer.Add(piece.Name, drawn[i], piece.PixelsPerUnit, piece.Pivot, sheet,
                alone: RepeatedPictures.Contains(piece.Name) || CabPictures.Contains(piece.Name));
            if (LaidCopies.TryGetValue(piece.Name, out int copies))
                packer.Add($"{piece.Name}_x{copies}", Laid(drawn[i], copies), piece.PixelsPerUnit, null, sheet);
            if (failed[i]) failures.Add(piece.Name);
        }
        var atlas = packer.Pack("art");
        pages = atlas.Pages;
        foreach (var (name, sprite) in atlas.Sprites) sprites[name] = sprite;
        RequestUploads();
        yield return 1f;
    }

    /// <summary>The sheet offset of a picture with a twin in the other language (its name and "_en"); 0 for the rest.</summary>
    private static int LanguageSheet(string name, IReadOnlySet<string> names) =>
        names.Contains(name + StationArt.EnglishSuffix) ? ChineseTwins
        : name.EndsWith(StationArt.EnglishSuffix, StringComparison.Ordinal) && names.Contains(name[..^StationArt.EnglishSuffix.Length]) ? EnglishTwins
        : 0;

    /// <summary>
    /// A window uploads the pages while the loading screen is still up: the world's first (with
    /// mipmaps), as the start screen draws the interface's pages the moment it shows, the world only later.
    /// Left out: the pages of repeated pictures (those go up as textures of their own when first drawn)
    /// and those of pictures on demand (<see cref="Prepare"/>).
    /// </summary>
    private void RequestUploads()
    {
        var names = sprites.Keys.ToHashSet(StringComparer.Ordinal);
        var worldPages = sprites.Values.Where(s => IsWorldPicture(s.Name)).Select(s => s.Texture).ToHashSet();
        var sharedPages = sprites.Values
            .Where(s => !RepeatedPictures.Contains(s.Name) && !CabPictures.Contains(s.Name) && LanguageSheet(BaseName(s.Name), names) == 0)
            .Select(s => s.Texture).ToHashSet();
        foreach (var page in pages.Where(sharedPages.Contains).OrderByDescending(worldPages.Contains)) TextureWarmup.Request(page, world: worldPages.Contains(page));
    }

    /// <summary>
    /// Asks a window to send the page of picture <paramref name="name"/> to the GPU ahead of its first
    /// use (a cab of a train the player may choose, the pictures of the language the texts are in);
    /// nothing when no window listens, when it went up already or when there is no such picture.
    /// </summary>
    public void Prepare(string name)
    {
        if (sprites.TryGetValue(name, out var sprite)) TextureWarmup.Request(sprite.Texture, world: IsWorldPicture(name));
    }

    /// <summary>Prepares the pictures of one language among those that have a twin in the other (English or Chinese).</summary>
    public void PrepareLanguage(bool english)
    {
        var names = sprites.Keys.ToHashSet(StringComparer.Ordinal);
        foreach (var name in sprites.Keys)
            if (LanguageSheet(name, names) == (english ? EnglishTwins : ChineseTwins)) Prepare(name);
    }

    private HashSet<string>? worldNames;

    private bool IsWorldPicture(string name)
    {
        worldNames ??= ArtCatalog.All().Where(p => p.DrawInUnits).Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        return worldNames.Contains(name) || worldNames.Contains(BaseName(name));
    }

    // "rail_x5" is a copy of "rail".
    private static string BaseName(string name)
    {
        int cut = name.LastIndexOf("_x", StringComparison.Ordinal);
        return cut > 0 ? name[..cut] : name;
    }

    /// <summary>The image repeated down its height <paramref name="copies"/> times.</summary>
    private static Texture Laid(Texture tile, int copies)
    {
        var laid = new Texture(tile.Width, tile.Height * copies, $"{tile.Name}_x{copies}");
        for (int i = 0; i < copies; i++) tile.Pixels.CopyTo(laid.PixelsForWrite.Slice(i * tile.Width * tile.Height));
        laid.Apply();
        return laid;
    }

    /// <summary>A kit of pages packed earlier (kept in the cache) and the sprites that lie in them.</summary>
    internal static ArtKit FromPacked(IReadOnlyList<Texture> pages, IEnumerable<Sprite> sprites)
    {
        var kit = new ArtKit { pages = pages };
        foreach (var sprite in sprites) kit.sprites[sprite.Name] = sprite;
        kit.RequestUploads();
        return kit;
    }

    public Sprite Get(string name) =>
        sprites.TryGetValue(name, out var sprite) ? sprite : throw new KeyNotFoundException($"no picture named '{name}' in the art kit");

    public bool Has(string name) => sprites.ContainsKey(name);

    /// <summary>A grid of every picture with its name under it, on a checkerboard so transparency shows.</summary>
    public void WriteContactSheet(string pngPath) => WriteContactSheet(pngPath, Names.OrderBy(n => n, StringComparer.Ordinal), 210);

    /// <summary>The same for a chosen set of pictures, with cells of the given size in pixels.</summary>
    public void WriteContactSheet(string pngPath, IEnumerable<string> names, int cell)
    {
        var list = names.Where(Has).ToList();
        if (list.Count == 0) { Log.Info($"art: contact sheet {pngPath} has no pictures to show"); return; }
        int columns = Math.Max(1, Math.Min(list.Count, 1920 / cell));
        int rows = (list.Count + columns - 1) / columns;
        int labelHeight = Math.Clamp(cell / 9, 18, 28);
        var sheet = ContactSheet.Render(this, list, columns, rows, cell, labelHeight);
        try
        {
            File.WriteAllBytes(pngPath, SkiaImages.EncodePng(sheet));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"art: cannot write the contact sheet {pngPath}: {e.Message}");
        }
    }

    private static (Texture Picture, bool Failed) Render(ArtPiece piece, ArtContext ctx)
    {
        bool failedToDraw = false;
        var info = new SKImageInfo(piece.Width, piece.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            ctx.Begin(piece);
            if (piece.DrawInUnits) canvas.Scale(piece.PixelsPerUnit);
            try
            {
                piece.Paint(canvas, ctx);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A broken painter must not stop the game from loading: show an obvious placeholder instead.
                Log.Info($"art: drawing '{piece.Name}' failed ({e.GetType().Name}: {e.Message}); using a placeholder");
                failedToDraw = true;
                canvas.ResetMatrix();
                canvas.Clear(new SKColor(0xFF, 0x00, 0xFF));
            }
            canvas.Flush();
        }
        return (SkiaImages.ToTexture(bmp, piece.Name), failedToDraw);
    }
}
