using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Where a large picture has pixels: its rectangle cut into square cells, each empty (every pixel
/// fully transparent), opaque (every pixel fully opaque) or mixed. The interface draws only the
/// rows of cells that are not empty, so a full-screen cab picture costs only its frame, and the
/// world is clipped to the part of the screen that such a picture does not hide.
/// </summary>
public sealed class ImageCoverage
{
    /// <summary>Side of a cell in the picture's pixels.</summary>
    public const int CellSize = 32;

    private enum Cell : byte { Empty, Mixed, Opaque }

    private readonly Cell[] cells;

    private ImageCoverage(int width, int height, Cell[] cells, List<CellSpan> spans)
    {
        Width = width;
        Height = height;
        Columns = (width + CellSize - 1) / CellSize;
        Rows = (height + CellSize - 1) / CellSize;
        this.cells = cells;
        Spans = spans;
        int c0 = Columns, r0 = Rows, c1 = -1, r1 = -1, opaque = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                if (cells[r * Columns + c] == Cell.Opaque)
                {
                    opaque++;
                    continue;
                }
                c0 = Math.Min(c0, c);
                c1 = Math.Max(c1, c);
                r0 = Math.Min(r0, r);
                r1 = Math.Max(r1, r);
            }
        if (c1 >= 0)
            SeeThrough = new RectF(c0 * CellSize, r0 * CellSize, Math.Min(Width, (c1 + 1) * CellSize) - c0 * CellSize, Math.Min(Height, (r1 + 1) * CellSize) - r0 * CellSize);
        OpaqueCells = opaque;
    }

    /// <summary>A block of cells that all hold pixels: first row, first column, columns, rows.</summary>
    public readonly record struct CellSpan(int Row, int Column, int Count, int RowCount = 1);

    public int Width { get; }
    public int Height { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int OpaqueCells { get; }

    /// <summary>The non-empty cells as blocks: each row's runs, a run joined with the same run of the rows below it.</summary>
    public IReadOnlyList<CellSpan> Spans { get; }

    /// <summary>
    /// The bounding box (in the picture's pixels, from its top left) of every cell that is not wholly
    /// opaque: outside it the picture hides whatever lies behind. Null when the picture is opaque throughout.
    /// </summary>
    public RectF? SeeThrough { get; }

    /// <summary>The part of the picture in span <paramref name="span"/>, in its pixels from its top left.</summary>
    public RectF PixelsOf(CellSpan span)
    {
        float x = span.Column * CellSize, y = span.Row * CellSize;
        return new RectF(x, y, Math.Min(Width, (span.Column + span.Count) * CellSize) - x, Math.Min(Height, (span.Row + span.RowCount) * CellSize) - y);
    }

    /// <summary>The cells of the <paramref name="width"/> × <paramref name="height"/> block at (x, y) of the texture.</summary>
    public static ImageCoverage Of(Texture texture, int x, int y, int width, int height)
    {
        int columns = (width + CellSize - 1) / CellSize, rows = (height + CellSize - 1) / CellSize;
        var cells = new Cell[columns * rows];
        bool[] anyPixel = new bool[columns], anyHole = new bool[columns];
        // A row of cells at a time, read as a block: the picture's page never comes back whole for this.
        var strip = new Color32[width * CellSize];
        for (int r = 0; r < rows; r++)
        {
            Array.Clear(anyPixel);
            Array.Clear(anyHole);
            int rowEnd = Math.Min(height, (r + 1) * CellSize);
            texture.ReadBlock(x, y + r * CellSize, width, rowEnd - r * CellSize, strip);
            for (int py = r * CellSize; py < rowEnd; py++)
            {
                var line = strip.AsSpan((py - r * CellSize) * width, width);
                for (int px = 0; px < width; px++)
                {
                    byte a = line[px].A;
                    int c = px / CellSize;
                    if (a != 0) anyPixel[c] = true;
                    if (a != 255) anyHole[c] = true;
                }
            }
            for (int c = 0; c < columns; c++)
                cells[r * columns + c] = !anyPixel[c] ? Cell.Empty : anyHole[c] ? Cell.Mixed : Cell.Opaque;
        }

        var spans = new List<CellSpan>();
        var open = new Dictionary<(int column, int count), int>();   // span index of each run that reached the row above
        for (int r = 0; r < rows; r++)
        {
            var reached = new Dictionary<(int column, int count), int>();
            int c = 0;
            while (c < columns)
            {
                if (cells[r * columns + c] == Cell.Empty)
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < columns && cells[r * columns + c] != Cell.Empty) c++;
                var key = (start, c - start);
                if (open.TryGetValue(key, out int above))
                {
                    spans[above] = spans[above] with { RowCount = spans[above].RowCount + 1 };
                    reached[key] = above;
                }
                else
                {
                    reached[key] = spans.Count;
                    spans.Add(new CellSpan(r, start, c - start));
                }
            }
            open = reached;
        }
        return new ImageCoverage(width, height, cells, spans);
    }
}
