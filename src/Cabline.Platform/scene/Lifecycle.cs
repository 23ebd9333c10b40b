using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Cabline.Platform;

/// <summary>
/// Drives the component calls in their documented order and keeps the list of components whose
/// per-frame step runs. The per-frame list is kept in a stable order (the order components went
/// live), so a frame always steps them the same way.
/// A component that stops taking per-frame steps leaves a gap in the list (filled when gaps are half
/// of it), and one that starts again is added at the end, unless it left since the last walk (then it
/// keeps its place): enabling or disabling one part costs the same however many others there are.
/// </summary>
internal static class Lifecycle
{
    // In went-live order; null where a component left. A component's UpdateSlot is its place here.
    private static readonly List<Component?> updating = new();
    private static int gaps;
    // Disabled since the last walk: each leaves its place when the next walk begins, unless enabled again by then.
    private static readonly List<Component> leaving = new();
    private static readonly List<Component> pendingStart = new();
    private static readonly ConcurrentDictionary<Type, bool> overridesUpdate = new();

    public static int UpdatingCount => updating.Count(c => c is { InUpdateList: true });

    /// <summary>Entries of the per-frame list looked at or moved to keep it (not to walk it), since the reset.</summary>
    internal static long UpkeepSteps { get; private set; }

    public static void Reset()
    {
        updating.Clear();
        gaps = 0;
        leaving.Clear();
        pendingStart.Clear();
        overridesUpdate.Clear();
        UpkeepSteps = 0;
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
            if (!HoldsPlace(c))
            {
                c.UpdateSlot = updating.Count;
                updating.Add(c);
                UpkeepSteps++;
            }
        }
    }

    private static void Disable(Component c)
    {
        c.Enabled_Notified = false;
        if (c.InUpdateList)
        {
            // A part turned off twice before the next walk is listed twice: the second look changes nothing.
            c.InUpdateList = false;
            leaving.Add(c);
            UpkeepSteps++;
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


    // How many parts ahead of the walk its cache hints run: far enough for memory to answer (a part's
    // step takes a few nanoseconds, memory a hundred or more), near enough not to push out what the
    // walk is about to use.
    private const int HintAhead = 96;

    public static void RunUpdates()
    {
        LetLeave();
        // The places there are now: a component added during the walk is added after them, and its
        // step waits for the next frame; the list's array may be replaced then, this one keeps what it held.
        var entries = CollectionsMarshal.AsSpan(updating);
        for (int i = 0; i < entries.Length; i++)
        {
            // A scene larger than the caches: fetch the components ahead of the walk, and their
            // objects' positions half as far ahead, reached through components fetched by then.
            if (i + HintAhead < entries.Length && entries[i + HintAhead] is { } ahead) CacheHint.Fetch(ahead, CacheHint.ComponentHotBytes);
            if (i + HintAhead / 2 < entries.Length && entries[i + HintAhead / 2] is { } next) next.Owner?.HintTransform();
            var c = entries[i];
            // A component disabled or destroyed earlier in this frame is skipped; one enabled this
            // frame waits for its Start in the next frame.
            if (c == null || !c.InUpdateList || !c.Started) continue;
            c.InvokeUpdate();
        }
    }

    /// <summary>Components still disabled since the last walk give up their places.</summary>
    private static void LetLeave()
    {
        if (leaving.Count == 0) return;
        foreach (var c in leaving)
        {
            if (c.InUpdateList || !HoldsPlace(c)) continue;
            updating[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            gaps++;
        }
        UpkeepSteps += leaving.Count;
        leaving.Clear();
        if (gaps * 2 > updating.Count) CloseGaps();
    }

    // Checked against the list, not taken on the component's word: a component kept from before a
    // launch reset remembers a place in a list that has been emptied since.
    private static bool HoldsPlace(Component c) =>
        (uint)c.UpdateSlot < (uint)updating.Count && ReferenceEquals(updating[c.UpdateSlot], c);

    // The list is made whole again once half of it is gaps: each gap is paid for once, by the
    // component that left it, and a walk never looks at more than twice the places in use.
    private static void CloseGaps()
    {
        int kept = 0;
        for (int i = 0; i < updating.Count; i++)
        {
            var c = updating[i];
            if (c == null) continue;
            c.UpdateSlot = kept;
            updating[kept++] = c;
        }
        UpkeepSteps += updating.Count;
        updating.RemoveRange(kept, updating.Count - kept);
        gaps = 0;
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
