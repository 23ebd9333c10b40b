using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>
/// The traction sound: an electric motor whose hum and gear whine climb with the engine level, the
/// roar of wheels on rail, and the clatter of the bogies over rail joints; plus the start-up.
/// </summary>
internal static class EngineSounds
{
    /// <summary>
    /// One engine level. The clatter comes in cycles of one rail length; the loop holds a whole number
    /// of cycles so the rhythm carries on across the loop point.
    /// </summary>
    private readonly record struct EngineLevel(double MotorHz, double Whine, double Rumble, double CycleSeconds, int Cycles, double AxleGap, double Clatter);

    private static readonly EngineLevel[] levels =
    {
        new(MotorHz: 95, Whine: 0.2, Rumble: 0.35, CycleSeconds: 1.5, Cycles: 2, AxleGap: 0.22, Clatter: 0.5),
        new(MotorHz: 140, Whine: 0.35, Rumble: 0.5, CycleSeconds: 1.0, Cycles: 3, AxleGap: 0.16, Clatter: 0.7),
        new(MotorHz: 205, Whine: 0.5, Rumble: 0.7, CycleSeconds: 0.8, Cycles: 3, AxleGap: 0.12, Clatter: 0.85),
        new(MotorHz: 275, Whine: 0.65, Rumble: 0.9, CycleSeconds: 0.6, Cycles: 4, AxleGap: 0.09, Clatter: 1.0),
    };

    /// <summary>Motor partials as multiples of the motor frequency: hum harmonics then gear-mesh whine.</summary>
    private static readonly (int Ratio, double Level, bool IsWhine)[] partials =
    {
        (1, 1.0, false), (2, 0.5, false), (3, 0.3, false), (4, 0.18, false), (6, 0.1, false),
        (7, 0.35, true), (11, 0.12, true),
    };

    public static int LevelCount => levels.Length;

    /// <summary>Running at engine level <paramref name="level"/> (0 slowest). Loops.</summary>
    public static SoundClip Running(string name, int level, Random rng)
    {
        EngineLevel p = levels[Math.Clamp(level, 0, levels.Length - 1)];
        var clock = LoopClock.OfCycles(p.CycleSeconds, p.Cycles);
        var buffer = clock.NewRenderBuffer();
        var noise = new LoopNoise(rng, clock.Length);
        AddMotorLoop(buffer, clock, rng, p);
        AddRumbleLoop(buffer, clock, noise, p);
        AddClatterLoop(buffer, clock, noise, p);
        return clock.SteadyPeriod(buffer).ToLoop(name, 1.2f);
    }

    private static void AddMotorLoop(SampleBuffer buffer, LoopClock clock, Random rng, EngineLevel p)
    {
        // Harmonics are whole multiples of the fitted fundamental, so they fit the loop too.
        int fundamental = clock.Cycles(p.MotorHz);
        var tones = new List<(Phasor Tone, double Level)>();
        foreach (var (ratio, level, isWhine) in partials)
        {
            tones.Add((new Phasor(fundamental * ratio / clock.Seconds, rng.NextDouble()), isWhine ? level * p.Whine : level));
        }
        // Mains hum from the transformer under the floor does not change with speed.
        tones.Add((new Phasor(clock.Fit(100), rng.NextDouble()), 0.1));
        tones.Add((new Phasor(clock.Fit(200), rng.NextDouble()), 0.05));
        var swell = new Phasor(1 / clock.Seconds, rng.NextDouble());
        var flutter = new Phasor(3 / clock.Seconds, rng.NextDouble());
        for (int i = 0; i < buffer.Length; i++)
        {
            double s = 0;
            foreach (var (tone, level) in tones) s += tone.Next() * level;
            double load = 1 + 0.1 * swell.Next() + 0.05 * flutter.Next();
            buffer.Data[i] += (float)(0.22 * s * load);
        }
    }

    /// <summary>Wheels on rail: a low roar with some mid-range grit, louder with speed.</summary>
    private static void AddRumbleLoop(SampleBuffer buffer, LoopClock clock, LoopNoise noise, EngineLevel p)
    {
        var low = Biquad.LowPass(170, 0.8);
        var mid = Biquad.BandPass(650, 0.9);
        float lowGain = NoiseLevel.AfterLowPass(170);
        float midGain = NoiseLevel.AfterBandPass(650, 0.9);
        for (int i = 0; i < buffer.Length; i++)
        {
            float n = noise.At(i);
            buffer.Data[i] += (float)(p.Rumble * (0.3f * low.Process(n) * lowGain + 0.08f * mid.Process(n) * midGain));
        }
    }

    /// <summary>Per rail length: the near bogie's two axles ("ta-dum"), then the far bogie's, quieter.</summary>
    private static void AddClatterLoop(SampleBuffer buffer, LoopClock clock, LoopNoise noise, EngineLevel p)
    {
        int cycle = clock.Length / p.Cycles;
        int gap = SampleBuffer.ToSamples(p.AxleGap);
        int far = (int)(cycle * 0.45);
        int start = SampleBuffer.ToSamples(0.05);
        (int Offset, float Gain)[] pattern = { (0, 1f), (gap, 0.85f), (far, 0.45f), (far + gap, 0.4f) };
        for (int c = 0; c < 2 * p.Cycles; c++)
        {
            foreach (var (offset, gain) in pattern)
            {
                AddRailHit(buffer, start + c * cycle + offset, (float)p.Clatter * gain, index => noise.At(index + clock.Length / 2));
            }
        }
    }

    /// <summary>A wheel dropping over a rail joint: a dull knock with a short steel ring.</summary>
    private static void AddRailHit(SampleBuffer buffer, int at, float gain, Func<long, float> noiseAt)
    {
        Strike.AddNoiseBurst(buffer, at, gain * 0.3f * NoiseLevel.AfterBandPass(1200, 1.1), 0.0008, 0.02, Biquad.BandPass(1200, 1.1), noiseAt);
        Strike.AddThump(buffer, at, gain * 0.55f, 85, 0.05);
        Strike.AddModes(buffer, at, gain * 0.06f, new Mode[] { new(1870, 1, 0.05), new(2960, 0.6, 0.03) });
    }

    /// <summary>
    /// Start-up: the contactors close, the inverter sings its rising steps and the motor spins up to
    /// level 0 while the first rail joints begin to clatter; it ends where the level-0 loop takes over.
    /// </summary>
    public static SoundClip Start(string name, Random rng)
    {
        const double seconds = 9.0;
        EngineLevel idle = levels[0];
        var buffer = SampleBuffer.OfSeconds(seconds);
        var noise = new NoiseSource(rng);
        AddContactor(buffer, noise, 0.05, 0.6f);
        AddContactor(buffer, noise, 0.42, 0.35f);
        AddSpinUp(buffer, rng, noise, idle);
        AddInverterSteps(buffer);
        AddStartClatter(buffer, noise, idle, seconds);
        buffer.FadeOut(0.4);
        return buffer.ToOneShot(name, 1.2f);
    }

    private static void AddContactor(SampleBuffer buffer, NoiseSource noise, double start, float gain)
    {
        int at = SampleBuffer.ToSamples(start);
        Strike.AddThump(buffer, at, gain * 0.6f, 60, 0.08);
        Strike.AddModes(buffer, at, gain * 0.25f, new Mode[] { new(820, 1, 0.05), new(1340, 0.6, 0.035), new(2650, 0.3, 0.02) });
        Strike.AddNoiseBurst(buffer, at, gain * 0.2f * NoiseLevel.AfterBandPass(2000, 1), 0.0005, 0.006, Biquad.BandPass(2000, 1), _ => noise.White());
    }

    private static void AddSpinUp(SampleBuffer buffer, Random rng, NoiseSource noise, EngineLevel idle)
    {
        var oscillators = partials.Select(_ => new Oscillator(rng.NextDouble())).ToArray();
        var low = Biquad.LowPass(170, 0.8);
        float lowGain = NoiseLevel.AfterLowPass(170);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double spin = t < 1 ? 0 : 1 - Math.Exp(-(t - 1) / 2.0);
            double level = Curve.Rise((t - 1) / 1.5) * (0.3 + 0.7 * spin);
            double f = idle.MotorHz * (0.08 + 0.92 * spin);
            double s = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                var (ratio, partLevel, isWhine) = partials[p];
                double gain = isWhine ? partLevel * idle.Whine * spin : partLevel;
                s += gain * oscillators[p].Sine(f * ratio);
            }
            double roll = idle.Rumble * Curve.Rise((t - 2.0) / 5.0);
            buffer.Data[i] += (float)(0.22 * s * level + roll * 0.3 * low.Process(noise.White()) * lowGain);
        }
    }

    /// <summary>The traction inverter's stepped tone, climbing a scale as the motor frequency rises.</summary>
    private static void AddInverterSteps(SampleBuffer buffer)
    {
        double[] steps = { 349.2, 392.0, 440.0, 493.9, 523.3, 587.3, 659.3, 698.5 };
        const double first = 1.4, stepLength = 0.55;
        var osc = new Oscillator();
        var soften = Biquad.LowPass(1800, 0.7);
        var glide = new OnePoleLowPass(12);
        double end = first + steps.Length * stepLength + 1.0;
        int from = SampleBuffer.ToSamples(first - 0.2);
        int to = Math.Min(buffer.Length, SampleBuffer.ToSamples(end));
        for (int i = from; i < to; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            int step = Math.Clamp((int)((t - first) / stepLength), 0, steps.Length - 1);
            // Glide between steps; the filter tracks the climb above the first step so it starts in tune.
            double f = steps[0] + glide.Process((float)(steps[step] - steps[0]));
            double level = Curve.Window(t, first - 0.2, 0.25, end, 1.2);
            buffer.Data[i] += (float)(0.06 * level * soften.Process(osc.Square(f)));
        }
    }

    /// <summary>The first rail joints: far apart at first, closing in on the level-0 rhythm.</summary>
    private static void AddStartClatter(SampleBuffer buffer, NoiseSource noise, EngineLevel idle, double seconds)
    {
        double t = 3.4, interval = 2.5, gap = 0.42;
        while (t < seconds - 0.6)
        {
            float gain = (float)(idle.Clatter * (0.35 + 0.65 * Curve.Rise((t - 3.4) / 4.0)));
            AddRailHit(buffer, SampleBuffer.ToSamples(t), gain, _ => noise.White());
            AddRailHit(buffer, SampleBuffer.ToSamples(t + gap), gain * 0.85f, _ => noise.White());
            t += interval;
            interval = Math.Max(idle.CycleSeconds, interval * 0.85);
            gap = Math.Max(idle.AxleGap, gap * 0.85);
        }
    }
}
