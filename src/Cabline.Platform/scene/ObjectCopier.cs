using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Cabline.Platform;

/// <summary>
/// Deep copies of a template: objects, transforms, active flags and components with their
/// configured values. Fields that point at an object or component inside the template are
/// pointed at its copy; everything else is shared or copied by value.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> referenceFields = new();

    /// <summary>Forgets the field lists learnt so far, so that every launch starts as the first one does.</summary>
    public static void Reset() => referenceFields.Clear();

    public static SceneObject Copy(SceneObject template, SceneObject? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        var staging = new Scene("copy");
        var objectMap = new Dictionary<SceneObject, SceneObject>();
        var componentMap = new Dictionary<Component, Component>();
        var root = CopyTree(template, null, staging, objectMap, componentMap);
        root.Name = template.Name;

        foreach (var (original, copy) in componentMap)
        {
            Remap(copy, objectMap, componentMap);
            copy.InvokeOnCopied(original);
        }

        if (position is { } p && rotation is { } r)
        {
            // Placed at a world position: the local transform is taken relative to the parent.
            if (parent != null)
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                root.SetLocalTransform(Vector3.Transform(p, inv), Quaternion.Normalize(r * Quaternion.Inverse(parent.Rotation)));
            }
            else root.SetLocalTransform(p, r);
        }
        root.PlaceCopy(parent, parent?.Scene ?? SceneManager.SceneForNewObjects);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Scene staging,
        Dictionary<SceneObject, SceneObject> objectMap, Dictionary<Component, Component> componentMap)
    {
        var copy = SceneObject.CreateForCopy(source.Name, parent, source.ActiveSelf, staging);
        copy.CopyTransformFrom(source);
        objectMap[source] = copy;
        foreach (var c in source.Components)
        {
            if (c.Destroyed) continue;
            var cc = c.CloneShallow();
            cc.ResetLifecycleForCopy();
            copy.AddCopiedComponent(cc);
            componentMap[c] = cc;
        }
        foreach (var child in source.Children) CopyTree(child, copy, staging, objectMap, componentMap);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var f in ReferenceFields(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is SceneObject o && objects.TryGetValue(o, out var no)) f.SetValue(copy, no);
            else if (value is Component c && components.TryGetValue(c, out var nc)) f.SetValue(copy, nc);
        }
    }

    private static FieldInfo[] ReferenceFields(Type t) => referenceFields.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
                    list.Add(f);
        return list.ToArray();
    });
}
