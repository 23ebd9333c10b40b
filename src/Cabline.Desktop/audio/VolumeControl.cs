using Cabline.Platform;
using PlatformAudio = Cabline.Platform.Audio;

namespace Cabline.Desktop.Audio;

/// <summary>
/// The player's volumes and mute: the values in force are the settings (the game's settings screen
/// changes them there), this applies them to the audio device; M toggles mute. What the player
/// changes is kept in the game's state file, never in the player's settings file. A volume the game
/// sets on the device while not muted becomes the remembered volume. When the game asks for the
/// sound to fade out (<see cref="PlatformAudio.FadedOut"/>) the device's volume slides to silence
/// over <see cref="FadeSeconds"/> and back up when it asks no more; the fade is never remembered.
/// </summary>
public sealed class VolumeControl
{
    private readonly GameSettings settings;
    public const float FadeSeconds = 0.5f;

    private float volume;
    private float fade = 1f;
    // What this control last put on the device: a different value there was set by the game.
    private float applied;

    public VolumeControl(GameSettings settings)
    {
        this.settings = settings;
        volume = ReadVolume("volume") ?? 1f;
        Muted = settings.GetBool("muted");
        Apply();
    }

    public bool Muted { get; private set; }

    public float Volume => volume;

    public void ToggleMute()
    {
        Muted = !Muted;
        Apply();
        PlayerState.Set("muted", Muted);
        Log.Info(Muted ? "Sound muted" : "Sound unmuted");
    }

    /// <summary>How far the fade has come: 1 full sound, 0 faded out.</summary>
    public float Fade => fade;

    /// <summary>Follows the settings in force, notices a volume the game set on the device and moves the fade on; called once per frame.</summary>
    public void Track()
    {
        float device = PlatformAudio.Device.MasterVolume;
        if (!Muted && fade >= 1f && Math.Abs(device - applied) >= 1e-4f)
        {
            volume = Math.Clamp(device, 0f, 1f);
            PlayerState.Set("volume", (double)volume);
        }
        else FollowSettings();
        PlatformAudio.EffectsVolume = ReadVolume("effectsVolume") ?? 1f;
        float step = 1f / (FadeSeconds * FrameClock.FramesPerSecond);
        fade = PlatformAudio.FadedOut ? Math.Max(0f, fade - step) : Math.Min(1f, fade + step);
        Apply();
    }

    /// <summary>A volume or mute changed in the game (the settings screen) is heard at once.</summary>
    private void FollowSettings()
    {
        if (ReadVolume("volume") is { } v && Math.Abs(v - volume) >= 1e-6f) volume = v;
        bool muted = settings.GetBool("muted");
        if (muted == Muted) return;
        Muted = muted;
        Log.Info(Muted ? "Sound muted" : "Sound unmuted");
    }

    private float? ReadVolume(string key)
    {
        double v = settings.GetDouble(key);
        return double.IsFinite(v) ? (float)Math.Clamp(v, 0, 1) : null;
    }

    private void Apply()
    {
        applied = Muted ? 0f : volume * fade;
        if (PlatformAudio.Device.MasterVolume != applied) PlatformAudio.Device.MasterVolume = applied;
    }
}
