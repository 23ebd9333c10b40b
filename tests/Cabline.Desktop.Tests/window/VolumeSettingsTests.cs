using Cabline.Desktop.Audio;
using Cabline.Platform;
using Cabline.Tests;
using PlatformAudio = Cabline.Platform.Audio;

namespace Cabline.Desktop.Tests.Window;

/// <summary>
/// The volumes and mute the settings screen changes are heard at once: the sound device follows the
/// settings in force in the next frame, and the effects volume scales every sound that plays once
/// while the train's running loops keep theirs.
/// </summary>
[Collection("Global state")]
public sealed class VolumeSettingsTests
{
    public VolumeSettingsTests() => LaunchReset.Fresh();

    /// <summary>A device that remembers the volume each play was started with.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<(string clip, float volume)> Plays = new();

        public float MasterVolume { get; set; } = 1f;

        public IVoice Play(SoundClip clip, bool loop, float volume)
        {
            Plays.Add((clip.Name, volume));
            return new SilentAudioDevice().Play(clip, loop, volume);
        }
    }

    [Fact]
    public void A_volume_or_mute_set_in_the_game_reaches_the_device_in_the_next_frame()
    {
        var volume = new VolumeControl(AppSettings.Current);
        Assert.Equal(0.8f, PlatformAudio.Device.MasterVolume, 3);

        PlayerState.Set("volume", 0.3);
        volume.Track();
        Assert.Equal(0.3f, PlatformAudio.Device.MasterVolume, 3);

        PlayerState.Set("muted", true);
        volume.Track();
        Assert.True(volume.Muted);
        Assert.Equal(0f, PlatformAudio.Device.MasterVolume);

        volume.ToggleMute();   // M: back on, at the volume in force, and remembered as the game's own
        Assert.Equal(0.3f, PlatformAudio.Device.MasterVolume, 3);
        Assert.False(AppSettings.Current.GetBool("muted"));
    }

    [Fact]
    public void The_effects_volume_scales_sounds_that_play_once_and_leaves_the_loops()
    {
        var device = new RecordingDevice();
        PlatformAudio.Device = device;
        var volume = new VolumeControl(AppSettings.Current);
        PlayerState.Set("effectsVolume", 0.25);
        volume.Track();

        var o = new SceneObject("sounds");
        var horn = o.AddComponent<SoundSource>();
        horn.Clip = new SoundClip("horn", new short[100], 1000, false);
        horn.Volume = 0.8f;
        var engine = o.AddComponent<SoundSource>();
        engine.Clip = new SoundClip("engine", new short[100], 1000, true);
        engine.Loop = true;
        engine.Volume = 0.8f;
        horn.Play();
        engine.Play();

        Assert.Equal(("horn", 0.2f), (device.Plays[0].clip, MathF.Round(device.Plays[0].volume, 4)));
        Assert.Equal(("engine", 0.8f), (device.Plays[1].clip, MathF.Round(device.Plays[1].volume, 4)));
    }
}
