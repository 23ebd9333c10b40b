using System.Numerics;

namespace Cabline.Platform;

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
