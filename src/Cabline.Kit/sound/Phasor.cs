namespace Cabline.Kit.Sound;

/// <summary>
/// A steady sine made by rotating a unit vector one step per sample: far cheaper than calling sin for
/// the many long partials of the engine loops, and accurate over a few seconds.
/// </summary>
internal sealed class Phasor
{
    private readonly double cos;
    private readonly double sin;
    private double re;
    private double im;

    public Phasor(double hz, double phase = 0)
    {
        double w = 2 * Math.PI * hz / SampleBuffer.Rate;
        cos = Math.Cos(w);
        sin = Math.Sin(w);
        re = Math.Cos(2 * Math.PI * phase);
        im = Math.Sin(2 * Math.PI * phase);
    }

    public double Next()
    {
        double value = im;
        double r = re * cos - im * sin;
        im = re * sin + im * cos;
        re = r;
        return value;
    }
}
