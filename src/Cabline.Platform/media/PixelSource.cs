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
}
