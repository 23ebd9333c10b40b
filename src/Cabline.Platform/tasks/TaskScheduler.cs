namespace Cabline.Platform;

/// <summary>
/// Runs the timed tasks of every component: the first step at once when started, later steps
/// between frames (after the per-frame steps), end-of-frame waits after drawing.
/// </summary>
public static class TaskScheduler
{
    private static readonly List<TimedTask> tasks = new();
    private static readonly Dictionary<Component, List<TimedTask>> byOwner = new(ReferenceEqualityComparer.Instance);
    private const double TimeEpsilon = 1e-6;

    public static int RunningCount => tasks.Count(t => t.IsRunning);

    internal static TimedTask Start(Component owner, IEnumerator<Wait?> routine)
    {
        var task = new TimedTask(owner, routine);
        if (owner.Destroyed || !owner.Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a task on {owner.GetType().Name} of \"{owner.Owner.Name}\": the object is inactive or destroyed");
        tasks.Add(task);
        if (!byOwner.TryGetValue(owner, out var list)) byOwner[owner] = list = new List<TimedTask>();
        list.Add(task);
        Advance(task);
        return task;
    }

    internal static void StopAll(Component owner)
    {
        if (!byOwner.Remove(owner, out var list)) return;
        foreach (var t in list) t.Stop();
    }

    /// <summary>Resumes every task whose wait is over (not the end-of-frame ones).</summary>
    internal static void RunFrameTasks() => Resume(endOfFrame: false);

    internal static void RunEndOfFrameTasks() => Resume(endOfFrame: true);

    private static void Resume(bool endOfFrame)
    {
        long frame = FrameClock.FrameCount;
        double now = FrameClock.TimeExact;
        int count = tasks.Count;   // tasks started while resuming wait for the next round
        for (int i = 0; i < count; i++)
        {
            var t = tasks[i];
            if (!t.IsRunning) continue;
            bool ready = t.Waiting switch
            {
                null or Wait.FrameWait => !endOfFrame && frame > t.WaitSetFrame,
                Wait.EndOfFrameWait => endOfFrame,
                Wait.SecondsWait or Wait.RepeatedSeconds => !endOfFrame && frame > t.WaitSetFrame && now + TimeEpsilon >= t.ResumeAt,
                Wait.UntilWait u => !endOfFrame && frame > t.WaitSetFrame && u.Condition(),
                _ => false,
            };
            if (ready) Advance(t);
        }
        Compact();
    }

    private static void Advance(TimedTask t)
    {
        bool more;
        try { more = t.Routine.MoveNext(); }
        catch
        {
            t.IsRunning = false;
            throw;
        }
        if (!t.IsRunning) return;          // stopped from inside its own step
        if (!more)
        {
            t.IsRunning = false;
            return;
        }
        t.Waiting = t.Routine.Current;
        t.WaitSetFrame = FrameClock.FrameCount;
        if (t.Waiting is Wait.SecondsWait s) t.ResumeAt = FrameClock.TimeExact + s.Duration;
        else if (t.Waiting is Wait.RepeatedSeconds r) t.ResumeAt = FrameClock.TimeExact + r.Duration;
    }

    private static void Compact()
    {
        if (tasks.Count == 0) return;
        int before = tasks.Count;
        tasks.RemoveAll(t => !t.IsRunning);
        if (tasks.Count == before) return;
        foreach (var (owner, list) in byOwner.ToArray())
        {
            list.RemoveAll(t => !t.IsRunning);
            if (list.Count == 0) byOwner.Remove(owner);
        }
    }

    public static void Reset()
    {
        tasks.Clear();
        byOwner.Clear();
    }
}
