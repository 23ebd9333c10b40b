/*
 * Filters one stream of samples, one Process call per sample in order. Each factory makes a filter
 * with cleared state and calls the matching setter, which takes its angle terms from Prepare and
 * hands raw coefficients to Set. Setters leave z1 and z2 alone, so a sweep carries on from the
 * running signal.
 */
namespace Cabline.Kit.Sound;

/// <summary>
/// Second-order filter (the usual audio cookbook shapes) in transposed direct form II. Coefficients
/// may be changed while running for sweeps; small steps between calls keep that smooth.
/// </summary>
internal sealed class Biquad
{
    private double b0, b1, b2, a1, a2;
    private double z1, z2;

    public static Biquad LowPass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetLowPass(hz, q);
        return f;
    }

    public static Biquad HighPass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetHighPass(hz, q);
        return f;
    }

    /// <summary>Band pass with 0 dB at the centre frequency.</summary>
    public static Biquad BandPass(double hz, double q)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q);
        return f;
    }

    public static Biquad Peak(double hz, double q, double gainDb)
    {
        var f = new Biquad();
        f.SetPeak(hz, q, gainDb);
        return f;
    }

    public void SetLowPass(double hz, double q)
    {
        Prepare(hz, q, out double cos, out double alpha);
        double b = (1 - cos) / 2;
        // At 0 Hz both coefficient sums come to 2 - 2 * cos, so steady input keeps its level.
        Set(b, 1 - cos, b, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q)
    {
        Prepare(hz, q, out double cos, out double alpha);
        double b = (1 + cos) / 2;
        Set(b, -(1 + cos), b, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetBandPass(double hz, double q)
    {
        Prepare(hz, q, out double cos, out double alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetPeak(double hz, double q, double gainDb)
    {
        Prepare(hz, q, out double cos, out double alpha);
        // Square root of the linear gain, since the centre gain works out as a * a: 12 dB gives a
        // ≈ 2 and a gain of about 4.
        double a = Math.Pow(10, gainDb / 40);
        Set(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
    }

    public float Process(float x)
    {
        double y = b0 * x + z1;
        // Needs the old z2, so it must run before the next line.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return (float)y;
    }

    private static void Prepare(double hz, double q, out double cos, out double alpha)
    {
        // Stays below half the sample rate, which keeps the sine, and so alpha, above zero.
        double f = Math.Clamp(hz, 5.0, 0.45 * SampleBuffer.Rate);
        double w = 2 * Math.PI * f / SampleBuffer.Rate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * Math.Max(q, 0.05));
    }

    private void Set(double nb0, double nb1, double nb2, double a0, double na1, double na2)
    {
        // Dividing by a0 here spares Process a division per sample.
        b0 = nb0 / a0;
        b1 = nb1 / a0;
        b2 = nb2 / a0;
        a1 = na1 / a0;
        a2 = na2 / a0;
    }
}
