using Cabline.Desktop.Audio;
using Cabline.Platform;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Audio;

/// <summary>
/// OpenAL keeps a copy of each sound it is given, so a clip made ready for the device lets its own
/// samples go when it can read them again, and still plays, without reading them back first.
/// </summary>
[Collection("Global state")]
public sealed class SoundDeviceSamplesTests
{
    public SoundDeviceSamplesTests() => LaunchReset.Fresh();

    /// <summary>Samples that can be read again, counting how often they are.</summary>
    private sealed class CountingSource(short[] samples) : ISampleSource
    {
        public int Loads;

        public bool TryLoad(Span<short> into)
        {
            Loads++;
            samples.CopyTo(into);
            return true;
        }
    }

    private static short[] Tone(int n) => Enumerable.Range(0, n).Select(i => (short)(Math.Sin(i * 0.06) * 12000)).ToArray();

    [SkippableFact]
    public void A_clip_made_ready_lets_its_samples_go_and_still_plays_without_reading_them_again()
    {
        // Machines without a sound card (CI) still get OpenAL's device that plays into nothing, as the
        // game's own window runs do; set in the process's native environment, where OpenAL reads it.
        if (OperatingSystem.IsLinux()) setenv("ALSOFT_DRIVERS", "null", 0);
        using var device = MonoGameAudioDevice.TryCreate();
        Skip.If(device == null, "no OpenAL device on this machine");
        var samples = Tone(22050);
        var source = new CountingSource(samples);
        var cached = new SoundClip("cached", samples.ToArray(), 22050, false, source);
        var inMemory = new SoundClip("made", Tone(4410), 22050);

        device.Prepare(new[] { cached, inMemory });
        Assert.False(cached.HoldsSamples, "the device holds them: the clip's copy goes");
        Assert.True(inMemory.HoldsSamples, "a clip with nowhere to read them again keeps its own");

        var voice = device.Play(cached, loop: false, volume: 1f);
        var again = device.Play(inMemory, loop: true, volume: 1f);
        Assert.True(voice.IsPlaying);
        Assert.True(again.IsPlaying);
        Assert.Equal(0, source.Loads);
        Assert.Equal(1f, cached.Length, 3);   // its length is known without its samples
        Assert.Equal(samples, cached.Samples);   // whoever still asks gets them back
        Assert.Equal(1, source.Loads);
        voice.Stop();
        again.Stop();
    }

#pragma warning disable SYSLIB1054 // LibraryImport would need unsafe code for this one call
    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
#pragma warning restore SYSLIB1054
}
