using Cabline.Kit;
using Cabline.Kit.Cache;
using Cabline.Kit.Sound;
using Cabline.Platform;

namespace Cabline.Tests.Kit;

/// <summary>
/// Sounds read from the kit cache may let their samples go once a sound device holds them: they
/// read back what was made from the file, a clip made in memory keeps its own, and a clip whose
/// file changed since turns silent with a log line, never into other sound.
/// </summary>
[Collection("Global state")]
public sealed class CachedClipsTests : IDisposable
{
    private readonly TempKitCache folder = new("clips");

    public CachedClipsTests() => LaunchReset.Fresh();

    public void Dispose() => folder.Dispose();

    private static SoundKit Made => TempKitCache.Sounds;

    private KitCache Written() => folder.WithSounds();

    [Fact]
    public void A_cached_clip_lets_its_samples_go_and_reads_back_the_ones_made()
    {
        var read = Written().ReadSounds(1);
        Assert.NotNull(read);
        foreach (var (a, b) in Made.All.Zip(read.All))
        {
            Assert.True(b.LetSamplesGo(), b.Name);
            Assert.False(b.HoldsSamples, b.Name);
            Assert.Equal((a.SampleCount, a.Length), (b.SampleCount, b.Length));   // what plays for how long is known without them
            Assert.Equal(a.Samples, b.Samples);
            Assert.True(b.HoldsSamples, $"{b.Name} keeps what it read again");
        }
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Kit cache:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_clip_made_in_memory_keeps_its_samples()
    {
        var clip = Made.Get("set");
        Assert.False(clip.LetSamplesGo());
        Assert.True(clip.HoldsSamples);
    }

    public enum Change { SampleFlipped, Truncated, ReplacedUnderAnotherKey, Deleted }

    [Theory]
    [InlineData(Change.SampleFlipped, false)]
    [InlineData(Change.Truncated, false)]
    [InlineData(Change.ReplacedUnderAnotherKey, true)]
    [InlineData(Change.Deleted, true)]
    public void A_clip_read_again_after_its_file_changed_is_the_one_made_or_silent_and_logged(Change change, bool fileHeldStillReads)
    {
        var cache = Written();
        var read = cache.ReadSounds(1);
        Assert.NotNull(read);
        var clips = read.All;
        foreach (var clip in clips) clip.LetSamplesGo();

        string path = cache.Store.PathOf("sounds");
        byte[] file = File.ReadAllBytes(path);
        switch (change)
        {
            case Change.SampleFlipped:
                // Written in place, so the file the game holds open changes too; the samples fill nearly all of it.
                file[file.Length - 1000] ^= 0x40;
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write)) f.Write(file);
                break;
            case Change.Truncated:
                using (var f = new FileStream(path, FileMode.Open, FileAccess.Write)) f.SetLength(file.Length / 3);
                break;
            case Change.ReplacedUnderAnotherKey:
                cache.Store.Write("sounds", "another build", w => w.Write(file));
                break;
            case Change.Deleted:
                File.Delete(path);
                break;
        }

        int silent = 0;
        foreach (var (a, b) in Made.All.Zip(clips))
        {
            var again = b.Samples;
            if (again.All(s => s == 0) && a.Samples.Any(s => s != 0)) silent++;
            else Assert.True(a.Samples.AsSpan().SequenceEqual(again), $"{b.Name} plays something it never was after the file was {change}");
        }
        if (fileHeldStillReads) Assert.Equal(0, silent);
        else
        {
            Assert.True(change == Change.SampleFlipped ? silent == 1 : silent > 0, $"{silent} of {clips.Count} clips silent");
            Assert.Contains(Log.Lines, l => l.Contains("it is silent from now on", StringComparison.Ordinal));
        }
    }

    /// <summary>A device that keeps its own copy of what it prepares, as OpenAL does.</summary>
    private sealed class CopyingDevice : IAudioDevice
    {
        public readonly Dictionary<string, short[]> Held = new();

        public float MasterVolume { get; set; } = 1f;

        public IVoice Play(SoundClip clip, bool loop, float volume) => new SilentAudioDevice().Play(clip, loop, volume);

        public void Prepare(IReadOnlyList<SoundClip> clips)
        {
            foreach (var clip in clips)
            {
                Held[clip.Name] = clip.Samples.ToArray();
                clip.LetSamplesGo();
            }
        }
    }

    [Fact]
    public void Loading_the_kit_hands_every_sound_to_the_device_before_play()
    {
        var cache = Written();
        var device = new CopyingDevice();
        Audio.Device = device;
        foreach (var _ in GameKit.Generate(cache)) { }

        Assert.Equal(SoundKit.Names.Order(StringComparer.Ordinal), device.Held.Keys.Order(StringComparer.Ordinal));
        foreach (var clip in GameKit.Sounds.All)
        {
            Assert.False(clip.HoldsSamples, $"{clip.Name} is held twice");
            Assert.Equal(Made.Get(clip.Name).Samples, device.Held[clip.Name]);
        }

        // A later launch in the same process has a new device: it gets the sounds too.
        var next = new CopyingDevice();
        Audio.Device = next;
        foreach (var _ in GameKit.Generate(cache)) { }
        Assert.Equal(Made.Get("engine1").Samples, next.Held["engine1"]);
    }
}
