namespace Cabline.Platform;

/// <summary>
/// The audio device of the app. Without a device (headless runs, no sound card) a silent one
/// plays every clip for its length in game time, so "is playing" answers as it would with sound.
/// </summary>
public static class Audio
{
    public static IAudioDevice Device { get; set; } = new SilentAudioDevice();

    /// <summary>The game asks for all sound to fade out (a paused run away from the window); the backend fades the device's volume and back.</summary>
    public static bool FadedOut { get; set; }

    /// <summary>
    /// 0 … 1: the volume of the sound effects (every sound that plays once: horn, doors, chimes, brakes)
    /// under the master volume; the train's running sounds (the loops) keep theirs.
    /// </summary>
    public static float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private static float effectsVolume = 1f;

    public static void Reset()
    {
        Device = new SilentAudioDevice();
        FadedOut = false;
        effectsVolume = 1f;
    }
}
