namespace Cabline.Platform;

/// <summary>What plays sound: the backend's device, or a silent one that keeps time.</summary>
public interface IAudioDevice
{
    IVoice Play(SoundClip clip, bool loop, float volume);

    /// <summary>0 … 1 for everything; 0 mutes.</summary>
    float MasterVolume { get; set; }
}
