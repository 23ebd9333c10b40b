using System.Numerics;

namespace Cabline.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;
    public Vector3 Extents => Size / 2;

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) / 2, max - min);
    }
}

/// <summary>
/// A picture standing in the world as a flat quad in its object's local x-y plane, its size the
/// sprite's pixels divided by its pixels per unit, placed by the sprite's pivot.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>Drawn the same from behind (scenery seen from either side).</summary>
    public bool DoubleSided = true;

    /// <summary>The quad's corners in world space: top left, top right, bottom right, bottom left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (Sprite == null)
        {
            var p = Owner.Position;
            corners.Fill(p);
            return;
        }
        float w = Sprite.Rect.Width / Sprite.PixelsPerUnit;
        float h = Sprite.Rect.Height / Sprite.PixelsPerUnit;
        float left = -Sprite.Pivot.X * w;
        float top = Sprite.Pivot.Y * h;   // pivot measured from the top, y up in the world
        var m = Owner.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(left, top, 0), m);
        corners[1] = Vector3.Transform(new Vector3(left + w, top, 0), m);
        corners[2] = Vector3.Transform(new Vector3(left + w, top - h, 0), m);
        corners[3] = Vector3.Transform(new Vector3(left, top - h, 0), m);
    }

    /// <summary>The world box around the quad.</summary>
    public Bounds WorldBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            return Bounds.FromPoints(c);
        }
    }
}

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

/// <summary>The view into the world: its object's position and rotation with a vertical field of view.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearPlane = 0.3f;
    public float FarPlane = 3000f;
    public Color Background = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>The picture behind the world (drawn across the top of the view), if any.</summary>
    public Sprite? Sky;

    /// <summary>The colour of the ground plane below the horizon, where no terrain lies.</summary>
    public Color Ground = new(0.36f, 0.55f, 0.25f, 1f);

    public static Camera? Main
    {
        get
        {
            foreach (var root in SceneManager.LiveRoots())
            {
                var cam = root.GetComponentInChildren<Camera>(includeInactive: false);
                if (cam != null && cam.Enabled) return cam;
            }
            return null;
        }
    }
}
