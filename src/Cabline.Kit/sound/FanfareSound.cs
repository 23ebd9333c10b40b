using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>Mission complete: a quick rising C major arpeggio on brass that lands on a held chord with bells.</summary>
internal static class FanfareSound
{
    private static readonly double[] sawSpectrum = HarmonicOscillator.Blend(90, sawShare: 1, pulseWidth: 0.5);

    public static SoundClip MissionComplete(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(2.0);
        double[] arpeggio = { 523.25, 659.25, 783.99, 1046.5 };
        for (int i = 0; i < arpeggio.Length; i++) AddBrass(buffer, rng, 0.1 * i, arpeggio[i], 0.13, 0.42f);
        const double chordAt = 0.42;
        foreach (double hz in arpeggio) AddBrass(buffer, rng, chordAt, hz, 1.05, 0.22f);
        AddBrass(buffer, rng, chordAt, 130.81, 1.05, 0.14f);
        Chimes.Bell(buffer, chordAt, 2093.0, 0.12f, 0.5);
        Chimes.Bell(buffer, chordAt + 0.08, 2637.0, 0.1f, 0.45);
        Chimes.Bell(buffer, chordAt + 0.16, 3136.0, 0.09f, 0.4);
        buffer.AddReverb(new Reverb(size: 1.1, feedback: 0.8f, damping: 0.3f), 0.3f);
        buffer.FadeOut(0.2);
        return buffer.ToOneShot(name, 1.2f);
    }

    /// <summary>A brass note: two slightly detuned band-limited saws behind a low pass that opens with the attack ("blat") and closes a little.</summary>
    private static void AddBrass(SampleBuffer buffer, Random rng, double start, double hz, double hold, float gain)
    {
        var envelope = new Adsr(0.018, 0.12, 0.75, 0.22);
        var a = new HarmonicOscillator(sawSpectrum, rng.NextDouble(), 12000);
        var b = new HarmonicOscillator(sawSpectrum, rng.NextDouble(), 12000);
        var tone = new Biquad();
        double cents = Math.Pow(2, 5 / 1200.0);
        int at = SampleBuffer.ToSamples(start);
        int n = SampleBuffer.ToSamples(hold + envelope.Release);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double level = envelope.Level(t, hold);
            if (i % 16 == 0)
            {
                double opening = Math.Exp(-t / 0.15);
                tone.SetLowPass(Math.Min(hz * (2 + 6 * opening) * (0.4 + 0.6 * level), 16000), 1.1);
            }
            // A small upward scoop into the note, as a player's lips settle.
            double f = hz * (1 - 0.01 * Math.Exp(-t / 0.02));
            float s = a.Next(f * cents) + b.Next(f / cents);
            buffer.Add(at + i, (float)(tone.Process(s) * level * gain));
        }
    }
}
