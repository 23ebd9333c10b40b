using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// Keeps a picture with words in it (the game's title, a station's name boards) in the chosen text
/// language: the image or sprite renderer on its object shows slot <see cref="TextLanguage.Slot"/> of
/// <see cref="sprites"/> now and on every change.
/// </summary>
public sealed class TableSprite : LanguageFollower
{
    /// <summary>The picture per slot: Chinese, English.</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();


    public void Use(Sprite? chinese, Sprite? english)
    {
        sprites = new[] { chinese, english };
        Refill();
        Listen();
    }


    /// <summary>Shows the chosen slot's picture; a slot without one keeps the picture shown.</summary>
    public override void Refill()
    {
        if (Owner == null || Owner.IsDestroyed) return;
        int slot = TextLanguage.Slot;
        if (slot >= sprites.Length || sprites[slot] is not { } sprite) return;
        if (GetComponent<UiImage>() is { } image) image.Sprite = sprite;
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
    }
}
