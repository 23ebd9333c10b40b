using Cabline.Desktop.Backend;
using Cabline.Platform;
using PlatformAudio = Cabline.Platform.Audio;

namespace Cabline.Desktop.Audio;

/// <summary>
/// The player's volume and mute: read from the settings at start, applied to the audio device,
/// M toggles mute, and both are remembered in the player's settings file when they change.
/// A volume the game sets on the device while not muted becomes the remembered volume. When the
/// game asks for the sound to fade out (<see cref="PlatformAudio.FadedOut"/>) the device's volume
/// slides to silence over <see cref="FadeSeconds"/> and back up when it asks no more; the fade is
/// never remembered.
/// </summary>
public sealed class VolumeControl
{
    private readonly GameSettings settings;
    private readonly DeferredSave save;
    public const float FadeSeconds = 0.5f;

    private float volume;
    private float fade = 1f;
    // What this control last put on the device: a different value there was set by the game.
    private float applied;

    public VolumeControl(GameSettings settings, DeferredSave save)
    {
        this.settings = settings;
        this.save = save;
        double v = settings.GetDouble("volume");
        volume = double.IsFinite(v) ? (float)Math.Clamp(v, 0, 1) : 1f;
        Muted = settings.GetBool("muted");
        Apply();
    }

    public bool Muted { get; private set; }

    public float Volume => volume;

    public void ToggleMute()
    {
        Muted = !Muted;
        Apply();
        settings.Set("muted", Muted);
        settings.SaveUser();
        Log.Info(Muted ? "Sound muted" : "Sound unmuted");
    }

    /// <summary>How far the fade has come: 1 full sound, 0 faded out.</summary>
    public float Fade => fade;

    /// <summary>Notices a volume the game set on the device and moves the fade on; called once per frame.</summary>
    public void Track()
    {
        float device = PlatformAudio.Device.MasterVolume;
        if (!Muted && fade >= 1f && Math.Abs(device - applied) >= 1e-4f)
        {
            volume = Math.Clamp(device, 0f, 1f);
            settings.Set("volume", (double)volume);
            save.Changed();
        }
        float step = 1f / (FadeSeconds * FrameClock.FramesPerSecond);
        fade = PlatformAudio.FadedOut ? Math.Max(0f, fade - step) : Math.Min(1f, fade + step);
        Apply();
    }

    private void Apply()
    {
        applied = Muted ? 0f : volume * fade;
        if (PlatformAudio.Device.MasterVolume != applied) PlatformAudio.Device.MasterVolume = applied;
    }
}
