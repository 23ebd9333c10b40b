/*
 * Runs VolumeControl frame by frame against the shared audio device and settings. Constructing it
 * applies the stored volume; each Track call then moves the device's volume along a fade, or
 * stores a volume the game has set on the device. The tests check both the device and the
 * settings, since a fade must change only the first.
 */
using Cabline.Desktop.Audio;
using Cabline.Desktop.Backend;
using Cabline.Platform;
using Cabline.Tests;
using PlatformAudio = Cabline.Platform.Audio;

namespace Cabline.Desktop.Tests.Window;

/// <summary>The sound fades out while the game asks for it and comes back; the fade is never taken for the player's volume.</summary>
[Collection("Global state")]
public sealed class VolumeFadeTests
{
    public VolumeFadeTests() => LaunchReset.Fresh();

    private static void Frames(VolumeControl volume, int n)
    {
        for (int i = 0; i < n; i++) volume.Track();
    }

    [Fact]
    public void A_fade_slides_to_silence_and_back_and_the_remembered_volume_stays()
    {
        var settings = AppSettings.Current;
        settings.Set("volume", 0.8);
        var volume = new VolumeControl(settings);
        Assert.Equal(0.8f, PlatformAudio.Device.MasterVolume, 3);

        PlatformAudio.FadedOut = true;
        // The cast drops any fraction, so the later counts add one frame: a fade of 45 frames
        // gives 22, and 22 + 23 reaches its end.
        int half = (int)(VolumeControl.FadeSeconds * FrameClock.FramesPerSecond / 2);
        Frames(volume, half);
        Assert.InRange(PlatformAudio.Device.MasterVolume, 0.3f, 0.5f);       // sliding, not cut
        Frames(volume, half + 1);
        Assert.Equal(0f, PlatformAudio.Device.MasterVolume);

        PlatformAudio.FadedOut = false;
        Frames(volume, 2 * half + 1);
        Assert.Equal(0.8f, PlatformAudio.Device.MasterVolume, 3);
        Assert.Equal(0.8, settings.GetDouble("volume"), 3);
    }

    [Fact]
    public void A_volume_the_game_sets_is_remembered_and_mute_stays_silent_through_a_fade()
    {
        var settings = AppSettings.Current;
        var volume = new VolumeControl(settings);
        PlatformAudio.Device.MasterVolume = 0.5f;
        volume.Track();
        Assert.Equal(0.5, settings.GetDouble("volume"), 3);

        // Mute is set before the second control is built, so it starts silent. The stored 0.5 must
        // survive, or unmuting would have no volume to return to.
        settings.Set("muted", true);
        var muted = new VolumeControl(settings);
        PlatformAudio.FadedOut = true;
        Frames(muted, 10);
        PlatformAudio.FadedOut = false;
        Frames(muted, 60);
        Assert.Equal(0f, PlatformAudio.Device.MasterVolume);
        Assert.Equal(0.5, settings.GetDouble("volume"), 3);
    }
}
