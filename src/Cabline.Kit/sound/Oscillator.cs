namespace Cabline.Kit.Sound;

/// <summary>
/// Phase-accumulating oscillator. Saw and square are band-limited with polyBLEP so that horn and
/// chime notes in the upper octaves do not fold back as harsh aliasing.
/// </summary>
internal sealed class Oscillator
{
    private double phase;

    public Oscillator(double startPhase = 0)
    {
        phase = startPhase - Math.Floor(startPhase);
    }

    public float Sine(double hz)
    {
        double p = Step(hz, out _);
        return (float)Math.Sin(2 * Math.PI * p);
    }

    public float Saw(double hz)
    {
        double p = Step(hz, out double dt);
        return (float)(2 * p - 1 - PolyBlep(p, dt));
    }

    /// <summary>Pulse wave; <paramref name="width"/> is the high part of the cycle (0.5 = square).</summary>
    public float Square(double hz, double width = 0.5)
    {
        double p = Step(hz, out double dt);
        double v = p < width ? 1 : -1;
        v += PolyBlep(p, dt);
        double fall = p - width;
        if (fall < 0) fall += 1;
        v -= PolyBlep(fall, dt);
        return (float)v;
    }

    /// <summary>Triangle; its harmonics already fall off fast enough to need no correction.</summary>
    public float Triangle(double hz)
    {
        double p = Step(hz, out _);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    private double Step(double hz, out double dt)
    {
        dt = Math.Min(Math.Abs(hz) / SampleBuffer.Rate, 0.5);
        double p = phase;
        phase += hz / SampleBuffer.Rate;
        phase -= Math.Floor(phase);
        return p;
    }

    /// <summary>Smooths the jump of a naive waveform over the sample either side of the edge.</summary>
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
