/*
 * Synthesises a 2.5 s one-shot crowd by layering sounds into one shared buffer. Cheer adds
 * filtered noise, then sixteen babbling voices, seven shouts and a run of claps, and only then
 * filters, reverberates and windows the sum. Voices are sawtooth oscillators fed through two
 * band-pass filters that act as vowel formants. One Random is passed through the layers in turn,
 * so adding, removing or reordering a draw changes what the later layers produce from the same
 * seed.
 */
using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>
/// Passengers on a platform: many synthetic voices babbling in random syllables, a few cheering
/// "hey!"s on top, scattered clapping and the murmur of the hall, all in a station-sized reverb.
/// </summary>
internal static class CrowdSound
{
    private const double Seconds = 2.5;

    /// <summary>First two formants of a few vowels, in hertz, for an adult male voice.</summary>
    private static readonly (double F1, double F2)[] vowels =
    {
        (730, 1090), (530, 1840), (270, 2290), (570, 840), (300, 870), (660, 1720), (440, 1020),
    };

    public static SoundClip Cheer(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(Seconds);
        var noise = new NoiseSource(rng);
        AddMurmur(buffer, rng, noise);
        for (int v = 0; v < 16; v++)
        {
            // Odd voices are the higher ones, at 185 to 265 Hz against 100 to 145 Hz, and their
            // formants are scaled by 1.15 to suit.
            bool high = v % 2 == 1;
            double pitch = high ? 185 + rng.NextDouble() * 80 : 100 + rng.NextDouble() * 45;
            AddBabbler(buffer, rng, noise, pitch, high ? 1.15 : 1.0, 0.16f);
        }
        for (int v = 0; v < 7; v++)
        {
            bool high = v % 3 != 0;
            // Voices 0, 3 and 6 are low and the other four high. The latest start is 1.45 s and
            // the longest shout 0.83 s, so each one is over by 2.28 s, inside the clip.
            double pitch = high ? 260 + rng.NextDouble() * 140 : 150 + rng.NextDouble() * 60;
            AddShout(buffer, rng, 0.25 + rng.NextDouble() * 1.2, pitch, high ? 1.18 : 1.0, 0.22f);
        }
        AddClapping(buffer, rng, noise);
        // Both filters run on the dry mix before the reverb, so the hall responds to the already
        // band-limited crowd.
        buffer.Filter(Biquad.HighPass(140, 0.7));
        buffer.Filter(Biquad.LowPass(5000, 0.7));
        buffer.AddReverb(new Reverb(size: 1.5, feedback: 0.82f, damping: 0.4f), 0.45f);
        // The window comes last so that it shapes the reverb tail too; applied earlier, the tail
        // would still be sounding where the buffer ends.
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            buffer.Data[i] *= (float)Curve.Window(t, 0, 0.3, Seconds, 0.65);
        }
        return buffer.ToOneShot(name, 1.3f);
    }

    /// <summary>The hall's general din: broadband noise in the voice range that swells and ebbs.</summary>
    private static void AddMurmur(SampleBuffer buffer, Random rng, NoiseSource noise)
    {
        var band = Biquad.BandPass(800, 0.6);
        float norm = NoiseLevel.AfterBandPass(800, 0.6);
        var swell = new Wobble(rng, 3);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer.Data[i] += (float)(band.Process(noise.White()) * norm * 0.05 * (0.7 + 0.3 * swell.Next()));
        }
    }

    /// <summary>One person talking: a buzzing glottal source through two moving formants, syllable by syllable.</summary>
    private static void AddBabbler(SampleBuffer buffer, Random rng, NoiseSource noise, double pitch, double formantScale, float gain)
    {
        var source = new Oscillator(rng.NextDouble());
        var f1 = new Biquad();
        var f2 = new Biquad();
        var jitter = new Wobble(rng, 5);
        var from = vowels[rng.Next(vowels.Length)];
        var to = from;
        int syllableStart = -SampleBuffer.ToSamples(rng.NextDouble() * 0.3);
        int syllableLength = 1;
        bool voiced = false;
        double intonation = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            int inSyllable = i - syllableStart;
            if (inSyllable >= syllableLength)
            {
                syllableStart = i;
                inSyllable = 0;
                syllableLength = SampleBuffer.ToSamples(0.11 + rng.NextDouble() * 0.18);
                voiced = rng.NextDouble() > 0.22;
                // Each syllable starts from the vowel the last one was heading for, so the
                // formants move on without a jump.
                from = to;
                to = vowels[rng.Next(vowels.Length)];
                intonation = (rng.NextDouble() - 0.5) * 0.12;
            }
            if (inSyllable < 0) continue;
            double u = inSyllable / (double)syllableLength;
            // Retuning every 64 samples saves work while the vowel moves slowly. Sample 0 also
            // passes this test, which gives the blank filters their first settings before they
            // process anything.
            if (i % 64 == 0)
            {
                // Doubling u finishes the glide at half the syllable; the second half holds the
                // target vowel.
                double glide = Curve.Rise(u * 2);
                f1.SetBandPass(formantScale * (from.F1 + (to.F1 - from.F1) * glide), 5);
                f2.SetBandPass(formantScale * (from.F2 + (to.F2 - from.F2) * glide), 8);
            }
            // Intonation lies between -0.06 and 0.06 and grows with u: at 120 Hz with 0.05,
            // mid-syllable pitch is 123 Hz before jitter. It drops back to zero at the next
            // syllable, where the envelope is silent.
            double f = pitch * (1 + 0.03 * jitter.Next() + intonation * u);
            float excitation = source.Saw(f) + 0.15f * noise.White();
            float voice = f1.Process(excitation) + 0.6f * f2.Process(excitation);
            // This raised cosine is 0 at both ends of a syllable and 1 in the middle, which hides
            // the switch between syllables. About 22% are unvoiced and become pauses, though the
            // oscillator and filters keep running through them.
            double env = voiced ? 0.5 - 0.5 * Math.Cos(2 * Math.PI * u) : 0;
            buffer.Data[i] += (float)(voice * env * gain);
        }
    }

    /// <summary>A cheer: pitch leaps up and falls back while the vowel opens from "eh" to "ay".</summary>
    private static void AddShout(SampleBuffer buffer, Random rng, double start, double pitch, double formantScale, float gain)
    {
        var source = new Oscillator(rng.NextDouble());
        var f1 = new Biquad();
        var f2 = new Biquad();
        var jitter = new Wobble(rng, 7);
        double hold = 0.3 + rng.NextDouble() * 0.35;
        var envelope = new Adsr(0.04, 0.1, 0.7, 0.18);
        int at = SampleBuffer.ToSamples(start);
        int n = SampleBuffer.ToSamples(hold + envelope.Release);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double u = t / (hold + envelope.Release);
            if (i % 64 == 0)
            {
                // The first formant climbs from 560 to 740 Hz at a third of the shout and is back
                // at 560 by two thirds, where Math.Min holds the sine at its zero.
                f1.SetBandPass(formantScale * (560 + 180 * Math.Sin(Math.PI * Math.Min(1, u * 1.5))), 4);
                f2.SetBandPass(formantScale * (1850 - 200 * u), 7);
            }
            // A 300 Hz shout peaks near 378 Hz about 38% of the way through and ends at 270 Hz,
            // before jitter.
            double contour = 1 + 0.3 * Math.Sin(Math.PI * Math.Min(1, u * 1.3)) - 0.1 * u;
            double f = pitch * contour * (1 + 0.02 * jitter.Next());
            float excitation = source.Saw(f);
            float voice = f1.Process(excitation) + 0.7f * f2.Process(excitation);
            buffer.Add(at + i, (float)(voice * envelope.Level(t, hold) * gain));
        }
    }

    /// <summary>Scattered hand claps, thickest in the middle of the cheer.</summary>
    private static void AddClapping(SampleBuffer buffer, Random rng, NoiseSource noise)
    {
        double t = 0.35;
        while (t < Seconds - 0.4)
        {
            double density = 0.3 + Curve.Bump(t, 1.3, 0.6);
            var band = Biquad.BandPass(1000 + rng.NextDouble() * 900, 1.3);
            float level = (float)(0.06 * (0.4 + 0.6 * rng.NextDouble()) * density);
            Strike.AddNoiseBurst(buffer, SampleBuffer.ToSamples(t), level * NoiseLevel.AfterBandPass(1400, 1.3), 0.0015, 0.011, band, _ => noise.White());
            // Dividing by density packs claps closer as it rises: at 1 the gap is 10 to 60 ms, at
            // the 0.3 floor 33 to 200 ms. The floor also keeps the divisor away from zero.
            t += (0.01 + rng.NextDouble() * 0.05) / density;
        }
    }
}
