namespace Cabline.Platform;

/// <summary>
/// The game clock: every frame is exactly 1/60 s of game time, in the window and in headless runs,
/// so the simulation plays the same on every machine.
/// </summary>
public static class FrameClock
{
    public const int FramesPerSecond = 60;
    public const float DeltaTime = 1f / FramesPerSecond;

    /// <summary>Frames begun since start.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>Game time in seconds at the start of the current frame.</summary>
    public static float Time => (float)TimeExact;

    /// <summary>The same in double precision (frame count / 60), free of accumulated rounding.</summary>
    public static double TimeExact => FrameCount / (double)FramesPerSecond;

    internal static void BeginFrame() => FrameCount++;

    public static void Reset() => FrameCount = 0;
}
