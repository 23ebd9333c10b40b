namespace Cabline.Platform;

/// <summary>What plays sound: the backend's device, or a silent one that keeps time.</summary>
public interface IAudioDevice
{
    IVoice Play(SoundClip clip, bool loop, float volume);

    /// <summary>
    /// Makes the clips ready to play ahead of their first play (called once the kit is loaded, before
    /// play), so a first play does no more work than any other. A device that keeps its own copy of
    /// the samples lets the clips' go.
    /// </summary>
    void Prepare(IReadOnlyList<SoundClip> clips) { }

    /// <summary>0 … 1 for everything; 0 mutes.</summary>
    float MasterVolume { get; set; }
}
