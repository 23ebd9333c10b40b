namespace Cabline.Platform;

/// <summary>One sound being played by the audio device.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    void Stop();
}
