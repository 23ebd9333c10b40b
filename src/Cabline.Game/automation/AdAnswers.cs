namespace Cabline.Game.Automation;

/// <summary>The answer a script chose for the rewarded videos asked for from now on (the <c>ads</c> command).</summary>
public static class AdAnswers
{
    public static AdAnswer Current { get; set; } = AdAnswer.Watch;

    public static void Reset() => Current = AdAnswer.Watch;
}
