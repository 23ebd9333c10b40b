namespace Cabline.Platform;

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
            // Asked every drawn frame: the two live scenes walked as lists, not as a joined sequence.
            return InRoots(SceneManager.PersistentScene.Roots) ?? InRoots(SceneManager.ActiveScene.Roots);
        }
    }

    private static Camera? InRoots(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var cam = roots[i].GetComponentInChildren<Camera>(includeInactive: false);
            if (cam != null && cam.Enabled) return cam;
        }
        return null;
    }
}
