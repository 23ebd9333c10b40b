using System.Numerics;

namespace Cabline.Platform;

/// <summary>A flat ground piece in the world's x-z plane from its object's position, tiled with a picture.</summary>
public sealed class Terrain : Component
{
    /// <summary>Width (x), height (y, unused for flat ground) and length (z) in world units.</summary>
    public Vector3 Size = new(100, 0, 100);
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>World units covered by one repeat of the picture.</summary>
    public float TileSize = 25f;
}
