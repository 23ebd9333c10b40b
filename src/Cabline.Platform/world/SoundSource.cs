namespace Cabline.Platform;

/// <summary>One sound being played by the audio device.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    void Stop();
}

/// <summary>What plays sound: the backend's device, or a silent one that keeps time.</summary>
public interface IAudioDevice
{
    IVoice Play(SoundClip clip, bool loop, float volume);

    /// <summary>0 … 1 for everything; 0 mutes.</summary>
    float MasterVolume { get; set; }
}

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

public sealed class SilentAudioDevice : IAudioDevice
{
    public float MasterVolume { get; set; } = 1f;

    /// <summary>How many of the newest clip starts <see cref="Played"/> keeps: the brakes alone start
    /// tens of thousands of clips an hour.</summary>
    public const int KeptPlays = 5_000;

    private readonly RecentList<string> played = new(KeptPlays);

    /// <summary>The clips started so far (the newest <see cref="KeptPlays"/>), oldest first, for tests.</summary>
    public IReadOnlyList<string> Played => played;

    public IVoice Play(SoundClip clip, bool loop, float volume)
    {
        played.Add(clip.Name);
        return new SilentVoice(clip.Length, loop);
    }

    private sealed class SilentVoice(float length, bool loop) : IVoice
    {
        private readonly double endsAt = FrameClock.TimeExact + length;
        private bool stopped;

        public bool IsPlaying => !stopped && (loop || FrameClock.TimeExact < endsAt);

        public void Stop() => stopped = true;
    }
}

/// <summary>A sound on an object: play, stop, and whether it is playing.</summary>
public sealed class SoundSource : Component
{
    private IVoice? voice;

    public SoundClip? Clip;
    public bool Loop;
    public float Volume = 1f;

    public bool IsPlaying => voice?.IsPlaying == true;

    /// <summary>Plays the clip from its start (stopping this source's previous play).</summary>
    public void Play()
    {
        if (Clip == null) return;
        voice?.Stop();
        voice = Audio.Device.Play(Clip, Loop, Volume);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected override void OnCopied(Component original) => voice = null;
}
