namespace Cabline.Platform;

/// <summary>
/// The active scene, the persistent objects that survive a change of scene, the registry of
/// scene definitions and the background loading (one build step per frame).
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, ISceneDefinition> definitions = new(StringComparer.Ordinal);
    private static Scene active = NewEmpty();
    private static Scene persistent = NewPersistent();
    private static SceneLoad? loading;
    private static Scene? building;

    public static Scene ActiveScene => active;

    /// <summary>The objects kept across scene changes.</summary>
    public static Scene PersistentScene => persistent;

    /// <summary>Where a new root object goes: the scene being built, else the active one.</summary>
    internal static Scene SceneForNewObjects => building ?? active;

    public static SceneLoad? CurrentLoad => loading;

    public static void Register(ISceneDefinition definition) => definitions[definition.Name] = definition;

    public static bool IsRegistered(string name) => definitions.ContainsKey(name);

    /// <summary>Builds the named scene at once and makes it the active scene.</summary>
    public static Scene Load(string name)
    {
        var load = LoadAsync(name);
        while (!load.IsDone) StepLoading();
        return load.Scene;
    }

    /// <summary>Starts building the named scene; one step runs per frame, then the scene is switched to.</summary>
    public static SceneLoad LoadAsync(string name)
    {
        if (!definitions.TryGetValue(name, out var def)) throw new ArgumentException($"no scene named \"{name}\"");
        var scene = new Scene(name);
        loading = new SceneLoad(scene, def.Build(scene).GetEnumerator());
        return loading;
    }

    /// <summary>Runs one build step of the scene being loaded; switches to it after its last step.</summary>
    internal static void StepLoading()
    {
        var load = loading;
        if (load == null) return;
        building = load.Scene;
        bool more;
        try
        {
            more = load.Steps.MoveNext();
            if (more) load.Progress = Math.Clamp(load.Steps.Current, 0f, 0.99f);
        }
        finally { building = null; }
        if (more) return;
        load.Progress = 1f;
        loading = null;
        SwitchTo(load.Scene);
        load.IsDone = true;
    }

    /// <summary>Marks a root object to survive scene changes.</summary>
    public static void KeepAcrossScenes(SceneObject root)
    {
        if (root.Parent != null) throw new InvalidOperationException($"only a root object can be kept across scenes (\"{root.Name}\")");
        var scene = root.Scene;
        if (scene == persistent) return;
        scene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    private static void SwitchTo(Scene scene)
    {
        var old = active;
        foreach (var root in old.Roots.ToArray()) SceneObject.Destroy(root);
        old.IsLive = false;
        active = scene;
        scene.IsLive = true;
        Lifecycle.SceneWentLive(scene.Roots.ToArray());
    }

    /// <summary>Every live root: the persistent ones first, then the active scene's.</summary>
    public static IEnumerable<SceneObject> LiveRoots() => persistent.Roots.Concat(active.Roots);

    /// <summary>The first live object of that name, depth first.</summary>
    public static SceneObject? Find(string name) => persistent.Find(name) ?? active.Find(name);

    public static void Reset()
    {
        definitions.Clear();
        active = NewEmpty();
        persistent = NewPersistent();
        loading = null;
        building = null;
    }

    private static Scene NewEmpty() => new("empty") { IsLive = true };

    private static Scene NewPersistent() => new("persistent") { IsLive = true };
}
