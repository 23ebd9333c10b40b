namespace Cabline.Platform;

/// <summary>The result of <see cref="AtlasPacker.Pack"/>: page textures and a sprite per packed image.</summary>
public sealed class PackedAtlas(IReadOnlyList<Texture> pages, IReadOnlyDictionary<string, Sprite> sprites)
{
    public IReadOnlyList<Texture> Pages { get; } = pages;
    public IReadOnlyDictionary<string, Sprite> Sprites { get; } = sprites;
}
