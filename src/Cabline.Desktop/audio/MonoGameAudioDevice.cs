using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cabline.Platform;
using Microsoft.Xna.Framework.Audio;

namespace Cabline.Desktop.Audio;

/// <summary>
/// Plays the game's sound clips through MonoGame: one sound effect per clip (made when the kit is
/// loaded, or on a clip's first play), one instance per play. Finished instances are released as
/// the frames go by. OpenAL keeps each effect's samples, so the clip lets its own go.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly ConditionalWeakTable<SoundClip, SoundEffect> effects = new();
    private readonly List<Voice> voices = new();
    private readonly List<SoundEffect> allEffects = new();
    private float masterVolume = 1f;

    private MonoGameAudioDevice() { }

    /// <summary>
    /// A device if the machine can play sound; otherwise null, with one log line, and the game
    /// goes on with the silent device.
    /// </summary>
    public static MonoGameAudioDevice? TryCreate()
    {
        try
        {
            // The first sound effect is where a missing device shows itself.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            var device = new MonoGameAudioDevice();
            SoundEffect.MasterVolume = 1f;
            return device;
        }
        catch (Exception e)
        {
            Log.Info($"No sound device ({e.GetType().Name}: {e.Message}); the game goes on silent");
            return null;
        }
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            SoundEffect.MasterVolume = masterVolume;
        }
    }

    /// <summary>Sounds started and not yet released.</summary>
    public int ActiveVoices => voices.Count;

    public IVoice Play(SoundClip clip, bool loop, float volume)
    {
        try
        {
            var effect = effects.GetValue(clip, Create);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(float.IsFinite(volume) ? volume : 1f, 0f, 1f);
            instance.Play();
            var voice = new Voice(instance);
            voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (e is InstancePlayLimitException or NoAudioHardwareException or InvalidOperationException or ArgumentException)
        {
            Log.Info($"Sound {clip.Name} could not be played ({e.Message})");
            return Voice.Silent;
        }
    }

    public void Prepare(IReadOnlyList<SoundClip> clips)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var clip in clips)
        {
            try
            {
                effects.GetValue(clip, Create);
            }
            catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or ArgumentException)
            {
                Log.Info($"Sound {clip.Name} could not be made ready ({e.Message}); it is tried again when it plays");
            }
        }
        if (Log.Verbose) Log.Info($"Sounds: {clips.Count} made ready for the device in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
    }

    private SoundEffect Create(SoundClip clip)
    {
        var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();   // 16-bit little-endian PCM, as the effect expects
        if (bytes.Length < 2) bytes = new byte[2];
        var effect = new SoundEffect(bytes, clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
        allEffects.Add(effect);
        // OpenAL holds the samples now; the clip's own go where they can be read again.
        clip.LetSamplesGo();
        return effect;
    }

    /// <summary>Releases the instances of sounds that have ended; called once per frame.</summary>
    public void Sweep()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].IsPlaying) continue;
            voices[i].Release();
            voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices) v.Release();
        voices.Clear();
        foreach (var e in allEffects) e.Dispose();
        allEffects.Clear();
    }

    private sealed class Voice : IVoice
    {
        public static readonly Voice Silent = new(null);

        private SoundEffectInstance? instance;

        public Voice(SoundEffectInstance? instance) => this.instance = instance;

        public bool IsPlaying => instance is { IsDisposed: false } i && i.State == SoundState.Playing;

        public void Stop() => instance?.Stop();

        public void Release()
        {
            if (instance == null) return;
            if (!instance.IsDisposed)
            {
                instance.Stop();
                instance.Dispose();
            }
            instance = null;
        }
    }
}
