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

    public static void Reset()
    {
        Device = new SilentAudioDevice();
        FadedOut = false;
    }
}
