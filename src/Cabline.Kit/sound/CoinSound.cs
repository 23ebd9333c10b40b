/*
 * Builds a 0.8 s one-shot clip by adding eight randomly sized coin strikes, a drawer thump and a
 * bell into one buffer, then putting the whole mix through reverb and a closing fade.
 */
using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>Earning money: coins dropping into a tray, the register drawer and its bell.</summary>
internal static class CoinSound
{
    public static SoundClip Money(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(0.8);
        var noise = new NoiseSource(rng);
        double t = 0.0;
        for (int coin = 0; coin < 8; coin++)
        {
            // Modes of a thin disc; each coin a different size.
            double hz = 3000 + rng.NextDouble() * 2600;
            // Levels run from 0.25 to 0.60; the first coin's factor of 1.3 lifts its range to
            // about 0.33 to 0.78.
            float level = (float)(0.25 + 0.35 * rng.NextDouble()) * (coin == 0 ? 1.3f : 1f);
            var disc = new Mode[]
            {
                new(hz, 1.0, 0.05 + rng.NextDouble() * 0.1),
                new(hz * 1.73, 0.5, 0.04 + rng.NextDouble() * 0.05),
                new(hz * 2.33, 0.35, 0.03),
                new(hz * 3.9, 0.15, 0.015),
            };
            int at = SampleBuffer.ToSamples(0.005 + t);
            Strike.AddModes(buffer, at, level, disc);
            Strike.AddNoiseBurst(buffer, at, level * 0.3f, 0.0003, 0.003, Biquad.HighPass(4000, 0.7), _ => noise.White());
            // Gaps of 20 to 70 ms add up, so the eighth coin lands between 0.145 and 0.495 s and
            // late coins can fall after the drawer at 0.3 s.
            t += 0.02 + rng.NextDouble() * 0.05;
        }
        int drawer = SampleBuffer.ToSamples(0.3);
        Strike.AddThump(buffer, drawer, 0.35f, 120, 0.05);
        Strike.AddNoiseBurst(buffer, drawer, 0.2f * NoiseLevel.AfterLowPass(1500), 0.001, 0.02, Biquad.LowPass(1500, 0.7), _ => noise.White());
        Chimes.Bell(buffer, 0.32, 2093.0, 0.5f, 0.3);
        buffer.AddReverb(new Reverb(size: 0.5, feedback: 0.65f, damping: 0.5f), 0.15f);
        buffer.FadeOut(0.12);
        return buffer.ToOneShot(name, 1.2f);
    }
}
