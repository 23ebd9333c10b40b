using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cabline.Platform;

/// <summary>
/// A node of the scene: a name, an own active flag, a parent with ordered children, a local
/// transform and attached components. An object is live when it belongs to the active scene (or the
/// persistent one); components of objects that are not live yet get their creation calls when their
/// scene goes live.
/// </summary>
public sealed class SceneObject
{
    // Shared, never changed: an object without children or components holds no lists of its own
    // (most objects of a scene are leaves with one or two parts). The first add gives it its own.
    private static readonly List<SceneObject> NoChildren = new(0);
    private static readonly List<Component> NoComponents = new(0);

    private List<SceneObject> children = NoChildren;
    private List<Component> components = NoComponents;
    private SceneObject? parent;
    private Scene? rootScene;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix;
    private bool worldDirty = true;

    /// <summary>A new root object of the scene that is being built, or of the active scene.</summary>
    public SceneObject(string name) : this(name, SceneManager.SceneForNewObjects) { }

    /// <summary>A new root object of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene)
    {
        Name = name;
        rootScene = scene;
        scene.AddRoot(this);
        activeInHierarchy = activeSelf;
    }

    /// <summary>A new object as the last child of <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject parent)
    {
        Name = name;
        this.parent = parent;
        parent.OwnChildren.Add(this);
        activeInHierarchy = activeSelf && parent.activeInHierarchy;
    }

    public string Name { get; set; }

    public bool IsDestroyed { get; private set; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    private List<SceneObject> OwnChildren => children == NoChildren ? children = new List<SceneObject>() : children;

    // Room for one: objects of one part are the most common, and a second part grows the list.
    private List<Component> OwnComponents => components == NoComponents ? components = new List<Component>(1) : components;

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene? Scene => Root.rootScene;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.parent != null) o = o.parent;
            return o;
        }
    }

    internal bool IsLive => Scene?.IsLive == true && !IsDestroyed;

    // ---- activity ----

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshHierarchyActivity();
    }

    private void RefreshHierarchyActivity()
    {
        bool now = activeSelf && (parent?.activeInHierarchy ?? true);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (IsLive) Lifecycle.ActivityChanged(this, now);
        using var snapshot = new ListSnapshot<SceneObject>(children);
        for (int i = 0; i < snapshot.Count; i++) snapshot[i].RefreshHierarchyActivity();
    }

    // ---- hierarchy ----

    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : rootScene!.RootIndex(this);

    /// <summary>Moves this object to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : rootScene!.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: a root of its scene) as the last
    /// child. With <paramref name="keepWorldPosition"/> the world transform (and an interface
    /// element's rectangle on the screen) stays where it was.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent || IsDestroyed) return;
        for (var a = newParent; a != null; a = a.parent)
            if (a == this) throw new InvalidOperationException($"cannot put \"{Name}\" below itself");

        var world = WorldMatrix;
        var ui = GetComponent<UiRect>();
        var screenRect = keepWorldPosition ? ui?.ScreenRect : null;
        var scene = Scene;

        if (parent != null) parent.children.Remove(this);
        else rootScene?.RemoveRoot(this);

        parent = newParent;
        if (newParent != null)
        {
            newParent.OwnChildren.Add(this);
            rootScene = null;
        }
        else
        {
            rootScene = scene ?? SceneManager.ActiveScene;
            rootScene.AddRoot(this);
        }

        if (keepWorldPosition)
        {
            if (screenRect is { } r) ui!.PlaceAt(r);
            else SetWorldMatrix(world);
        }
        MarkWorldDirty();
        RefreshHierarchyActivity();
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkWorldDirty(); }
    }

    /// <summary>Rotation in degrees about x, y and z (applied z first, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkWorldDirty(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                worldMatrix = parent != null ? LocalMatrix * parent.WorldMatrix : LocalMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => parent != null ? Quaternion.Normalize(localRotation * parent.Rotation) : localRotation;
        set => LocalRotation = parent != null ? value * Quaternion.Inverse(parent.Rotation) : value;
    }

    /// <summary>The world direction of local +z.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));

    /// <summary>The product of the local scales up the chain (ignores rotation shear).</summary>
    public Vector3 LossyScale => parent != null ? localScale * parent.LossyScale : localScale;

    private void SetWorldMatrix(Matrix4x4 world)
    {
        var local = world;
        if (parent != null)
        {
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            local = world * inv;
        }
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
        {
            localScale = s;
            localRotation = Quaternion.Normalize(r);
            localPosition = t;
        }
        else localPosition = local.Translation;
    }

    /// <summary>Starts fetching what a move of this object reads and writes: its position and its dirty mark.</summary>
    internal void HintTransform()
    {
        CacheHint.Fetch(ref Unsafe.As<bool, byte>(ref worldDirty));
        CacheHint.Fetch(ref Unsafe.Add(ref Unsafe.As<Vector3, byte>(ref localPosition), Unsafe.SizeOf<Vector3>() - 1));
    }

    /// <summary>Where the dirty mark and the position lie in the object, in bytes from its start.</summary>
    internal (nint DirtyMark, nint Position) TransformFieldOffsets() =>
        (HeapLayout.OffsetOf(this, ref Unsafe.As<bool, byte>(ref worldDirty)),
         HeapLayout.OffsetOf(this, ref Unsafe.As<Vector3, byte>(ref localPosition)));

    private void MarkWorldDirty()
    {
        // A dirty object's descendants are dirty too (an object is only made clean through its
        // parent's matrix, which cleans the parent first), so there is nothing more to mark.
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkWorldDirty();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to \"{component.Owner.Name}\"");
        component.Attach(this);
        OwnComponents.Add(component);
        if (IsLive) Lifecycle.Added(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>This object and all its descendants, depth first, pre-order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.children.Count - 1; i >= 0; i--) stack.Push(o.children[i]);
        }
    }

    // ---- copies and destruction ----

    /// <summary>
    /// A deep copy of <paramref name="template"/> with its children and components; references
    /// between parts inside the template point to the matching parts of the copy.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = ObjectCopier.Copy(template, parent);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var copy = ObjectCopier.Copy(template, parent, position, rotation);
        return copy;
    }

    /// <summary>Destroys the object with its children: components are disabled and destroyed, tasks stop.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        bool live = obj.IsLive;
        foreach (var o in obj.SelfAndDescendants().ToArray())
        {
            if (live) Lifecycle.Destroying(o);
            o.IsDestroyed = true;
        }
        if (obj.parent != null) obj.parent.children.Remove(obj);
        else obj.rootScene?.RemoveRoot(obj);
        obj.parent = null;
    }

    /// <summary>An object for a copy under construction: no component calls until it is placed.</summary>
    internal static SceneObject CreateForCopy(string name, SceneObject? parent, bool active, Scene staging)
    {
        var o = parent != null ? new SceneObject(name, parent) : new SceneObject(name, staging);
        o.activeSelf = active;
        o.activeInHierarchy = active && (parent?.activeInHierarchy ?? true);
        return o;
    }

    /// <summary>Moves a finished copy from its staging scene to its place, then runs its creation calls.</summary>
    internal void PlaceCopy(SceneObject? newParent, Scene target)
    {
        rootScene?.RemoveRoot(this);
        rootScene = null;
        if (newParent != null)
        {
            parent = newParent;
            newParent.OwnChildren.Add(this);
        }
        else target.AddRoot(this);
        MarkWorldDirty();
        SetHierarchyActivityQuietly();
        if (IsLive) Lifecycle.SceneWentLive(new[] { this });
    }

    private void SetHierarchyActivityQuietly()
    {
        activeInHierarchy = activeSelf && (parent?.activeInHierarchy ?? true);
        foreach (var c in children) c.SetHierarchyActivityQuietly();
    }

    internal void AddCopiedComponent(Component c)
    {
        c.Attach(this);
        OwnComponents.Add(c);
    }

    internal void CopyTransformFrom(SceneObject other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkWorldDirty();
    }

    internal void SetLocalTransform(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        MarkWorldDirty();
    }

    internal void MarkScene(Scene scene) => rootScene = scene;

    public override string ToString() => Name;
}
