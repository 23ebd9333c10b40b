using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>
/// An oncoming train rushing past. Worked out from a little geometry: the train runs along the next
/// track a few metres away; its bogies, motors and the rail joints they cross are the sources, each
/// heard louder when near and (the moving ones) pitched up on approach and down going away.
/// </summary>
internal static class PassingTrainSound
{
    private const double Seconds = 4.2;
    private const double FrontPasses = 1.4;
    private const double Speed = 55;
    private const double TrainLength = 120;
    private const double Distance = 4;
    private const double SpeedOfSound = 343;
    private const int Bogies = 10;
    private const double AxleSpacing = 2.5;
    private const double RailLength = 25;

    public static SoundClip Oncoming(string name, Random rng)
    {
        var buffer = SampleBuffer.OfSeconds(Seconds);
        var noise = new NoiseSource(rng);
        AddRoar(buffer, noise);
        AddMotors(buffer, rng);
        AddJoints(buffer, noise, rng);
        int front = SampleBuffer.ToSamples(FrontPasses);
        Strike.AddThump(buffer, front, 0.5f, 38, 0.12, 0.2);
        Strike.AddNoiseBurst(buffer, front, 0.25f * NoiseLevel.AfterLowPass(2000), 0.004, 0.08, Biquad.LowPass(2000, 0.7), _ => noise.White());
        buffer.FadeIn(0.3);
        buffer.FadeOut(0.4);
        return buffer.ToOneShot(name, 1.3f);
    }

    /// <summary>Position along the track of a point <paramref name="behindFront"/> metres back from the front; negative while approaching.</summary>
    private static double Position(double t, double behindFront) => Speed * (t - FrontPasses) - behindFront;

    /// <summary>Pitch factor for a source moving past at <paramref name="x"/>.</summary>
    private static double Doppler(double x) => SpeedOfSound / (SpeedOfSound + Speed * x / Math.Sqrt(x * x + Distance * Distance));

    private static double Nearness(double x) => Distance / Math.Sqrt(x * x + Distance * Distance);

    /// <summary>How loud the train body is overall: the bogies' sound powers added up.</summary>
    private static double Proximity(double t)
    {
        double power = 0;
        for (int k = 0; k < Bogies; k++)
        {
            double near = Nearness(Position(t, k * TrainLength / (Bogies - 1)));
            power += near * near;
        }
        return Math.Sqrt(power);
    }

    /// <summary>The wind and wheel roar: brighter and louder as the train comes close, its colour following the front's Doppler shift.</summary>
    private static void AddRoar(SampleBuffer buffer, NoiseSource noise)
    {
        var body = new Biquad();
        var whistle = new Biquad();
        double whistleGain = NoiseLevel.AfterBandPass(1800, 1.5);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)SampleBuffer.Rate;
            double near = Proximity(t);
            double shift = Doppler(Position(t, 0));
            if (i % 32 == 0)
            {
                body.SetLowPass((350 + 4200 * Math.Min(1, near)) * shift, 0.7);
                whistle.SetBandPass(1800 * shift, 1.5);
            }
            float n = noise.White();
            buffer.Data[i] += (float)(near * 0.3 * body.Process(n) + near * near * 0.05 * whistle.Process(n) * whistleGain);
        }
    }

    /// <summary>Motor whine from the power cars at both ends of the train.</summary>
    private static void AddMotors(SampleBuffer buffer, Random rng)
    {
        foreach (double behind in new[] { 0.0, TrainLength })
        {
            var hum = new Oscillator(rng.NextDouble());
            var second = new Oscillator(rng.NextDouble());
            var gear = new Oscillator(rng.NextDouble());
            for (int i = 0; i < buffer.Length; i++)
            {
                double t = i / (double)SampleBuffer.Rate;
                double x = Position(t, behind);
                double f = 310 * Doppler(x);
                double s = hum.Sine(f) + 0.5 * second.Sine(2 * f) + 0.25 * gear.Sine(7 * f);
                buffer.Data[i] += (float)(0.12 * Nearness(x) * s);
            }
        }
    }

    /// <summary>Every axle crossing every nearby rail joint; the joints stand still, so these keep their pitch.</summary>
    private static void AddJoints(SampleBuffer buffer, NoiseSource noise, Random rng)
    {
        double jointShift = rng.NextDouble() * RailLength;
        for (int j = -4; j <= 4; j++)
        {
            double joint = j * RailLength + jointShift - RailLength / 2;
            float near = (float)Nearness(joint);
            for (int k = 0; k < Bogies; k++)
            {
                for (int axle = 0; axle < 2; axle++)
                {
                    double behind = k * TrainLength / (Bogies - 1) + axle * AxleSpacing;
                    double t = FrontPasses + (joint + behind) / Speed;
                    if (t < 0 || t >= Seconds) continue;
                    int at = SampleBuffer.ToSamples(t);
                    float gain = near * (0.8f + 0.2f * (float)rng.NextDouble());
                    Strike.AddNoiseBurst(buffer, at, gain * 0.3f * NoiseLevel.AfterBandPass(1500, 1), 0.0006, 0.015, Biquad.BandPass(1500, 1), _ => noise.White());
                    Strike.AddThump(buffer, at, gain * 0.35f, 90, 0.04);
                }
            }
        }
    }
}
