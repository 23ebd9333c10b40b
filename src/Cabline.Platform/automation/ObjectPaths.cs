namespace Cabline.Platform.Automation;

/// <summary>
/// Finds scene objects by a script name: "a/b" is the object "b" below the object "a", each step
/// found depth first, the first match in sibling order, inactive objects included.
/// </summary>
public static class ObjectPaths
{
    public static SceneObject? Find(string path)
    {
        var steps = path.Split('/');
        SceneObject? current = null;
        foreach (var step in steps)
        {
            current = current == null ? SceneManager.Find(step) : FindBelow(current, step);
            if (current == null) return null;
        }
        return current;
    }

    private static SceneObject? FindBelow(SceneObject root, string name)
    {
        foreach (var o in root.SelfAndDescendants())
            if (o != root && string.Equals(o.Name, name, StringComparison.Ordinal)) return o;
        return null;
    }

    public static SceneObject Require(string path, int line) =>
        Find(path) ?? throw new ScriptException(line, $"no object named \"{path}\"");
}
