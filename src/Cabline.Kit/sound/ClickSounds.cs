using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>Short interface and cab-control clicks.</summary>
internal static class ClickSounds
{
    private const double Seconds = 0.15;

    /// <summary>Shop selection: a crisp tick with a tiny falling blip so it reads as "chosen".</summary>
    public static SoundClip Select(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(Seconds);
        var noise = new NoiseSource(rng);
        int at = SampleBuffer.ToSamples(0.002);
        Strike.AddNoiseBurst(buffer, at, 0.3f, 0.0004, 0.0015, Biquad.HighPass(3000, 0.7), _ => noise.White());
        var blip = new Oscillator();
        int n = SampleBuffer.ToSamples(0.12);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double f = 1320 + 440 * Math.Exp(-t / 0.012);
            double env = Curve.Rise(t / 0.0015) * Math.Exp(-t / 0.022);
            buffer.Add(at + i, (float)(0.6 * env * blip.Sine(f)));
        }
        return buffer.ToOneShot(name);
    }

    /// <summary>The wiper rocker switch: a snap as it passes the detent and a lighter one as it seats.</summary>
    public static SoundClip WiperSwitch(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(Seconds);
        var noise = new NoiseSource(rng);
        int press = SampleBuffer.ToSamples(0.005);
        int seat = SampleBuffer.ToSamples(0.042);
        Strike.AddNoiseBurst(buffer, press, 0.6f * NoiseLevel.AfterBandPass(3200, 2), 0.0003, 0.003, Biquad.BandPass(3200, 2), _ => noise.White());
        Strike.AddModes(buffer, press, 0.35f, new Mode[] { new(650, 1, 0.012), new(1230, 0.6, 0.008), new(2870, 0.3, 0.004) });
        Strike.AddThump(buffer, press, 0.2f, 180, 0.015);
        Strike.AddNoiseBurst(buffer, seat, 0.3f * NoiseLevel.AfterBandPass(4500, 2), 0.0003, 0.002, Biquad.BandPass(4500, 2), _ => noise.White());
        Strike.AddModes(buffer, seat, 0.15f, new Mode[] { new(720, 1, 0.008), new(1480, 0.5, 0.005) });
        return buffer.ToOneShot(name);
    }
}
