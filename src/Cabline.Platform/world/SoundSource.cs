namespace Cabline.Platform;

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
        voice = Audio.Device.Play(Clip, Loop, Loop ? Volume : Volume * Audio.EffectsVolume);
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
