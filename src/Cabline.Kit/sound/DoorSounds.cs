/*
 * Renders 1.5 s one-shot clips of a door opening or closing, with a chime chosen by train number.
 * Open and Close each lay hiss, slide, thud and chime into one buffer at fixed times, then hand it
 * to Finish for the shared reverb, fade and output level. Opening releases air first and chimes
 * over the moving door; closing starts its warning first, then slides, thuds and hisses. The start
 * times are absolute seconds, so moving one part means checking its neighbours.
 */
using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>
/// Doors opening and closing, per train: each train has its own chime (modern electronic tones,
/// an older buzzer and bell, a high-speed bell chime) over the same kind of pneumatic door gear.
/// </summary>
internal static class DoorSounds
{
    private const double Seconds = 1.5;

    /// <param name="train">1, 2 or 3.</param>
    public static SoundClip Open(string name, int train, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(Seconds);
        var noise = new NoiseSource(rng);
        AddHiss(buffer, noise, 0.0, 0.55, train == 3 ? 5200 : 4200, 0.5f);
        AddSlide(buffer, rng, noise, 0.12, 0.7, 0.35f);
        // The slide runs from 0.12 to 0.82 s, so the leaf reaches its stop just before this thud
        // at 0.84 s.
        AddThud(buffer, noise, 0.84, 0.35f);
        switch (train)
        {
            case 1:
                Chimes.Electronic(buffer, 0.3, 659.3, 0.22, 0.35f);
                Chimes.Electronic(buffer, 0.55, 880.0, 0.35, 0.35f);
                break;
            case 2:
                Chimes.Bell(buffer, 0.35, 1174.7, 0.45f, 0.45);
                break;
            // Any train number other than 1 or 2 lands here, as there is no range check; Close
            // chooses its chime the same way.
            default:
                Chimes.Bell(buffer, 0.3, 1046.5, 0.3f, 0.35);
                Chimes.Bell(buffer, 0.42, 1318.5, 0.3f, 0.35);
                Chimes.Bell(buffer, 0.54, 1568.0, 0.32f, 0.45);
                break;
        }
        return Finish(name, buffer);
    }

    /// <param name="train">1, 2 or 3.</param>
    public static SoundClip Close(string name, int train, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(Seconds);
        var noise = new NoiseSource(rng);
        switch (train)
        {
            case 1:
                Chimes.Electronic(buffer, 0.02, 880.0, 0.13, 0.35f);
                Chimes.Electronic(buffer, 0.24, 740.0, 0.13, 0.35f);
                Chimes.Electronic(buffer, 0.46, 587.3, 0.2, 0.35f);
                break;
            case 2:
                // Beeps start at 0.03, 0.26 and 0.49 s. Each lasts 0.17 s with its release and
                // padding, so the last ends at 0.66 s, before the door moves at 0.72 s.
                for (int beep = 0; beep < 3; beep++) Chimes.Buzzer(buffer, 0.03 + beep * 0.23, 920, 0.14, 0.3f);
                break;
            default:
                Chimes.Bell(buffer, 0.02, 784.0, 0.35f, 0.4);
                Chimes.Bell(buffer, 0.3, 659.3, 0.35f, 0.5);
                break;
        }
        AddSlide(buffer, rng, noise, 0.72, 0.32, 0.35f);
        // The thud falls 20 ms before the slide ends at 1.04 s, and is louder than the opening
        // one, 0.6 against 0.35.
        AddThud(buffer, noise, 1.02, 0.6f);
        AddHiss(buffer, noise, 1.08, 0.32, 3800, 0.28f);
        return Finish(name, buffer);
    }

    private static SoundClip Finish(string name, SampleBuffer buffer)
    {
        // Reverb goes before the fade so that its tail is faded as well, not cut off at the
        // buffer's end.
        buffer.AddReverb(new Reverb(size: 0.6, feedback: 0.7f, damping: 0.45f), 0.2f);
        buffer.FadeOut(0.06);
        return buffer.ToOneShot(name, 1.2f);
    }

    /// <summary>Air escaping from the door engine's valve: a sharp start, then dying away.</summary>
    private static void AddHiss(SampleBuffer buffer, NoiseSource noise, double start, double length, double brightHz, float gain)
    {
        var high = Biquad.HighPass(1800, 0.7);
        var bright = Biquad.Peak(brightHz, 1.0, 7);
        int at = SampleBuffer.ToSamples(start);
        int n = SampleBuffer.ToSamples(length);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            // The exponential alone would still be at about 6% when the hiss ends, enough for an
            // audible cut, so the last 30% of the length is also faded down. Both scale with
            // length: for 0.55 s the decay constant is about 0.19 s and the fade begins at 0.385
            // s.
            double env = Curve.Rise(t / 0.012) * Math.Exp(-t / (length * 0.35)) * Curve.Fall((t - length * 0.7) / (length * 0.3));
            buffer.Add(at + i, (float)(bright.Process(high.Process(noise.White())) * env * gain));
        }
    }

    /// <summary>The leaf running along its track: a low rumble with a rattle from the rollers.</summary>
    private static void AddSlide(SampleBuffer buffer, Random rng, NoiseSource noise, double start, double length, float gain)
    {
        var rumble = Biquad.LowPass(260, 0.8);
        var rattle = Biquad.BandPass(900, 3);
        float rumbleGain = NoiseLevel.AfterLowPass(260);
        float rattleGain = NoiseLevel.AfterBandPass(900, 3);
        double rollerRate = 20 + rng.NextDouble() * 8;
        int at = SampleBuffer.ToSamples(start);
        int n = SampleBuffer.ToSamples(length);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double env = Curve.Window(t, 0, length * 0.3, length, length * 0.35);
            // Swings between 0.2 and 1.0 at 20 to 28 Hz, so the rattle pulses without stopping;
            // the rumble is left steady.
            double roll = 0.6 + 0.4 * Math.Sin(2 * Math.PI * rollerRate * t);
            // One noise sample feeds both filters, so it is drawn once here; calling White in each
            // filter line would use up twice as much noise.
            float n1 = noise.White();
            float s = rumble.Process(n1) * rumbleGain * 0.25f + rattle.Process(n1) * rattleGain * (float)(0.08 * roll);
            buffer.Add(at + i, (float)(s * env * gain));
        }
    }

    /// <summary>The leaf hitting its stop: a heavy knock, the rubber seal slapping, a little rattle.</summary>
    private static void AddThud(SampleBuffer buffer, NoiseSource noise, double start, float gain)
    {
        int at = SampleBuffer.ToSamples(start);
        Strike.AddThump(buffer, at, gain, 68, 0.09);
        Strike.AddThump(buffer, at, gain * 0.4f, 135, 0.05);
        Strike.AddNoiseBurst(buffer, at, gain * 0.5f * NoiseLevel.AfterLowPass(900), 0.001, 0.03, Biquad.LowPass(900, 0.7), _ => noise.White());
        // The ring starts 4 ms after the knock and stays faint: a gain of 0.6 gives it 0.072.
        Strike.AddModes(buffer, at + SampleBuffer.ToSamples(0.004), gain * 0.12f, new Mode[] { new(410, 1, 0.08), new(1230, 0.5, 0.05) });
    }
}
