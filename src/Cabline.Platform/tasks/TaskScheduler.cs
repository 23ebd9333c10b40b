namespace Cabline.Platform;

/// <summary>
/// Runs the timed tasks of every component: the first step at once when started, later steps
/// between frames (after the per-frame steps), end-of-frame waits after drawing. Tasks ready in
/// the same round resume in the order they were started.
/// A frame only looks at the tasks that may be ready: those waiting a frame or for a condition,
/// those whose seconds are up (kept in time order) and, after drawing, those waiting for the end
/// of the frame; a task sleeping for seconds costs nothing until it wakes.
/// </summary>
public static class TaskScheduler
{
    private const double TimeEpsilon = 1e-6;
    private const int MinCompactAt = 256;

    // Every task started, in start order; finished ones are pruned when the list has doubled.
    private static readonly List<TimedTask> tasks = new();
    private static readonly OrderedTasks polled = new();
    private static readonly OrderedTasks endOfFrame = new();
    private static readonly SleepWheel sleeping = new();
    private static readonly List<TimedTask> due = new();
    private static long[] orderKeys = Array.Empty<long>();
    private static readonly List<TimedTask> startedInRound = new();
    private static bool inRound;
    private static long nextOrder;
    private static int compactAt = MinCompactAt;

    public static int RunningCount => tasks.Count(t => t.IsRunning);

    internal static TimedTask Start(Component owner, IEnumerator<Wait?> routine)
    {
        var task = new TimedTask(owner, routine) { Order = nextOrder++ };
        if (owner.Destroyed || !owner.Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a task on {owner.GetType().Name} of \"{owner.Owner.Name}\": the object is inactive or destroyed");
        tasks.Add(task);
        KeepWithOwner(owner, task);
        if (tasks.Count >= compactAt) Compact();
        Advance(task);
        // Tasks started while resuming wait for the next round.
        if (inRound) startedInRound.Add(task);
        else Enqueue(task);
        return task;
    }

    // A component holds its own tasks (most hold one, in a field), so starting and stopping them
    // looks nothing up and a scene's tasks add no table entries to walk or collect.
    private static void KeepWithOwner(Component owner, TimedTask task)
    {
        if (owner.FirstTask is not { IsRunning: true })
        {
            owner.FirstTask = task;
            return;
        }
        var more = owner.MoreTasks ??= new List<TimedTask>();
        // Finished tasks are dropped before the list would grow, so it holds about as many as run.
        if (more.Count == more.Capacity) more.RemoveAll(t => !t.IsRunning);
        more.Add(task);
    }

    internal static void StopAll(Component owner)
    {
        var first = owner.FirstTask;
        var more = owner.MoreTasks;
        owner.FirstTask = null;
        owner.MoreTasks = null;
        first?.Stop();
        if (more != null)
            foreach (var t in more) t.Stop();
    }

    /// <summary>Resumes every task whose wait is over (not the end-of-frame ones).</summary>
    internal static void RunFrameTasks()
    {
        long frame = FrameClock.FrameCount;
        double now = FrameClock.TimeExact;
        if (!sleeping.TakeDue(now + TimeEpsilon, frame, due)) SortByOrder(due);

        var waiting = polled.Take();
        int i = 0, j = 0;
        inRound = true;
        try
        {
            while (i < waiting.Count || j < due.Count)
            {
                HintDue(j);
                bool fromDue = i >= waiting.Count || (j < due.Count && due[j].Order < waiting[i].Order);
                var t = fromDue ? due[j++] : waiting[i++];
                if (!t.IsRunning) continue;
                bool ready = fromDue || (frame > t.WaitSetFrame && (t.Waiting is not Wait.UntilWait u || u.Condition()));
                if (!ready)
                {
                    polled.Add(t);
                    continue;
                }
                Advance(t);
                Enqueue(t);
            }
        }
        finally
        {
            // A step that threw leaves the rest for the next frame, as they were.
            for (; i < waiting.Count; i++) polled.Add(waiting[i]);
            for (; j < due.Count; j++) sleeping.Add(due[j]);
            due.Clear();
            waiting.Clear();
            EndRound();
        }
    }

    // Many tasks waking together (a scene's blinks) are more than the caches hold: each task is fetched
    // this many places ahead of its turn, and its routine and component half as far ahead.
    private const int DueHintAhead = 32;

    private static void HintDue(int j)
    {
        if (j + DueHintAhead < due.Count) CacheHint.Fetch(due[j + DueHintAhead], TaskBytes);
        if (j + DueHintAhead / 2 < due.Count)
        {
            var next = due[j + DueHintAhead / 2];
            CacheHint.Fetch(next.Routine, RoutineBytes);
            CacheHint.Fetch(next.Owner, CacheHint.ComponentHotBytes);
        }
    }

    // A task's fields; the start of a routine (its place and the wait it yielded).
    private const int TaskBytes = 64, RoutineBytes = 32;

    internal static void RunEndOfFrameTasks()
    {
        var waiting = endOfFrame.Take();
        int i = 0;
        inRound = true;
        try
        {
            while (i < waiting.Count)
            {
                var t = waiting[i++];
                if (!t.IsRunning) continue;
                Advance(t);
                Enqueue(t);
            }
        }
        finally
        {
            for (; i < waiting.Count; i++) endOfFrame.Add(waiting[i]);
            waiting.Clear();
            EndRound();
        }
    }

    private static void SortByOrder(List<TimedTask> list)
    {
        if (list.Count < 2) return;
        if (orderKeys.Length < list.Count) orderKeys = new long[Math.Max(list.Count, orderKeys.Length * 2)];
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var keys = orderKeys.AsSpan(0, items.Length);
        for (int k = 0; k < items.Length; k++) keys[k] = items[k].Order;
        keys.Sort(items);
    }

    private static void EndRound()
    {
        inRound = false;
        foreach (var t in startedInRound) Enqueue(t);
        startedInRound.Clear();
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

    /// <summary>Files a running task under what it now waits for; a wait of an unknown kind never ends.</summary>
    private static void Enqueue(TimedTask t)
    {
        if (!t.IsRunning) return;
        switch (t.Waiting)
        {
            case null or Wait.FrameWait or Wait.UntilWait: polled.Add(t); break;
            case Wait.SecondsWait or Wait.RepeatedSeconds: sleeping.Add(t); break;
            case Wait.EndOfFrameWait: endOfFrame.Add(t); break;
        }
    }

    // Finished tasks are dropped once the list has doubled since the last time, so starting a task
    // costs the same however many there are.
    private static void Compact()
    {
        tasks.RemoveAll(t => !t.IsRunning);
        compactAt = Math.Max(MinCompactAt, tasks.Count * 2);
    }

    public static void Reset()
    {
        tasks.Clear();
        polled.Clear();
        endOfFrame.Clear();
        sleeping.Clear();
        due.Clear();
        orderKeys = Array.Empty<long>();
        startedInRound.Clear();
        inRound = false;
        nextOrder = 0;
        compactAt = MinCompactAt;
        Wait.SecondsWait.Reset();
    }

    /// <summary>Tasks kept in start order; one added out of order is sorted in when the list is next taken.</summary>
    private sealed class OrderedTasks
    {
        public static readonly Comparison<TimedTask> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

        private List<TimedTask> current = new();
        private List<TimedTask> spare = new();
        private bool sorted = true;

        public void Add(TimedTask t)
        {
            if (current.Count > 0 && current[^1].Order > t.Order) sorted = false;
            current.Add(t);
        }

        /// <summary>The tasks in start order; the list is left empty for new ones. Clear what is returned when done.</summary>
        public List<TimedTask> Take()
        {
            if (!sorted) current.Sort(ByOrder);
            sorted = true;
            (current, spare) = (spare, current);
            current.Clear();
            return spare;
        }

        public void Clear()
        {
            current.Clear();
            spare.Clear();
            sorted = true;
        }
    }
}
