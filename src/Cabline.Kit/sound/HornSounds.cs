using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>The three trains' horns: each a different instrument so players can tell them apart.</summary>
internal static class HornSounds
{
    /// <summary>How one horn voice sounds: wave blend, highest harmonic, and how the note blooms into tune.</summary>
    private readonly record struct Timbre(double SawShare, double PulseWidth, double Bloom, double BloomTime, double Attack, double Release, double Ceiling);

    /// <summary>Train 1: a modern electric two-tone horn, high note then low note.</summary>
    public static SoundClip Electric(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(1.55);
        var timbre = new Timbre(SawShare: 0.25, PulseWidth: 0.45, Bloom: 0.012, BloomTime: 0.03, Attack: 0.025, Release: 0.07, Ceiling: 7000);
        AddNote(buffer, rng, 0.00, 0.62, 587.3, 0.5f, timbre);
        AddNote(buffer, rng, 0.60, 0.70, 493.9, 0.5f, timbre);
        buffer.Filter(Biquad.Peak(1800, 1.0, 5));
        buffer.Filter(Biquad.LowPass(3800, 0.8));
        AddBreath(buffer, rng, 0.05f, 3000);
        buffer.Echo(0.16, 0.2f, 0.22f);
        buffer.FadeOut(0.08);
        return buffer.ToOneShot(name, 1.15f);
    }

    /// <summary>Train 2: a deep five-chime diesel air horn chord; each chime speaks a moment after the last.</summary>
    public static SoundClip DieselChord(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(1.75);
        var timbre = new Timbre(SawShare: 0.8, PulseWidth: 0.5, Bloom: 0.06, BloomTime: 0.08, Attack: 0.06, Release: 0.16, Ceiling: 4500);
        double[] chord = { 185.0, 233.1, 277.2, 311.1, 370.0 };
        for (int i = 0; i < chord.Length; i++)
        {
            double detune = 1 + (rng.NextDouble() - 0.5) * 0.006;
            AddNote(buffer, rng, 0.012 * i, 1.3 - 0.012 * i, chord[i] * detune, 0.3f, timbre);
        }
        buffer.Filter(Biquad.Peak(650, 0.9, 4));
        buffer.Filter(Biquad.LowPass(2300, 0.7));
        AddBreath(buffer, rng, 0.04f, 1200);
        buffer.Echo(0.21, 0.25f, 0.25f);
        buffer.FadeOut(0.1);
        return buffer.ToOneShot(name, 1.2f);
    }

    /// <summary>Train 3: a bright high-speed train horn, two quick blasts of a high major third.</summary>
    public static SoundClip HighSpeed(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(1.5);
        var timbre = new Timbre(SawShare: 0.15, PulseWidth: 0.32, Bloom: 0.02, BloomTime: 0.025, Attack: 0.018, Release: 0.06, Ceiling: 11000);
        foreach ((double start, double hold) in new[] { (0.0, 0.42), (0.55, 0.68) })
        {
            AddNote(buffer, rng, start, hold, 740.0, 0.45f, timbre);
            AddNote(buffer, rng, start + 0.004, hold, 932.3, 0.4f, timbre);
        }
        buffer.Filter(Biquad.Peak(2600, 1.2, 4));
        buffer.Filter(Biquad.LowPass(6500, 0.7));
        AddBreath(buffer, rng, 0.03f, 5000);
        buffer.Echo(0.13, 0.18f, 0.2f);
        buffer.FadeOut(0.08);
        return buffer.ToOneShot(name, 1.15f);
    }

    /// <summary>
    /// One horn note: starts a little flat and rises into tune as the air column fills (the "bloom"),
    /// with a faint vibrato from the diaphragm.
    /// </summary>
    private static void AddNote(SampleBuffer buffer, Random rng, double start, double hold, double hz, float gain, Timbre timbre)
    {
        var osc = new HarmonicOscillator(HarmonicOscillator.Blend(40, timbre.SawShare, timbre.PulseWidth), rng.NextDouble(), timbre.Ceiling);
        var envelope = new Adsr(timbre.Attack, 0.12, 0.85, timbre.Release);
        double vibratoRate = 5.2 + rng.NextDouble();
        int at = SampleBuffer.ToSamples(start);
        int n = SampleBuffer.ToSamples(hold + timbre.Release);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double bloom = 1 - timbre.Bloom * Math.Exp(-t / timbre.BloomTime);
            double f = hz * bloom * (1 + 0.0025 * Math.Sin(2 * Math.PI * vibratoRate * t));
            buffer.Add(at + i, (float)(osc.Next(f) * envelope.Level(t, hold) * gain));
        }
    }

    /// <summary>Air rushing through the horn, following the loudness of what is already there.</summary>
    private static void AddBreath(SampleBuffer buffer, Random rng, float gain, double centreHz)
    {
        var noise = new NoiseSource(rng);
        var band = Biquad.BandPass(centreHz, 0.8);
        var follower = new OnePoleLowPass(20);
        float norm = NoiseLevel.AfterBandPass(centreHz, 0.8);
        for (int i = 0; i < buffer.Length; i++)
        {
            float level = follower.Process(Math.Abs(buffer.Data[i]));
            buffer.Data[i] += band.Process(noise.White()) * norm * level * gain;
        }
    }
}
