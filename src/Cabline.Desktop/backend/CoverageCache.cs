using Cabline.Platform;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The <see cref="ImageCoverage"/> of every large picture the interface draws, worked out once per
/// picture (again when its texture changes). Small pictures have none: cutting them up gains nothing.
/// </summary>
internal sealed class CoverageCache
{
    /// <summary>Pictures of fewer pixels than this are drawn whole.</summary>
    public const int MinPixels = 512 * 256;

    private sealed record Entry(int Version, ImageCoverage? Cells);

    // Weak keys: a picture that the game lets go of takes its cells (and texture) with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Entry> known = new();

    public ImageCoverage? Of(Sprite? sprite)
    {
        if (sprite == null) return null;
        var texture = sprite.Texture;
        if (known.TryGetValue(sprite, out var entry) && entry.Version == texture.Version) return entry.Cells;
        var r = sprite.TextureRect;
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        bool whole = r.X == x && r.Y == y && r.Width == w && r.Height == h && x >= 0 && y >= 0 && x + w <= texture.Width && y + h <= texture.Height;
        var cells = whole && (long)w * h >= MinPixels ? ImageCoverage.Of(texture, x, y, w, h) : null;
        known.AddOrUpdate(sprite, new Entry(texture.Version, cells));
        return cells;
    }
}
