namespace Cabline.Platform;

/// <summary>
/// Where a texture's pixels can be read again after it let them go (a page of the kit's cache file),
/// so a picture nobody reads back need not stay in memory for the whole run.
/// </summary>
public interface IPixelSource
{
    /// <summary>
    /// Fills <paramref name="into"/> (width × height pixels, row by row) with the texture's pixels;
    /// false when they can no longer be read as they were (the caller then falls back).
    /// </summary>
    bool TryLoad(Span<Color32> into);

    /// <summary>
    /// Fills <paramref name="into"/> with whole rows of <paramref name="width"/> pixels from row
    /// <paramref name="firstRow"/> on, so a part of a page can be read without the rest of it; false
    /// as for <see cref="TryLoad"/>. A source that can read only the whole reads that and keeps the rows.
    /// </summary>
    bool TryLoadRows(int width, int height, int firstRow, Span<Color32> into)
    {
        var all = new Color32[width * height];
        if (!TryLoad(all)) return false;
        all.AsSpan(firstRow * width, into.Length).CopyTo(into);
        return true;
    }
}
