using System.Collections.Concurrent;
using System.Reflection;

namespace Cabline.Platform;

/// <summary>
/// Drives the component calls in their documented order and keeps the list of components whose
/// per-frame step runs. The per-frame list is kept in a stable order (the order components went
/// live), so a frame always steps them the same way.
/// </summary>
internal static class Lifecycle
{
    private static readonly List<Component> updating = new();
    private static readonly List<Component> pendingStart = new();
    private static Component[] updateSnapshot = Array.Empty<Component>();
    private static int updateCount;
    private static bool snapshotDirty;
    private static readonly ConcurrentDictionary<Type, bool> overridesUpdate = new();

    public static int UpdatingCount => updating.Count(c => c.InUpdateList);

    public static void Reset()
    {
        updating.Clear();
        pendingStart.Clear();
        updateSnapshot = Array.Empty<Component>();
        updateCount = 0;
        snapshotDirty = false;
        overridesUpdate.Clear();
    }

    /// <summary>A component was added to a live object.</summary>
    public static void Added(Component c)
    {
        if (!c.Owner.ActiveInHierarchy) return;
        Wake(c);
        if (c.Enabled && !c.Destroyed) Enable(c);
    }

    /// <summary>The whole subtree of a scene that has just gone live.</summary>
    public static void SceneWentLive(IEnumerable<SceneObject> roots)
    {
        var objs = roots.SelectMany(r => r.SelfAndDescendants()).Where(o => o.ActiveInHierarchy).ToArray();
        // Every object awakes first, then every component is enabled, so OnEnable may use what
        // another component set up in Awake.
        foreach (var o in objs)
            foreach (var c in o.Components.ToArray())
                if (!c.Destroyed && o.ActiveInHierarchy) Wake(c);
        foreach (var o in objs)
            foreach (var c in o.Components.ToArray())
                if (!c.Destroyed && c.Enabled && o.ActiveInHierarchy) Enable(c);
    }

    public static void ActivityChanged(SceneObject o, bool active)
    {
        using var snapshot = new ListSnapshot<Component>(o.Components);
        for (int i = 0; i < snapshot.Count; i++)
        {
            var c = snapshot[i];
            if (c.Destroyed) continue;
            if (active)
            {
                Wake(c);
                if (c.Enabled && o.ActiveInHierarchy) Enable(c);
            }
            else
            {
                // As in a game engine, the tasks of an object that goes inactive stop.
                TaskScheduler.StopAll(c);
                if (c.Enabled_Notified) Disable(c);
            }
        }
    }

    public static void EnabledChanged(Component c)
    {
        if (!c.Owner.ActiveInHierarchy) return;
        if (c.Enabled) { Wake(c); Enable(c); }
        else if (c.Enabled_Notified) Disable(c);
    }

    public static void Destroying(SceneObject o)
    {
        foreach (var c in o.Components.ToArray()) DestroyComponent(c);
    }

    public static void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        TaskScheduler.StopAll(c);
        if (c.Enabled_Notified) Disable(c);
        if (c.Awoken) c.InvokeOnDestroy();
        c.Destroyed = true;
    }

    private static void Wake(Component c)
    {
        if (c.Awoken) return;
        c.Awoken = true;
        c.InvokeAwake();
    }

    private static void Enable(Component c)
    {
        if (c.Enabled_Notified || c.Destroyed) return;
        c.Enabled_Notified = true;
        c.InvokeOnEnable();
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            pendingStart.Add(c);
        }
        if (!c.InUpdateList && HasUpdate(c))
        {
            c.InUpdateList = true;
            if (!c.InUpdateStorage)
            {
                c.InUpdateStorage = true;
                updating.Add(c);
            }
            snapshotDirty = true;
        }
    }

    private static void Disable(Component c)
    {
        c.Enabled_Notified = false;
        if (c.InUpdateList)
        {
            // Removed lazily when the next frame's list is taken, so mass deactivation stays linear.
            c.InUpdateList = false;
            snapshotDirty = true;
        }
        c.InvokeOnDisable();
    }

    /// <summary>Start for every component enabled since the last frame, in the order they were enabled.</summary>
    public static void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            using var batch = new ListSnapshot<Component>(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.PendingStart = false;
                if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                c.InvokeStart();
            }
        }
    }


    public static void RunUpdates()
    {
        if (snapshotDirty)
        {
            updating.RemoveAll(c =>
            {
                if (c.InUpdateList) return false;
                c.InUpdateStorage = false;
                return true;
            });
            // The copy reuses its array: components are enabled and disabled while driving.
            if (updateSnapshot.Length < updating.Count)
                updateSnapshot = new Component[Math.Max(updating.Count, updateSnapshot.Length * 2)];
            updating.CopyTo(updateSnapshot);
            if (updateCount > updating.Count) Array.Clear(updateSnapshot, updating.Count, updateCount - updating.Count);
            updateCount = updating.Count;
            snapshotDirty = false;
        }
        for (int i = 0; i < updateCount; i++)
        {
            var c = updateSnapshot[i];
            // A component disabled or destroyed earlier in this frame is skipped; one enabled this
            // frame waits for its Start in the next frame.
            if (!c.InUpdateList || !c.Started) continue;
            c.InvokeUpdate();
        }
    }

    public static void RunQuit(IEnumerable<SceneObject> roots)
    {
        foreach (var o in roots.SelectMany(r => r.SelfAndDescendants()).ToArray())
            foreach (var c in o.Components.ToArray())
                if (c.Awoken && !c.Destroyed) c.InvokeOnApplicationQuit();
    }

    private static bool HasUpdate(Component c) =>
        overridesUpdate.GetOrAdd(c.GetType(), t =>
            t.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!
             .DeclaringType != typeof(Component));
}
