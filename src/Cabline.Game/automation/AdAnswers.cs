using Cabline.Platform.Automation;

namespace Cabline.Game.Automation;

/// <summary>The answer a script chose for the rewarded videos asked for from now on (the <c>ads</c> command).</summary>
public static class AdAnswers
{
    private static AdAnswer current = AdAnswer.Watch;

    public static AdAnswer Current
    {
        get => current;
        set
        {
            current = value;
            SessionRecorder.Note(Command);
        }
    }

    /// <summary>The script line that chooses the current answer ("ads watch").</summary>
    public static string Command => "ads " + current.ToString().ToLowerInvariant();

    public static void Reset() => current = AdAnswer.Watch;
}
