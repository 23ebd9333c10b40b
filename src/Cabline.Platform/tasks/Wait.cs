namespace Cabline.Platform;

/// <summary>What a timed task waits for between two of its steps (yield one of these; null waits one frame).</summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait Frame = new FrameWait();

    /// <summary>Resume at the end of this frame, after it has been drawn.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume in the first frame at least <paramref name="seconds"/> of game time later.</summary>
    public static Wait Seconds(float seconds) => SecondsWait.Of(seconds);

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
        // A sleep is a value that never changes, so one object serves every task that yields the same
        // length: routines yield their sleeps again and again, and a new object each time would be
        // garbage for every task of a scene, written into tasks the collector has long since promoted.
        // A small table by the length's bits; two lengths that share a slot only cost a new object.
        private const int CacheSlots = 256;
        private static readonly SecondsWait?[] cache = new SecondsWait?[CacheSlots];

        public float Duration { get; } = seconds;

        /// <summary>Part of the launch reset (through the scheduler's): nothing of a launch outlives it.</summary>
        internal static void Reset() => Array.Clear(cache);

        public static SecondsWait Of(float seconds)
        {
            int bits = BitConverter.SingleToInt32Bits(seconds);
            int slot = (int)((uint)(bits * -1640531535) >> 24);   // Fibonacci hash: the top 8 bits
            var cached = cache[slot];
            if (cached != null && BitConverter.SingleToInt32Bits(cached.Duration) == bits) return cached;
            var made = new SecondsWait(seconds);
            cache[slot] = made;
            return made;
        }
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
