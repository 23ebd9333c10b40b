using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Drive;

/// <summary>What keeps the train paused: each open view, box or screen holds the pause under its own name.</summary>
public enum PauseReason
{
    /// <summary>A view of the upgrade panel is open.</summary>
    PanelView,
    /// <summary>The dialog box is open.</summary>
    Dialog,
    /// <summary>The mission-completed or next-mission screen is up.</summary>
    MissionScreen,
    /// <summary>A tutorial step that stops the train (braking for a station, the emergency stop) is on display.</summary>
    TutorialStep,
    /// <summary>An ad is on screen.</summary>
    Ad,
    /// <summary>The window lost the focus during the run.</summary>
    WindowFocus,
}

/// <summary>
/// The train's pause as a set of holds. Whoever opens something over the drive calls
/// <see cref="Hold"/> with its reason and <see cref="Release"/> when it closes; the train resumes
/// only when the last holder lets go, so closing a box that was opened over the upgrade panel
/// leaves the train standing until the panel closes too. While any hold is taken, the doors'
/// departure 1.5 s after closing only changes the state the resume will return to. As a backstop,
/// any other step that sets the train's state underneath a hold is logged and the pause put back at
/// the end of that frame.
/// The start screen, which closes everything over the drive, drops every hold without resuming
/// (<see cref="Clear"/>); a box still open when a run ends keeps holding the next run until it closes.
/// </summary>
public sealed class TrainPause
{
    private readonly MainController run;
    private readonly HashSet<PauseReason> holders = new();
    private TimedTask? guard;

    public TrainPause(MainController run) => this.run = run;

    /// <summary>Whether anything holds the train paused.</summary>
    public bool IsHeld => holders.Count > 0;

    /// <summary>The reasons holding the pause now (diagnostics and scripts).</summary>
    public IReadOnlyCollection<PauseReason> Holders => holders;

    public bool IsHeldBy(PauseReason reason) => holders.Contains(reason);

    /// <summary>Pauses the train (again, if it was already) and records <paramref name="reason"/> as one of its holders.</summary>
    public void Hold(PauseReason reason)
    {
        holders.Add(reason);
        run.stopTrainMotion();
        if (guard is not { IsRunning: true } && run.Owner.ActiveInHierarchy) guard = run.StartTask(KeepPaused());
    }

    /// <summary><paramref name="reason"/> lets go; the train resumes when it was the last holder. A reason that holds nothing changes nothing.</summary>
    public void Release(PauseReason reason)
    {
        if (!holders.Remove(reason) || holders.Count > 0) return;
        guard?.Stop();
        guard = null;
        run.startTrainMotion();
    }

    /// <summary>Everything over the drive was closed at once (the start screen): every hold goes, and nothing is resumed.</summary>
    public void Clear()
    {
        holders.Clear();
        guard?.Stop();
        guard = null;
    }

    private IEnumerator<Wait?> KeepPaused()
    {
        while (IsHeld)
        {
            yield return Wait.EndOfFrame;
            if (!IsHeld || MainController.trainState == TrainState.StopAll) continue;
            Log.Info($"TrainPause: the train was set {MainController.trainState} under {string.Join(", ", holders)}; it stays paused and resumes to that state");
            run.stopTrainMotion();
        }
    }
}
