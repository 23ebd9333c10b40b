using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>Everything the brakes make: the emergency application, the squeal while braking into a station, and the sigh at a halt.</summary>
internal static class BrakeSounds
{
    /// <summary>How hard a station-brake level bites: squeal pitch and share, shoe friction, cylinder hiss.</summary>
    private readonly record struct StopLevel(double SquealHz, double Squeal, double Friction, double Hiss, double Seconds);

    private static readonly StopLevel[] stopLevels =
    {
        new(1850, 0.12, 0.55, 0.30, 2.0),
        new(2250, 0.30, 0.70, 0.32, 2.0),
        new(2700, 0.55, 0.85, 0.36, 2.2),
        new(3150, 0.80, 1.00, 0.40, 2.4),
    };

    public static int StopLevelCount => stopLevels.Length;

    /// <summary>Emergency brake: a clunk, the brake pipe dumping its air, then the wheels screeching.</summary>
    public static SoundClip Emergency(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(2.5);
        var noise = new NoiseSource(rng);
        Strike.AddThump(buffer, SampleBuffer.ToSamples(0.005), 0.7f, 52, 0.14);
        Strike.AddModes(buffer, SampleBuffer.ToSamples(0.005), 0.25f, new Mode[] { new(640, 1, 0.08), new(1150, 0.5, 0.05) });
        AddAirDump(buffer, noise);
        AddScreech(buffer, rng, noise);
        buffer.Echo(0.11, 0.2f, 0.2f);
        buffer.FadeOut(0.25);
        return buffer.ToOneShot(name, 1.3f);
    }

    private static void AddAirDump(SampleBuffer buffer, NoiseSource noise)
    {
        var high = Biquad.HighPass(900, 0.7);
        var hiss = Biquad.Peak(3500, 0.9, 6);
        var turbulence = Biquad.LowPass(350, 0.7);
        float turbulenceGain = NoiseLevel.AfterLowPass(350);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double env = Curve.Rise(t / 0.02) * (0.3 + 0.7 * Math.Exp(-t / 0.45)) * Curve.Fall((t - 1.5) / 1.0);
            float n = noise.White();
            float air = hiss.Process(high.Process(n)) * 0.8f + turbulence.Process(n) * turbulenceGain * 0.25f;
            buffer.Data[i] += (float)(air * env * 0.4);
        }
    }

    /// <summary>Steel on steel: a few inharmonic partials that waver and sag in pitch as the train slows.</summary>
    private static void AddScreech(SampleBuffer buffer, Random rng, NoiseSource noise)
    {
        double[] ratios = { 1, 1.47, 2.09, 2.71 };
        double[] levels = { 1, 0.55, 0.35, 0.18 };
        var partials = ratios.Select(_ => new Oscillator(rng.NextDouble())).ToArray();
        var flutter = new Wobble(rng, 9);
        var drift = new Wobble(rng, 2.5);
        var grind = Biquad.BandPass(1250, 4);
        float grindGain = NoiseLevel.AfterBandPass(1250, 4);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double env = Curve.Rise((t - 0.12) / 0.4) * Curve.Fall((t - 1.9) / 0.55) * (0.8 + 0.2 * flutter.Next());
            double f0 = 2350 * (1 - 0.06 * t / 2.5) * (1 + 0.007 * Math.Sin(2 * Math.PI * 6.1 * t) + 0.012 * drift.Next());
            double rough = 1 + 0.3 * Math.Sin(2 * Math.PI * 37 * t);
            double screech = 0;
            for (int p = 0; p < partials.Length; p++) screech += levels[p] * partials[p].Sine(f0 * ratios[p]);
            float grit = grind.Process(noise.White()) * grindGain;
            buffer.Data[i] += (float)(env * (0.8 * screech * rough + 0.25 * grit));
        }
    }

    /// <summary>Braking into a station at <paramref name="level"/> (0 gentlest): shoes rubbing, squeal coming and going. Loops.</summary>
    public static SoundClip StationBrake(string name, int level, Random rng)
    {
        StopLevel p = stopLevels[Math.Clamp(level, 0, stopLevels.Length - 1)];
        var clock = new LoopClock(SampleBuffer.ToSamples(p.Seconds));
        var buffer = clock.NewRenderBuffer();
        var noise = new LoopNoise(rng, clock.Length);
        AddShoeFriction(buffer, clock, noise, p);
        AddSquealLoop(buffer, clock, p.SquealHz, p.Squeal);
        if (level >= 2) AddSquealLoop(buffer, clock, p.SquealHz * 1.52, p.Squeal * 0.45);
        return clock.SteadyPeriod(buffer).ToLoop(name);
    }

    private static void AddShoeFriction(SampleBuffer buffer, LoopClock clock, LoopNoise noise, StopLevel p)
    {
        var rub = Biquad.BandPass(1600, 0.8);
        var rumble = Biquad.LowPass(220, 0.7);
        var hiss = Biquad.HighPass(4500, 0.7);
        float rubGain = NoiseLevel.AfterBandPass(1600, 0.8);
        float rumbleGain = NoiseLevel.AfterLowPass(220);
        float hissGain = NoiseLevel.AfterHighPass(4500);
        int wheel = clock.Cycles(3.7);
        int offset = clock.Length / 3;
        for (int i = 0; i < buffer.Length; i++)
        {
            // The shoe grips a little harder once per wheel turn.
            double grip = 1 + 0.25 * clock.Sine(wheel, i);
            float rubbing = rub.Process(noise.At(i)) * rubGain;
            float low = rumble.Process(noise.At(i + offset)) * rumbleGain;
            float air = hiss.Process(noise.At(i + 2 * offset)) * hissGain;
            buffer.Data[i] += (float)(p.Friction * (0.16 * rubbing * grip + 0.12 * low) + p.Hiss * 0.06 * air);
        }
    }

    /// <summary>A squeal with a trembling pitch that swells and fades a few times per loop.</summary>
    private static void AddSquealLoop(SampleBuffer buffer, LoopClock clock, double hz, double level)
    {
        double f0 = clock.Fit(hz);
        int vibrato = clock.Cycles(5.5);
        int swell = clock.Cycles(0.5);
        int flutter = clock.Cycles(3.0);
        var tone = new Oscillator();
        var overtone = new Oscillator();
        for (int i = 0; i < buffer.Length; i++)
        {
            // Vibrato is a whole number of cycles per loop, so the phase comes back to where it started.
            double f = f0 * (1 + 0.006 * clock.Sine(vibrato, i));
            double amount = 0.55 + 0.3 * clock.Sine(swell, i) + 0.15 * clock.Sine(flutter, i, 0.3);
            double s = tone.Sine(f) + 0.2 * overtone.Sine(2 * f);
            buffer.Data[i] += (float)(level * 0.9 * amount * amount * s);
        }
    }

    /// <summary>Halted: the car settles on its springs and the brake cylinders let their air go with a falling sigh.</summary>
    public static SoundClip HaltSigh(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(1.5);
        var noise = new NoiseSource(rng);
        Strike.AddThump(buffer, SampleBuffer.ToSamples(0.003), 0.35f, 42, 0.22);
        Strike.AddThump(buffer, SampleBuffer.ToSamples(0.3), 0.15f, 38, 0.2);
        Strike.AddModes(buffer, SampleBuffer.ToSamples(0.06), 0.08f, new Mode[] { new(1900, 1, 0.02), new(3100, 0.5, 0.012) });
        var sweep = Biquad.LowPass(7000, 0.9);
        var body = Biquad.BandPass(2600, 1.2);
        float bodyGain = NoiseLevel.AfterBandPass(2600, 1.2);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            if (i % 32 == 0) sweep.SetLowPass(900 + 6500 * Math.Exp(-t / 0.35), 0.9);
            double env = Curve.Rise((t - 0.05) / 0.05) * Math.Exp(-Math.Max(0, t - 0.1) / 0.45);
            float n = noise.White();
            buffer.Data[i] += (float)(env * (0.35 * sweep.Process(n) + 0.1 * body.Process(n) * bodyGain));
        }
        buffer.FadeOut(0.2);
        return buffer.ToOneShot(name);
    }
}
