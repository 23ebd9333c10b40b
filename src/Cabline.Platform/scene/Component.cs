namespace Cabline.Platform;

/// <summary>
/// A part attached to a scene object. The engine calls, for a live object:
/// <see cref="Awake"/> once when the object is first active, <see cref="OnEnable"/> each time the
/// component becomes enabled on an active object, <see cref="Start"/> once before the component's
/// first <see cref="Update"/>, <see cref="Update"/> once per frame, <see cref="OnDisable"/> when it
/// stops being enabled and active, <see cref="OnDestroy"/> when it is destroyed, and
/// <see cref="OnApplicationQuit"/> when the app quits normally.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    private SceneObject owner = null!;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner;

    internal bool Awoken;
    internal bool Started;
    internal bool Enabled_Notified;   // OnEnable has been called and not yet matched by OnDisable
    internal bool Destroyed;
    internal bool InUpdateList;
    internal bool PendingStart;
    internal int UpdateSlot = -1;     // its place in the per-frame list, or -1

    // The timed tasks started on this component (see TaskScheduler): the first in a field, any more in a list.
    internal TimedTask? FirstTask;
    internal List<TimedTask>? MoreTasks;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Owner != null && Owner.IsLive) Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Owner != null && Owner.ActiveInHierarchy && !Destroyed;

    internal void Attach(SceneObject owner) => this.owner = owner;

    /// <summary>
    /// Where the fields the per-frame walk reads lie in the object (its object, and the flags that
    /// say whether it steps), in bytes from its start: all within <see cref="CacheHint.ComponentHotBytes"/>.
    /// </summary>
    internal (nint Owner, nint InUpdateList, nint Started) WalkFieldOffsets() =>
        (HeapLayout.OffsetOf(this, ref System.Runtime.CompilerServices.Unsafe.As<SceneObject, byte>(ref owner)),
         HeapLayout.OffsetOf(this, ref System.Runtime.CompilerServices.Unsafe.As<bool, byte>(ref InUpdateList)),
         HeapLayout.OffsetOf(this, ref System.Runtime.CompilerServices.Unsafe.As<bool, byte>(ref Started)));

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetLifecycleForCopy()
    {
        owner = null!;
        Awoken = Started = Enabled_Notified = Destroyed = InUpdateList = PendingStart = false;
        UpdateSlot = -1;
        FirstTask = null;
        MoreTasks = null;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnCopied(Component original) => OnCopied(original);

    /// <summary>
    /// Called on the copy right after a template was copied, before its creation calls. Components
    /// holding mutable collections make their own copies here.
    /// </summary>
    protected virtual void OnCopied(Component original) { }

    /// <summary>Starts a timed task on this component; its first step runs at once.</summary>
    public TimedTask StartTask(IEnumerator<Wait?> routine) => TaskScheduler.Start(this, routine);

    public void StopTask(TimedTask? task) => task?.Stop();

    public void StopAllTasks() => TaskScheduler.StopAll(this);

    /// <summary>Removes the component from its object (disable and destroy calls first).</summary>
    public static void Destroy(Component c)
    {
        if (c.Destroyed) return;
        if (c.Owner.IsLive) Lifecycle.DestroyComponent(c);
        c.Destroyed = true;
        c.Owner.RemoveComponent(c);
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
}
