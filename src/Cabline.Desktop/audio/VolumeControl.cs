using Cabline.Desktop.Backend;
using Cabline.Platform;
using PlatformAudio = Cabline.Platform.Audio;

namespace Cabline.Desktop.Audio;

/// <summary>
/// The player's volume and mute: read from the settings at start, applied to the audio device,
/// M toggles mute, and both are remembered in the player's settings file when they change.
/// A volume the game sets on the device while not muted becomes the remembered volume.
/// </summary>
internal sealed class VolumeControl
{
    private readonly GameSettings settings;
    private readonly DeferredSave save;
    private float volume;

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

    /// <summary>Notices a volume the game set on the device; called once per frame.</summary>
    public void Track()
    {
        float device = PlatformAudio.Device.MasterVolume;
        if (Muted)
        {
            if (device != 0f) PlatformAudio.Device.MasterVolume = 0f;
            return;
        }
        if (Math.Abs(device - volume) < 1e-4f) return;
        volume = Math.Clamp(device, 0f, 1f);
        settings.Set("volume", (double)volume);
        save.Changed();
    }

    private void Apply() => PlatformAudio.Device.MasterVolume = Muted ? 0f : volume;
}
