namespace Cabline.Kit.Sound;

/// <summary>One resonance of a struck object: frequency, relative level and time constant of its decay.</summary>
internal readonly record struct Mode(double Hz, double Amplitude, double Decay);

/// <summary>
/// Percussive building blocks shared by clatter, coins, door thuds and switch clicks. Each call
/// renders one event into the buffer at a sample position; noise is read by absolute buffer index
/// so that loops can hand in their repeating noise.
/// </summary>
internal static class Strike
{
    /// <summary>A struck body: every mode rings as a decaying sine starting at zero.</summary>
    public static void AddModes(SampleBuffer buffer, int at, float gain, ReadOnlySpan<Mode> modes)
    {
        float[] data = buffer.Data;
        foreach (Mode mode in modes)
        {
            int n = Math.Min(SampleBuffer.ToSamples(mode.Decay * 7), data.Length - at);
            double w = 2 * Math.PI * mode.Hz / SampleBuffer.Rate;
            double fade = Math.Exp(-1.0 / (mode.Decay * SampleBuffer.Rate));
            double level = gain * mode.Amplitude;
            for (int i = Math.Max(0, -at); i < n; i++)
            {
                data[at + i] += (float)(level * Math.Sin(w * i));
                level *= fade;
            }
        }
    }

    /// <summary>A short burst of filtered noise: quick rise, exponential decay.</summary>
    public static void AddNoiseBurst(SampleBuffer buffer, int at, float gain, double attack, double decay, Biquad filter, Func<long, float> noiseAt)
    {
        float[] data = buffer.Data;
        int rise = Math.Max(1, SampleBuffer.ToSamples(attack));
        int n = rise + SampleBuffer.ToSamples(decay * 7);
        double fade = Math.Exp(-1.0 / (decay * SampleBuffer.Rate));
        double level = 1;
        for (int i = 0; i < n; i++)
        {
            int index = at + i;
            if (index >= data.Length) break;
            float x = filter.Process(noiseAt(index));
            double env = i < rise ? Curve.Rise(i / (double)rise) : (level *= fade);
            if (index >= 0) data[index] += (float)(gain * env * x);
        }
    }

    /// <summary>A heavy low knock whose pitch sags as it dies, like a door or coupling hitting home.</summary>
    public static void AddThump(SampleBuffer buffer, int at, float gain, double hz, double decay, double sag = 0.3)
    {
        float[] data = buffer.Data;
        int n = Math.Min(SampleBuffer.ToSamples(decay * 7), data.Length - at);
        double phase = 0;
        for (int i = Math.Max(0, -at); i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double env = Math.Exp(-t / decay);
            double f = hz * (1 - sag + sag * env);
            data[at + i] += (float)(gain * env * Math.Sin(phase) * Curve.Rise(t / 0.002));
            phase += 2 * Math.PI * f / SampleBuffer.Rate;
        }
    }
}
