namespace Cabline.Platform;

/// <summary>What a timed task waits for between two of its steps (yield one of these; null waits one frame).</summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume at the end of this frame, after it has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume in the first frame at least <paramref name="seconds"/> of game time later.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume in the first frame, from the next one on, in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Resume once <paramref name="task"/> has ended.</summary>
    public static Wait For(TimedTask task) => new UntilWait(() => !task.IsRunning);

    /// <summary>
    /// A wait of some seconds that one routine yields again and again (a chain of steps paced by the
    /// speed): yielding <see cref="RepeatedSeconds.Next"/> makes no new object each step.
    /// </summary>
    public static RepeatedSeconds Repeated() => new();

    public sealed class RepeatedSeconds : Wait
    {
        internal RepeatedSeconds() { }

        public float Duration { get; private set; }

        /// <summary>This wait, now for <paramref name="seconds"/>; the scheduler reads it when yielded.</summary>
        public RepeatedSeconds Next(float seconds)
        {
            Duration = seconds;
            return this;
        }
    }

    internal sealed class FrameWait : Wait { }

    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
