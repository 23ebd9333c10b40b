namespace Cabline.Platform.Automation;

/// <summary>Names scene objects the way scripts write them, so a name printed by the game finds the object again.</summary>
public static class ObjectNames
{
    /// <summary>
    /// The shortest path of the object's own name and its nearest ancestors ("start_button/Text")
    /// that <see cref="ObjectPaths.Find"/> resolves to this very object; the full path from its root
    /// when no shorter one does (a name shared with an earlier object in the same place).
    /// </summary>
    public static string PathOf(SceneObject o) => PathOf(o, out _);

    /// <summary>As <see cref="PathOf(SceneObject)"/>; <paramref name="unique"/> is false when the path finds an earlier object.</summary>
    public static string PathOf(SceneObject o, out bool unique)
    {
        unique = true;
        var chain = new List<string>();
        for (var a = o; a != null; a = a.Parent) chain.Add(a.Name);
        for (int length = 1; length <= chain.Count; length++)
        {
            var path = string.Join("/", Enumerable.Range(0, length).Select(i => chain[length - 1 - i]));
            if (ReferenceEquals(ObjectPaths.Find(path), o)) return path;
        }
        unique = false;
        chain.Reverse();
        return string.Join("/", chain);
    }
}
