namespace Cabline.Platform;

/// <summary>
/// Tasks sleeping for some seconds, filed by the slot of game time they wake in (a wheel of slots a
/// frame wide that turns with the clock), so a frame looks only at the slots it has passed: a task is
/// looked at when it is due, and once a turn of the wheel before that when it sleeps long.
/// A slot holds with each task what deciding on it takes (when it wakes, since which frame it waits,
/// its start order), so taking a slot's due tasks reads the slot alone, not every task from memory.
/// </summary>
internal sealed class SleepWheel
{
    private readonly record struct Sleeper(TimedTask Task, double ResumeAt, long WaitSetFrame, long Order)
    {
        public Sleeper(TimedTask t) : this(t, t.ResumeAt, t.WaitSetFrame, t.Order) { }
    }

    private const double SlotSeconds = 1.0 / 60;
    private const int Slots = 1024;   // a turn is about 17 s

    // Each slot has room from the start, so the first turn of the wheel allocates nothing either.
    private const int SlotRoom = 8;

    private readonly List<Sleeper>[] buckets = Enumerable.Range(0, Slots).Select(_ => new List<Sleeper>(SlotRoom)).ToArray();
    private readonly List<Sleeper> keep = new(SlotRoom);

    // Room handed from slot to slot. Tasks that sleep alike wake together and fall asleep again
    // together, a slot further on: if each slot kept its own room, every slot in turn would grow to
    // hold them all, each growth a copy (large with many tasks, collected with the whole heap), and
    // the wheel would end up holding that room in every slot. A slot emptied by waking gives its
    // room up here; a slot that runs out of room takes it back.
    private readonly Stack<List<Sleeper>> roomy = new();
    private readonly Stack<List<Sleeper>> small = new();
    private long nextSlot;   // the first slot not looked at since it began (the current one is looked at again)
    private int count;

    public int Count => count;

    public void Add(TimedTask t)
    {
        // Never behind the slots already passed, or it would wait a whole turn.
        Put(Index(Math.Max(SlotOf(t.ResumeAt), nextSlot)), new Sleeper(t));
        count++;
    }

    private void Put(int index, Sleeper t)
    {
        var bucket = buckets[index];
        if (bucket.Count == bucket.Capacity && roomy.Count > 0 && roomy.Peek().Capacity > bucket.Capacity)
        {
            var larger = roomy.Pop();
            larger.AddRange(bucket);
            bucket.Clear();
            buckets[index] = larger;
            (bucket.Capacity > SlotRoom ? roomy : small).Push(bucket);
            bucket = larger;
        }
        bucket.Add(t);
    }

    /// <summary>A slot just emptied gives up the room it grew to and takes a slot's usual room.</summary>
    private void GiveUpRoom(int index)
    {
        var bucket = buckets[index];
        if (bucket.Count > 0 || bucket.Capacity <= SlotRoom) return;
        buckets[index] = small.Count > 0 ? small.Pop() : new List<Sleeper>(SlotRoom);
        roomy.Push(bucket);
    }

    /// <summary>
    /// Moves every task whose time is up by <paramref name="until"/> and whose wait began before
    /// <paramref name="frame"/> into <paramref name="due"/> (in no particular order; a stopped one too,
    /// which the caller passes over as it resumes them); a stopped task not due yet is dropped. True
    /// when <paramref name="due"/> is in start order: tasks that fell asleep
    /// together wake together, still in that order, and this look at each task as it is taken spares
    /// the caller a second walk over them all (which, with many tasks, would fetch each from memory again).
    /// </summary>
    public bool TakeDue(double until, long frame, List<TimedTask> due)
    {
        bool inOrder = true;
        long lastOrder = due.Count > 0 ? due[^1].Order : long.MinValue;
        if (count == 0) { nextSlot = SlotOf(until); return inOrder; }
        long current = SlotOf(until);
        long first = Math.Max(nextSlot, current - Slots + 1);   // more than a turn passed: each slot once
        for (long slot = Math.Min(first, current); slot <= current; slot++)
        {
            var bucket = buckets[Index(slot)];
            if (bucket.Count == 0) continue;
            foreach (var t in bucket)
            {
                if (t.ResumeAt <= until && frame > t.WaitSetFrame)
                {
                    if (t.Order < lastOrder) inOrder = false;
                    lastOrder = t.Order;
                    due.Add(t.Task);
                    count--;
                }
                else if (!t.Task.IsRunning) count--;
                else keep.Add(t);
            }
            bucket.Clear();
            // What is not due yet waits in its own slot: a later turn, or this slot looked at again next frame.
            foreach (var t in keep)
            {
                long own = Math.Max(SlotOf(t.ResumeAt), current);
                Put(Index(own), t);
            }
            keep.Clear();
            GiveUpRoom(Index(slot));
        }
        nextSlot = current;
        return inOrder;
    }

    public void Clear()
    {
        foreach (var b in buckets) b.Clear();
        keep.Clear();
        roomy.Clear();
        small.Clear();
        nextSlot = 0;
        count = 0;
    }

    private static long SlotOf(double time) => (long)Math.Floor(time / SlotSeconds);

    private static int Index(long slot) => (int)(slot & (Slots - 1));
}
