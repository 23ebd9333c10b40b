namespace Cabline.Platform;

/// <summary>The handle of a running routine; <see cref="Stop"/> ends it before its next step.</summary>
public sealed class TimedTask
{
    internal TimedTask(Component owner, IEnumerator<Wait?> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait?> Routine { get; }
    internal Wait? Waiting;
    internal long WaitSetFrame;
    internal double ResumeAt;

    /// <summary>Its place in start order: tasks ready in the same round resume in this order.</summary>
    internal long Order;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the task; it takes no further step (also when called from inside its own step).</summary>
    public void Stop() => IsRunning = false;
}
