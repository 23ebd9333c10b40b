namespace Cabline.Desktop.Backend;

/// <summary>
/// When the window's start gives back its read-only file pages: once the game has booted (the code
/// only the boot ran: settings, store, the kit's cache read, the fonts' matching), once the first
/// frames have compiled most of the shaders and put up the first pages (much of LLVM), and once the
/// start screen has settled. The start's peak of resident memory comes in its first frames, so the
/// early releases lower it; the last leaves play with only what play touches.
/// </summary>
/// <remarks>Each release reads the process's smaps (some tens of ms) on a worker, one after the other, never on the game's thread.</remarks>
internal sealed class StartPageSchedule
{
    /// <summary>The frames drawn after which most of the start's shaders are compiled and the first kit pages are up.</summary>
    public const int EarlyFrames = 2;

    private readonly Func<ReadOnlyPageRelease.Outcome?> release;
    private readonly object gate = new();
    private Task last = Task.CompletedTask;
    private bool earlyDone, settledDone;

    public StartPageSchedule(Func<ReadOnlyPageRelease.Outcome?>? release = null) => this.release = release ?? ReadOnlyPageRelease.Run;

    /// <summary>How many releases have been asked for.</summary>
    public int Asked { get; private set; }

    /// <summary>The game has booted.</summary>
    public void Booted() => Release();

    /// <summary>Called after each frame the window has drawn; <paramref name="startSettled"/> is asked only until it says yes.</summary>
    public void AfterFrame(int framesDrawn, Func<bool> startSettled)
    {
        if (!earlyDone && framesDrawn >= EarlyFrames)
        {
            earlyDone = true;
            Release();
        }
        if (!settledDone && startSettled())
        {
            settledDone = true;
            Release();
        }
    }

    /// <summary>Waits for the releases asked for so far (tests); true when they ended within <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout)
    {
        Task pending;
        lock (gate) pending = last;
        return pending.Wait(timeout);
    }

    private void Release()
    {
        lock (gate)
        {
            Asked++;
            last = last.ContinueWith(_ => release(), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);
        }
    }
}
