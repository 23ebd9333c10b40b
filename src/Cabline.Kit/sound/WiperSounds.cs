using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>
/// Windscreen wipers, one full out-and-back sweep per loop: the rubber swishes loudest mid-stroke and
/// falls quiet where the arm turns round; the motor hums under it. Train 2's older blade chatters.
/// </summary>
internal static class WiperSounds
{
    private readonly record struct Wiper(double CycleSeconds, double SwishHz, double Squeak, double MotorHz);

    private static readonly Wiper[] wipers =
    {
        new(CycleSeconds: 1.3, SwishHz: 1500, Squeak: 0.0, MotorHz: 120),
        new(CycleSeconds: 1.7, SwishHz: 1100, Squeak: 0.3, MotorHz: 95),
        new(CycleSeconds: 1.1, SwishHz: 1900, Squeak: 0.0, MotorHz: 160),
    };

    /// <param name="train">1, 2 or 3.</param>
    public static SoundClip Sweep(string name, int train, Random rng)
    {
        Wiper w = wipers[Math.Clamp(train, 1, wipers.Length) - 1];
        // An even length so the outward and return strokes are the same number of samples.
        var clock = new LoopClock(2 * SampleBuffer.ToSamples(w.CycleSeconds / 2));
        var buffer = clock.NewRenderBuffer();
        var noise = new LoopNoise(rng, clock.Length);
        var rubber = new Biquad();
        var spray = Biquad.HighPass(6000, 0.7);
        float rubberGain = NoiseLevel.AfterBandPass(w.SwishHz, 1.1);
        float sprayGain = NoiseLevel.AfterHighPass(6000);
        int motor = clock.Cycles(w.MotorHz);
        int squeak = clock.Cycles(760);
        int chatter = clock.Cycles(28);
        for (int i = 0; i < buffer.Length; i++)
        {
            double u = clock.Phase(1, i);
            double speed = Math.Abs(Math.Sin(2 * Math.PI * u));
            bool outward = u < 0.5;
            // Coefficients follow the sweep position, updated on a schedule that repeats with the loop.
            if (i % clock.Length % 32 == 0) rubber.SetBandPass(w.SwishHz * (0.7 + 0.6 * speed) * (outward ? 1.0 : 0.88), 1.1);
            double swish = rubber.Process(noise.At(i)) * rubberGain * Math.Pow(speed, 1.5);
            double water = spray.Process(noise.At(i + clock.Length / 2)) * sprayGain * speed * speed;
            double blade = w.Squeak * clock.Sine(squeak, i) * (0.5 + 0.5 * clock.Sine(chatter, i)) * speed * speed;
            double hum = (0.5 + 0.5 * speed) * (clock.Sine(motor, i) + 0.4 * clock.Sine(2 * motor, i, 0.25));
            buffer.Data[i] += (float)(0.3 * swish + 0.05 * water + 0.25 * blade + 0.02 * hum);
        }
        // The linkage knocks softly as the arm turns at each end of the sweep.
        for (int turn = 0; turn < 4; turn++)
        {
            int at = turn * clock.Length / 2;
            Strike.AddThump(buffer, at, 0.12f, 110, 0.03);
            Strike.AddModes(buffer, at, 0.03f, new Mode[] { new(420, 1, 0.02) });
        }
        return clock.SteadyPeriod(buffer).ToLoop(name);
    }
}
