namespace Cabline.Platform;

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
