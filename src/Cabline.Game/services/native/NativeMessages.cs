using System.Reflection;
using Cabline.Platform;

namespace Cabline.Game.Services.Native;

/// <summary>
/// Messages from the native side to a scene object: the named operation, with one text argument, on
/// every component of the object that has a public operation of that name taking one text. They are
/// delivered on the main thread at the start of a later frame, never during the call that posts them.
/// Class-wide state: the queue; <see cref="Reset"/> empties it.
/// </summary>
public static class NativeMessages
{
    private sealed record Pending(string ObjectName, string Method, string? Argument, long DueFrame);

    private static readonly List<Pending> queue = new();

    public static int PendingCount => queue.Count;

    /// <summary>Queues the message for delivery <paramref name="framesLater"/> frames from now (at least one).</summary>
    public static void Post(string objectName, string method, string? argument, int framesLater = 1)
    {
        queue.Add(new Pending(objectName, method, argument, FrameClock.FrameCount + Math.Max(1, framesLater)));
        NativeMessagePump.EnsureRunning();
    }

    /// <summary>Delivers every message that is due; a receiver's failure is logged and the others still get theirs.</summary>
    internal static void DeliverDue()
    {
        if (queue.Count == 0) return;
        long now = FrameClock.FrameCount;
        var due = queue.Where(p => p.DueFrame <= now).ToArray();
        if (due.Length == 0) return;
        queue.RemoveAll(p => p.DueFrame <= now);
        foreach (var p in due) Deliver(p.ObjectName, p.Method, p.Argument);
    }

    /// <summary>Delivers one message at once; false when nothing received it (logged).</summary>
    public static bool Deliver(string objectName, string method, string? argument)
    {
        var target = SceneManager.Find(objectName);
        if (target == null)
        {
            Log.Info($"Native message {method} for \"{objectName}\": no such object in the scene; dropped");
            return false;
        }
        bool received = false;
        foreach (var component in target.Components.ToArray())
        {
            var op = component.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, new[] { typeof(string) });
            if (op == null) continue;
            received = true;
            try
            {
                op.Invoke(component, new object?[] { argument });
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                Log.Info($"Native message {method} on \"{objectName}\" failed: {e.InnerException}");
            }
        }
        if (!received) Log.Info($"Native message {method} for \"{objectName}\" has no receiver");
        return received;
    }

    public static void Reset() => queue.Clear();
}

/// <summary>Delivers the queued native messages each frame; lives on its own object that survives scene changes.</summary>
public sealed class NativeMessagePump : Component
{
    public const string ObjectName = "NativeMessagePump";

    internal static void EnsureRunning()
    {
        foreach (var root in SceneManager.PersistentScene.Roots)
            if (root.GetComponent<NativeMessagePump>() != null) return;
        var o = new SceneObject(ObjectName, SceneManager.PersistentScene);
        o.AddComponent<NativeMessagePump>();
    }

    protected override void Update() => NativeMessages.DeliverDue();
}
