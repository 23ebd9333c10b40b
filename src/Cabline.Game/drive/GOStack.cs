using Cabline.Platform;

namespace Cabline.Game.Drive;

/// <summary>
/// A pool of copies of one scene template. Copies start inactive; <see cref="Get"/> hands out the
/// first inactive one (growing the pool by one copy when all are in use) and leaves it inactive,
/// so the caller can place it before it shows.
/// </summary>
public sealed class GOStack
{
    /// <summary>The container the copies live under; null keeps them at the scene's top level.</summary>
    public SceneObject? parent;

    public SceneObject template;

    /// <summary>The copies, in creation order.</summary>
    public List<SceneObject> objects = new();

    public GOStack(SceneObject? parent, SceneObject template, int size)
    {
        this.parent = parent;
        this.template = template;
        for (int i = 0; i < size; i++) objects.Add(MakeCopy());
    }

    /// <summary>Returns every copy to the pool.</summary>
    public void Reset()
    {
        foreach (var o in objects) o.SetActive(false);
    }

    public SceneObject Get()
    {
        foreach (var o in objects)
            if (!o.ActiveSelf) return o;
        var extra = MakeCopy();
        objects.Add(extra);
        return extra;
    }

    private SceneObject MakeCopy()
    {
        var copy = SceneObject.Instantiate(template);
        copy.SetActive(false);
        if (parent != null) copy.SetParent(parent, keepWorldPosition: false);
        return copy;
    }
}
