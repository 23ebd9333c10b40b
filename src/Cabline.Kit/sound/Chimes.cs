namespace Cabline.Kit.Sound;

/// <summary>Signal tones for doors and fanfares: electronic chime, struck bell and warning buzzer.</summary>
internal static class Chimes
{
    /// <summary>A soft electronic chime: a sine with a touch of octave and twelfth, gently attacked.</summary>
    public static void Electronic(SampleBuffer buffer, double start, double hz, double hold, float gain)
    {
        var envelope = new Adsr(0.008, 0.08, 0.6, 0.25);
        var tone = new Oscillator();
        var octave = new Oscillator();
        var twelfth = new Oscillator();
        int at = SampleBuffer.ToSamples(start);
        int n = SampleBuffer.ToSamples(hold + envelope.Release);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double s = tone.Sine(hz) + 0.25 * octave.Sine(2 * hz) * Math.Exp(-t / 0.1) + 0.08 * twelfth.Sine(3 * hz);
            buffer.Add(at + i, (float)(s * envelope.Level(t, hold) * gain));
        }
    }

    /// <summary>A struck bell: hum, prime, tierce and upper partials, the high ones dying first.</summary>
    public static void Bell(SampleBuffer buffer, double start, double hz, float gain, double ring = 0.5)
    {
        Span<Mode> modes = stackalloc Mode[]
        {
            new(hz * 0.5, 0.35, ring * 1.3),
            new(hz, 1.0, ring),
            new(hz * 1.19, 0.35, ring * 0.7),
            new(hz * 1.5, 0.25, ring * 0.55),
            new(hz * 2.0, 0.4, ring * 0.45),
            new(hz * 2.74, 0.18, ring * 0.25),
            new(hz * 3.76, 0.1, ring * 0.15),
        };
        // Strike modes start at zero, but a bell is hit with a soft mallet: a 2 ms rise keeps it round.
        var temp = new SampleBuffer(SampleBuffer.ToSamples(ring * 1.3 * 7));
        Strike.AddModes(temp, 0, gain, modes);
        int rise = SampleBuffer.ToSamples(0.002);
        for (int i = 0; i < rise; i++) temp.Data[i] *= (float)Curve.Rise(i / (double)rise);
        buffer.Mix(temp, SampleBuffer.ToSamples(start), 1f);
    }

    /// <summary>A door warning buzzer: a soft-edged square through a small speaker.</summary>
    public static void Buzzer(SampleBuffer buffer, double start, double hz, double hold, float gain)
    {
        var envelope = new Adsr(0.006, 0.02, 0.9, 0.02);
        var osc = new Oscillator();
        var speaker = Biquad.BandPass(hz * 2, 0.9);
        var tone = Biquad.LowPass(2600, 0.7);
        int at = SampleBuffer.ToSamples(start);
        int n = SampleBuffer.ToSamples(hold + envelope.Release + 0.01);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            float s = osc.Square(hz);
            float shaped = tone.Process(s) * 0.6f + speaker.Process(s) * 0.5f;
            buffer.Add(at + i, (float)(shaped * envelope.Level(t, hold) * gain));
        }
    }
}
