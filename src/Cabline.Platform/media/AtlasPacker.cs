using System.Numerics;

namespace Cabline.Platform;

/// <summary>
/// Packs many named images into a few large page textures (shelves, tallest first, shorter images
/// stacked in columns inside a shelf) so the renderer binds few textures. Each image gets <see cref="Padding"/> pixels of its own edge colours
/// around it, so linear filtering at a sprite's border never picks up a neighbour. Images of
/// different sheets never share a page (the world's pictures apart from the interface's, so the
/// world is drawn from as few pages as it fills); a page is as wide and as tall as what it holds. An image added
/// <c>alone</c> gets a page of its own, as one larger than a page does.
/// </summary>
public sealed class AtlasPacker
{
    /// <summary>Pixels around every image inside a page, filled by repeating the image's edge.</summary>
    public const int Padding = 2;

    private readonly List<Entry> entries = new();
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    /// <param name="pageSize">Width and greatest height of a page, e.g. 2048 or 4096.</param>
    public AtlasPacker(int pageSize = 2048)
    {
        if (pageSize < 16) throw new ArgumentOutOfRangeException(nameof(pageSize), $"atlas page size {pageSize}");
        PageSize = pageSize;
    }

    public int PageSize { get; }

    public int Count => entries.Count;

    /// <summary>
    /// Queues an image; its sprite will carry <paramref name="pixelsPerUnit"/> and <paramref name="pivot"/>.
    /// It shares pages only with images of the same <paramref name="sheet"/>, and none at all when
    /// <paramref name="alone"/> (a picture only ever drawn as a texture of its own, so that it can repeat).
    /// </summary>
    public void Add(string name, Texture image, float pixelsPerUnit = 100f, Vector2? pivot = null, int sheet = 0, bool alone = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (!names.Add(name)) throw new ArgumentException($"atlas image {name} added twice", nameof(name));
        entries.Add(new Entry(name, image, pixelsPerUnit, pivot, entries.Count, sheet, alone));
    }

    /// <summary>Lays every queued image into pages and returns the pages with one sprite per image.</summary>
    public PackedAtlas Pack(string pageName = "atlas")
    {
        var ordered = entries
            .OrderBy(e => e.Sheet)
            .ThenByDescending(e => e.Image.Height)
            .ThenByDescending(e => e.Image.Width)
            .ThenBy(e => e.Order)
            .ToList();

        var layouts = new List<PageLayout>();
        var placements = new List<(Entry Entry, PageLayout Page, int X, int Y)>();
        // Each sheet is laid out both ways (shelves, and a skyline), and the one whose pages have fewer
        // pixels is kept: neither wins on every mix of sizes, and a page costs what it holds.
        foreach (var sheet in ordered.GroupBy(e => e.Sheet))
        {
            // Narrower pages too: a sheet of a few tall pictures packs tighter in a narrow page than a wide one.
            var tries = new List<(List<PageLayout> Layouts, List<(Entry Entry, PageLayout Page, int X, int Y)> Placements)>();
            foreach (int width in new[] { PageSize, PageSize * 7 / 8, PageSize * 3 / 4, PageSize * 5 / 8, PageSize / 2 })
                foreach (bool skyline in new[] { false, true })
                    tries.Add(Lay(sheet, skyline, width));
            // Fewest pages first (each is a texture to bind), then the fewest pixels.
            var chosen = tries.MinBy(t => ((long)t.Layouts.Count(l => !l.Oversized) << 40) + Area(t.Layouts, t.Placements));
            layouts.AddRange(chosen.Layouts);
            placements.AddRange(chosen.Placements);
        }

        var pages = new Dictionary<PageLayout, Texture>();
        var pageList = new List<Texture>();
        var widths = UsedWidths(placements);
        foreach (var layout in layouts)
        {
            var texture = new Texture(layout.Oversized ? layout.Width : Fitted(widths[layout]), layout.Oversized ? layout.Height : Fitted(layout.UsedHeight), $"{pageName}{pageList.Count}");
            pages[layout] = texture;
            pageList.Add(texture);
        }

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (entry, layout, x, y) in placements)
        {
            var page = pages[layout];
            Blit(entry.Image, page, x + Padding, y + Padding);
            sprites[entry.Name] = new Sprite(entry.Name, page,
                new RectF(x + Padding, y + Padding, entry.Image.Width, entry.Image.Height), entry.PixelsPerUnit, entry.Pivot);
        }
        foreach (var page in pageList) page.Apply();
        return new PackedAtlas(pageList, sprites);
    }

    private (List<PageLayout> Layouts, List<(Entry Entry, PageLayout Page, int X, int Y)> Placements) Lay(IEnumerable<Entry> sheet, bool skyline, int pageWidth)
    {
        var layouts = new List<PageLayout>();
        var placements = new List<(Entry Entry, PageLayout Page, int X, int Y)>();
        foreach (var entry in sheet)
        {
            int w = entry.Image.Width + 2 * Padding, h = entry.Image.Height + 2 * Padding;
            if (w > pageWidth || h > PageSize || entry.Alone)
            {
                var own = new PageLayout(w, h, oversized: true, entry.Sheet) { UsedHeight = h };
                layouts.Add(own);
                placements.Add((entry, own, 0, 0));
                continue;
            }
            (PageLayout Page, int X, int Y)? spot = null;
            foreach (var page in layouts)
            {
                if (page.Oversized) continue;
                spot = skyline ? page.TryPlaceOnSkyline(w, h, PageSize) : page.TryPlace(w, h, PageSize);
                if (spot != null) break;
            }
            if (spot == null)
            {
                var fresh = new PageLayout(pageWidth, PageSize, oversized: false, entry.Sheet);
                layouts.Add(fresh);
                spot = (skyline ? fresh.TryPlaceOnSkyline(w, h, PageSize) : fresh.TryPlace(w, h, PageSize))!;
            }
            placements.Add((entry, spot.Value.Page, spot.Value.X, spot.Value.Y));
        }
        return (layouts, placements);
    }

    private long Area(List<PageLayout> layouts, List<(Entry Entry, PageLayout Page, int X, int Y)> placements)
    {
        var widths = UsedWidths(placements);
        return layouts.Sum(l => l.Oversized ? (long)l.Width * l.Height : (long)Fitted(widths[l]) * Fitted(l.UsedHeight));
    }

    /// <summary>How far right each page's images reach, padding included.</summary>
    private static Dictionary<PageLayout, int> UsedWidths(List<(Entry Entry, PageLayout Page, int X, int Y)> placements)
    {
        var widths = new Dictionary<PageLayout, int>();
        foreach (var (entry, page, x, _) in placements)
            widths[page] = Math.Max(widths.GetValueOrDefault(page), x + entry.Image.Width + 2 * Padding);
        return widths;
    }

    /// <summary>
    /// Pages shrink to what they hold (a multiple of 4 pixels each way, at least 16), so a half-empty
    /// page, or one holding a few pictures of their own kind, costs no more than it holds.
    /// </summary>
    private int Fitted(int used) => Math.Min(PageSize, Math.Max(16, (used + 3) / 4 * 4));

    /// <summary>Copies the image to (x, y) of the page and repeats its edge pixels into the padding.</summary>
    private static void Blit(Texture image, Texture page, int x, int y)
    {
        var src = image.Pixels;
        var dst = page.PixelsForWrite;
        int w = image.Width, h = image.Height, pw = page.Width;
        for (int row = -Padding; row < h + Padding; row++)
        {
            int py = y + row;
            if (py < 0 || py >= page.Height) continue;
            int sy = Math.Clamp(row, 0, h - 1);
            var line = src.Slice(sy * w, w);
            var target = dst.Slice(py * pw, pw);
            line.CopyTo(target.Slice(x, w));
            for (int i = 1; i <= Padding; i++)
            {
                if (x - i >= 0) target[x - i] = line[0];
                if (x + w - 1 + i < pw) target[x + w - 1 + i] = line[w - 1];
            }
        }
    }

    private sealed record Entry(string Name, Texture Image, float PixelsPerUnit, Vector2? Pivot, int Order, int Sheet, bool Alone);

    /// <summary>Shelves of one page: rows as tall as their first (tallest) image, shorter images stacked in columns.</summary>
    private sealed class PageLayout
    {
        private readonly List<Shelf> shelves = new();

        public PageLayout(int width, int height, bool oversized, int sheet)
        {
            Width = width;
            Height = height;
            Oversized = oversized;
            Sheet = sheet;
        }

        public int Sheet { get; }

        public int Width { get; }
        public int Height { get; }
        public int UsedHeight { get; set; }

        /// <summary>A page made for one image (bigger than the page size, or added alone); nothing else goes in.</summary>
        public bool Oversized { get; }

        // The skyline: the top edge of what is placed, as runs of columns (x, width, y), left to right.
        private readonly List<(int X, int Width, int Y)> skyline = new();

        /// <summary>
        /// Places the image as high up as it can rest on what is placed already (the leftmost such place);
        /// null when it would not end inside the page.
        /// </summary>
        public (PageLayout, int, int)? TryPlaceOnSkyline(int w, int h, int pageSize)
        {
            if (skyline.Count == 0) skyline.Add((0, Width, 0));
            int bestX = -1, bestY = int.MaxValue;
            for (int i = 0; i < skyline.Count; i++)
            {
                int x = skyline[i].X;
                if (x + w > Width) break;
                int y = 0;
                for (int j = i; j < skyline.Count && skyline[j].X < x + w; j++) y = Math.Max(y, skyline[j].Y);
                if (y + h <= pageSize && y < bestY) (bestX, bestY) = (x, y);
            }
            if (bestX < 0) return null;
            Raise(bestX, w, bestY + h);
            UsedHeight = Math.Max(UsedHeight, bestY + h);
            return (this, bestX, bestY);
        }

        /// <summary>The skyline over columns x … x + w - 1 now stands at <paramref name="top"/>; neighbours at one height join.</summary>
        private void Raise(int x, int w, int top)
        {
            var next = new List<(int X, int Width, int Y)>(skyline.Count + 2);
            foreach (var s in skyline)
            {
                if (s.X + s.Width <= x || s.X >= x + w)
                {
                    next.Add(s);
                    continue;
                }
                if (s.X < x) next.Add((s.X, x - s.X, s.Y));
                if (s.X + s.Width > x + w) next.Add((x + w, s.X + s.Width - x - w, s.Y));
            }
            next.Add((x, w, top));
            next.Sort((a, b) => a.X.CompareTo(b.X));
            skyline.Clear();
            foreach (var s in next)
            {
                if (skyline.Count > 0 && skyline[^1].Y == s.Y && skyline[^1].X + skyline[^1].Width == s.X)
                    skyline[^1] = (skyline[^1].X, skyline[^1].Width + s.Width, s.Y);
                else skyline.Add(s);
            }
        }

        public (PageLayout, int, int)? TryPlace(int w, int h, int pageSize)
        {
            foreach (var shelf in shelves)
            {
                if (shelf.Height < h) continue;
                // First on top of an earlier image of the shelf, then beside the last one.
                foreach (var column in shelf.Columns)
                {
                    if (column.Width >= w && column.UsedHeight + h <= shelf.Height)
                    {
                        int y = shelf.Y + column.UsedHeight;
                        column.UsedHeight += h;
                        return (this, column.X, y);
                    }
                }
                if (shelf.UsedWidth + w <= Width)
                {
                    int x = shelf.UsedWidth;
                    shelf.Columns.Add(new Column(x, w) { UsedHeight = h });
                    shelf.UsedWidth += w;
                    return (this, x, shelf.Y);
                }
            }
            if (UsedHeight + h > pageSize) return null;
            var fresh = new Shelf(UsedHeight, h) { UsedWidth = w };
            fresh.Columns.Add(new Column(0, w) { UsedHeight = h });
            shelves.Add(fresh);
            UsedHeight += h;
            return (this, 0, fresh.Y);
        }
    }

    /// <summary>A row of a page, as tall as its first image; its images stand in columns, shorter ones stacked.</summary>
    private sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int UsedWidth { get; set; }
        public List<Column> Columns { get; } = new();
    }

    /// <summary>Images stacked one above the other inside a shelf, as wide as the first.</summary>
    private sealed class Column(int x, int width)
    {
        public int X { get; } = x;
        public int Width { get; } = width;
        public int UsedHeight { get; set; }
    }
}
