using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>
/// A mono float buffer a sound is mixed into before it becomes 16-bit PCM. Writes past either end are
/// dropped, so tails of hits near the end need no bounds checks at the call site.
/// </summary>
internal sealed class SampleBuffer
{
    public const int Rate = 44100;

    public SampleBuffer(int length)
    {
        Data = new float[Math.Max(1, length)];
    }

    public float[] Data { get; }

    public int Length => Data.Length;

    public static SampleBuffer OfSeconds(double seconds) => new(ToSamples(seconds));

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double ToSeconds(int sample) => sample / (double)Rate;

    public void Add(int index, float value)
    {
        if ((uint)index < (uint)Data.Length) Data[index] += value;
    }

    public void Mix(SampleBuffer source, int offset, float gain)
    {
        for (int i = 0; i < source.Length; i++) Add(offset + i, source.Data[i] * gain);
    }

    public void Filter(Biquad filter)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] = filter.Process(Data[i]);
    }

    public void RemoveDc()
    {
        var blocker = new OnePoleHighPass(12);
        for (int i = 0; i < Data.Length; i++) Data[i] = blocker.Process(Data[i]);
    }

    public void FadeIn(double seconds)
    {
        int n = Math.Min(ToSamples(seconds), Data.Length);
        for (int i = 0; i < n; i++) Data[i] *= (float)Curve.Rise(i / (double)n);
    }

    /// <summary>Fades the end to exactly zero at the last sample.</summary>
    public void FadeOut(double seconds)
    {
        int n = Math.Min(ToSamples(seconds), Data.Length);
        int start = Data.Length - n;
        for (int i = 0; i < n; i++) Data[start + i] *= (float)Curve.Fall((i + 1) / (double)n);
    }

    /// <summary>Repeating echo whose repeats lose their highs, like a reflection off a far wall.</summary>
    public void Echo(double delaySeconds, float feedback, float wet)
    {
        int delay = Math.Max(1, ToSamples(delaySeconds));
        var line = new float[delay];
        var dull = new OnePoleLowPass(3500);
        int pos = 0;
        for (int i = 0; i < Data.Length; i++)
        {
            float delayed = line[pos];
            line[pos] = Data[i] + dull.Process(delayed) * feedback;
            pos = pos + 1 == delay ? 0 : pos + 1;
            Data[i] += delayed * wet;
        }
    }

    public void AddReverb(Reverb reverb, float wet)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] += reverb.Process(Data[i]) * wet;
    }

    public SampleBuffer Slice(int start, int length)
    {
        var slice = new SampleBuffer(length);
        Array.Copy(Data, start, slice.Data, 0, Math.Min(length, Data.Length - start));
        return slice;
    }

    /// <summary>A sound played once: DC removed, edges faded so it starts and ends at silence.</summary>
    public SoundClip ToOneShot(string name, float drive = 1f)
    {
        RemoveDc();
        FadeIn(0.002);
        FadeOut(0.012);
        return new SoundClip(name, Limiter.ToPcm(Data, drive), Rate);
    }

    /// <summary>A sound that repeats; the caller made it periodic, so no fades are applied.</summary>
    public SoundClip ToLoop(string name, float drive = 1f) => new(name, Limiter.ToPcm(Data, drive), Rate, loops: true);
}
