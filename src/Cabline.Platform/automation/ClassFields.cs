/*
 * Reads game state by reflection, starting from a class name. TryResolve finds the class, tries a
 * class-wide member, then the same name on a live instance, and lets Step walk the remaining
 * segments; ResolveOnObject starts from a component of a given object instead. DumpAll collects
 * the fields of all GameClasses into one JSON object. The assemblies searched come from
 * AutomationRegistry.GameAssemblies, so a game assembly must be added there before its classes can
 * be found.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>
/// CLASS.FIELD paths: a class-wide field of a game class, or a field of its one live instance,
/// by the name in the code; further segments go into records, lists (by index) and dictionaries.
/// </summary>
public static class ClassFields
{
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Every class of the game assemblies, by its simple name.</summary>
    public static Type? FindClass(string name)
    {
        // Game assemblies are searched first, in the order they were added, and the platform's own
        // last, so a game class wins over a platform class of the same simple name.
        foreach (var a in AutomationRegistry.GameAssemblies.Append(typeof(ClassFields).Assembly))
            foreach (var t in SafeTypes(a))
                if (t.Name == name && !t.IsNested) return t;
        return null;
    }

    /// <summary>
    /// Keeps components and static classes, which reflection reports as both abstract and sealed.
    /// Open generic types are dropped because their static fields cannot be read without type
    /// arguments.
    /// </summary>
    public static IEnumerable<Type> GameClasses() =>
        AutomationRegistry.GameAssemblies.SelectMany(SafeTypes)
            .Where(t => t.IsClass && !t.IsNested && !t.Name.StartsWith('<') && (typeof(Component).IsAssignableFrom(t) || (t.IsAbstract && t.IsSealed)))
            .Where(t => !t.IsGenericTypeDefinition);

    public static object? LiveInstance(Type t)
    {
        // Only components hang on scene objects, so other types have no instance to find. The
        // first undestroyed match in root order wins, and an instance of a derived class counts.
        if (!typeof(Component).IsAssignableFrom(t)) return null;
        foreach (var root in SceneManager.LiveRoots())
            foreach (var o in root.SelfAndDescendants())
                foreach (var c in o.Components)
                    if (t.IsInstanceOfType(c) && !c.Destroyed) return c;
        return null;
    }

    /// <summary>
    /// Returns false only when the first segment names no class, which lets the caller report an
    /// unknown path; once the class is found, a missing field or instance throws instead.
    /// </summary>
    public static bool TryResolve(IReadOnlyList<string> segments, int line, out JsonNode? value)
    {
        value = null;
        var type = FindClass(segments[0]);
        if (type == null) return false;
        if (segments.Count < 2) throw new ScriptException(line, $"{segments[0]} needs a field name");
        object? current = ReadMember(type, null, segments[1], line, out bool found);
        if (!found)
        {
            var inst = LiveInstance(type) ?? throw new ScriptException(line, $"{type.Name} has no class-wide field \"{segments[1]}\" and no live instance");
            current = ReadMember(type, inst, segments[1], line, out found);
            if (!found) throw new ScriptException(line, $"{type.Name} has no field \"{segments[1]}\"");
        }
        for (int i = 2; i < segments.Count; i++)
        {
            // A null met before the last segment ends the walk as a resolved null, so a script can
            // compare it rather than fail.
            if (current == null) { value = null; return true; }
            current = Step(current, segments[i], line);
        }
        value = ValueJson.From(current);
        return true;
    }

    /// <summary>A field of the first component of a class on one object: CLASS.FIELD[.more] after the object.</summary>
    public static JsonNode? ResolveOnObject(SceneObject o, IReadOnlyList<string> segments, int line)
    {
        var component = o.Components.FirstOrDefault(c => c.GetType().Name == segments[0])
            ?? throw new ScriptException(line, $"\"{o.Name}\" has no {segments[0]}");
        object? current = component;
        for (int i = 1; i < segments.Count; i++)
        {
            if (current == null) return null;
            current = Step(current, segments[i], line);
        }
        return ValueJson.From(current);
    }

    private static object? ReadMember(Type type, object? instance, string name, int line, out bool found)
    {
        var flags = instance == null ? Static : Instance;
        // Climbs the base types one at a time because reflection on a derived type does not return
        // the private members of its bases. The most derived declaration wins, and at each level a
        // field comes before a property; reading a property runs its getter.
        for (var t = type; t != null; t = t.BaseType)
        {
            var f = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (f != null) { found = true; return f.GetValue(instance); }
            var p = t.GetProperty(name, flags | BindingFlags.DeclaredOnly);
            if (p != null && p.GetIndexParameters().Length == 0 && p.CanRead) { found = true; return p.GetValue(instance); }
        }
        found = false;
        return null;
    }

    private static object? Step(object current, string segment, int line)
    {
        // Arrays and lists take a numeric segment as an index, and one out of range throws. Any
        // other segment falls through, so "Count" on a List is read as a property.
        if (current is IList list && int.TryParse(segment, out int index))
            return index >= 0 && index < list.Count ? list[index] : throw new ScriptException(line, $"index {index} outside a list of {list.Count}");
        // On a dictionary each segment is a text key, "Count" included, and a missing key gives
        // null rather than an error.
        if (current is IDictionary dict) return dict.Contains(segment) ? dict[segment] : null;
        var value = ReadMember(current.GetType(), current, segment, line, out bool found);
        if (!found) throw new ScriptException(line, $"{current.GetType().Name} has no field \"{segment}\"");
        return value;
    }

    /// <summary>Class-wide fields of every game class and the fields of each one's live instance.</summary>
    public static JsonObject DumpAll()
    {
        var result = new JsonObject();
        foreach (var t in GameClasses().OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            var obj = new JsonObject();
            // Constants are skipped, and so are names containing '<', such as the backing fields
            // of auto-properties.
            foreach (var f in t.GetFields(Static | BindingFlags.DeclaredOnly).Where(f => !f.IsLiteral && !f.Name.Contains('<')))
                obj[f.Name] = SafeJson(() => f.GetValue(null));
            // Instance fields are written after the class-wide ones and from t upwards to just
            // below Component, so when a name repeats the last one written, from the highest base,
            // stays.
            var inst = LiveInstance(t);
            if (inst != null)
                for (var bt = t; bt != null && bt != typeof(Component); bt = bt.BaseType)
                    foreach (var f in bt.GetFields(Instance | BindingFlags.DeclaredOnly).Where(f => !f.Name.Contains('<')))
                        obj[f.Name] = SafeJson(() => f.GetValue(inst));
            if (obj.Count > 0) result[t.Name] = obj;
        }
        return result;
    }

    private static JsonNode? SafeJson(Func<object?> read)
    {
        // A field that cannot be read or converted becomes its exception's name, such as
        // "<InvalidOperationException>", so the rest of the dump survives.
        try { return ValueJson.From(read()); }
        catch (Exception e) { return JsonValue.Create($"<{e.GetType().Name}>"); }
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        // When some types fail to load, the exception still lists the ones that did, with null in
        // place of each failure.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
