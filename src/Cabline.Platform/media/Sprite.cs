using System.Numerics;

namespace Cabline.Platform;

/// <summary>
/// A picture: a rectangle of a texture. <see cref="Rect"/> is its size in pixels,
/// <see cref="TextureRect"/> where its pixels lie inside <see cref="Texture"/> (which may be a shared atlas).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF textureRect, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Name = name;
        Texture = texture;
        TextureRect = textureRect;
        Rect = new RectF(0, 0, textureRect.Width, textureRect.Height);
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Whole(string name, Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null) =>
        new(name, texture, new RectF(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot);

    public string Name { get; }
    public Texture Texture { get; }
    public RectF TextureRect { get; }
    public RectF Rect { get; }

    /// <summary>How many pixels make one scene unit when the sprite is shown in the world.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>
    /// The point of the picture that sits at its object's position, normalised, from the top left:
    /// (0.5, 0.5) the centre, (0.5, 1) the bottom centre (upright scenery stands on the ground).
    /// </summary>
    public Vector2 Pivot { get; }

    public override string ToString() => Name;
}
