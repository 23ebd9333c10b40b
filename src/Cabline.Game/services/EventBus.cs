using Cabline.Platform;

namespace Cabline.Game.Services;

/// <summary>
/// The argument of an event on the <see cref="EventBus"/>: its id says who receives it, and
/// <see cref="Clear"/> runs when the bus takes the object back into its pool after delivery.
/// </summary>
public abstract class GameEventArgs
{
    public abstract int Id { get; }

    public abstract void Clear();
}

/// <summary>A handler of bus events: the sender and the argument object.</summary>
public delegate void GameEventHandler(object? sender, GameEventArgs e);

/// <summary>
/// The publisher's event bus. Handlers subscribe to an event id; a fired event is queued and
/// delivered, on the main thread, in the bus's per-frame step of a later frame, to every handler of
/// its id; the argument object then goes back to a pool of its class.
/// A handler is its object and operation: a new delegate naming the same pair is the same handler.
/// Class-wide state: the handlers, the queue and the pools; <see cref="Reset"/> clears them.
/// </summary>
public static class EventBus
{
    private readonly record struct Queued(object? Sender, GameEventArgs Args, long FiredInFrame);

    private static readonly Dictionary<int, List<GameEventHandler>> handlers = new();
    private static readonly List<Queued> queue = new();
    private static readonly Dictionary<Type, Stack<GameEventArgs>> pools = new();

    /// <summary>Events fired and not yet delivered.</summary>
    public static int Pending => queue.Count;

    /// <summary>How many handlers are subscribed to <paramref name="id"/>.</summary>
    public static int HandlerCount(int id) => handlers.TryGetValue(id, out var list) ? list.Count : 0;

    /// <summary>Adds the handler to <paramref name="id"/>; the same handler twice stays one.</summary>
    public static void Subscribe(int id, GameEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryGetValue(id, out var list)) handlers[id] = list = new List<GameEventHandler>();
        if (list.Contains(handler))
        {
            Log.Info($"EventBus: {Describe(handler)} is already subscribed to event {id}");
            return;
        }
        list.Add(handler);
    }

    /// <summary>Removes the handler (any delegate naming the same object and operation) from <paramref name="id"/>.</summary>
    public static void Unsubscribe(int id, GameEventHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (handlers.TryGetValue(id, out var list) && list.Remove(handler)) return;
        Log.Info($"EventBus: {Describe(handler)} was not subscribed to event {id}");
    }

    /// <summary>An argument object of <typeparamref name="T"/>: a recycled one when the pool has one.</summary>
    public static T Take<T>() where T : GameEventArgs, new()
    {
        if (pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0) return (T)pool.Pop();
        return new T();
    }

    /// <summary>Queues the event; it is delivered in the bus step of a later frame.</summary>
    public static void Fire(object? sender, GameEventArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        queue.Add(new Queued(sender, args, FrameClock.FrameCount));
    }

    /// <summary>
    /// The per-frame step: delivers every event fired in an earlier frame, oldest first, then
    /// recycles its argument object. Events fired by a handler wait for the next step.
    /// </summary>
    public static void Step()
    {
        if (queue.Count == 0) return;
        DeliverFiredBefore(FrameClock.FrameCount);
    }

    // Apart from the check above: the filter's closure would be made every frame, even with nothing queued.
    private static void DeliverFiredBefore(long now)
    {
        var due = queue.Where(q => q.FiredInFrame < now).ToList();
        if (due.Count == 0) return;
        queue.RemoveAll(q => q.FiredInFrame < now);
        foreach (var q in due) Deliver(q);
    }

    private static void Deliver(Queued q)
    {
        int id = q.Args.Id;
        var targets = handlers.TryGetValue(id, out var list) ? list.ToArray() : Array.Empty<GameEventHandler>();
        if (targets.Length == 0) Log.Info($"EventBus: no handler for event {id} ({q.Args.GetType().Name})");
        foreach (var handler in targets)
        {
            try
            {
                handler(q.Sender, q.Args);
            }
            catch (Exception e)
            {
                // One failing handler must not keep the event from the others, nor stop the frame.
                Log.Info($"EventBus: {Describe(handler)} failed on {q.Args.GetType().Name}: {e}");
            }
        }
        q.Args.Clear();
        if (!pools.TryGetValue(q.Args.GetType(), out var pool)) pools[q.Args.GetType()] = pool = new Stack<GameEventArgs>();
        pool.Push(q.Args);
    }

    private static string Describe(GameEventHandler h) => $"{h.Method.DeclaringType?.Name}.{h.Method.Name}";

    public static void Reset()
    {
        handlers.Clear();
        queue.Clear();
        pools.Clear();
    }
}

/// <summary>Runs the bus's per-frame step; it sits on the ad service's object, which outlives every scene.</summary>
public sealed class EventBusPump : Component
{
    protected override void Update() => EventBus.Step();
}
