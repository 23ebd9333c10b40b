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

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the task; it takes no further step (also when called from inside its own step).</summary>
    public void Stop() => IsRunning = false;
}
