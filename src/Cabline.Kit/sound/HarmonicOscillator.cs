namespace Cabline.Kit.Sound;

/// <summary>
/// A tone built from its harmonics, none above a ceiling well below Nyquist, so even a gliding,
/// vibrato-laden horn has no aliasing. Harmonics approaching the ceiling fade out instead of
/// switching off, so a pitch glide never makes one pop. One sine and one cosine per sample; the
/// rest come from the recurrence sin((k+1)x) = 2 cos x sin(kx) - sin((k-1)x).
/// </summary>
internal sealed class HarmonicOscillator
{
    private readonly double[] levels;
    private readonly double ceiling;
    private double phase;

    /// <param name="levels">Level of harmonic 1, 2, 3...</param>
    public HarmonicOscillator(double[] levels, double startPhase = 0, double ceilingHz = 10000)
    {
        this.levels = levels;
        ceiling = Math.Min(ceilingHz, 0.42 * SampleBuffer.Rate);
        phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Saw-like spectrum (all harmonics at 1/k) blended with a pulse of the given width.</summary>
    public static double[] Blend(int count, double sawShare, double pulseWidth)
    {
        var levels = new double[count];
        for (int k = 1; k <= count; k++)
        {
            double pulse = 2 * Math.Abs(Math.Sin(Math.PI * k * pulseWidth)) / k;
            levels[k - 1] = (sawShare / k + (1 - sawShare) * pulse) * 0.6;
        }
        return levels;
    }

    public float Next(double hz)
    {
        double theta = 2 * Math.PI * phase;
        phase += hz / SampleBuffer.Rate;
        phase -= Math.Floor(phase);
        double twoCos = 2 * Math.Cos(theta);
        double previous = 0;
        double current = Math.Sin(theta);
        double fadeStart = 0.75 * ceiling;
        double sum = 0;
        for (int k = 1; k <= levels.Length; k++)
        {
            double f = k * hz;
            if (f >= ceiling) break;
            double level = levels[k - 1];
            if (f > fadeStart) level *= (ceiling - f) / (ceiling - fadeStart);
            sum += level * current;
            double next = twoCos * current - previous;
            previous = current;
            current = next;
        }
        return (float)sum;
    }
}
