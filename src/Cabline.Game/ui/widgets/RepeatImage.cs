using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// Turns one scenery picture lying along the line into a strip: copies of the picture one picture
/// depth apart, 1000 per unit of the picture's depth, made once at creation. The object's own
/// renderer is switched off; the copies (children of the object, at unit world scale) draw instead.
/// </summary>
public sealed class RepeatImage : Component
{
    public const int CopiesPerUnitOfDepth = 1000;

    /// <summary>The object's own renderer, taken at creation.</summary>
    public SpriteRenderer? sprite;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite == null)
        {
            Log.Info($"RepeatImage on \"{Owner.Name}\": no sprite renderer to repeat");
            return;
        }

        var bounds = sprite.WorldBounds;
        var scale = Owner.LocalScale;
        var unscaled = new Vector3(Unscale(bounds.Size.X, scale.X), Unscale(bounds.Size.Y, scale.Y), Unscale(bounds.Size.Z, scale.Z));

        var template = Owner.Scene != null ? new SceneObject(Owner.Name + "_repeat", Owner.Scene) : new SceneObject(Owner.Name + "_repeat");
        template.Position = Owner.Position;
        template.Rotation = Owner.Rotation;
        var copy = template.AddComponent<SpriteRenderer>();
        copy.Sprite = sprite.Sprite;
        copy.Color = sprite.Color;
        copy.DoubleSided = sprite.DoubleSided;

        int count = Count(bounds.Size.Z);
        for (int i = 1; i < count; i++)
        {
            var piece = SceneObject.Instantiate(template, Owner.Position + new Vector3(0f, 0f, i * unscaled.Z), template.Rotation, null);
            piece.SetParent(Owner, keepWorldPosition: true);
        }
        template.SetParent(Owner, keepWorldPosition: true);
        sprite.Enabled = false;
    }

    /// <summary>How many pictures a strip of the given depth (world units) holds: the depth rounded half to even, times 1000.</summary>
    public static int Count(float depth) => (int)MathF.Round(depth, MidpointRounding.ToEven) * CopiesPerUnitOfDepth;

    private static float Unscale(float size, float scale) => scale != 0f ? size / scale : size;
}
