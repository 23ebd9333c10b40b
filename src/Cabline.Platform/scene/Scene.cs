namespace Cabline.Platform;

/// <summary>A named set of root objects. Only a live scene's objects get component calls.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    public Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        o.MarkScene(this);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    /// <summary>Every object of the scene, depth first in root order.</summary>
    public IEnumerable<SceneObject> AllObjects() => roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>The first object named <paramref name="name"/>, depth first over the roots in order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in AllObjects())
            if (string.Equals(o.Name, name, StringComparison.Ordinal)) return o;
        return null;
    }

    public override string ToString() => Name;
}
