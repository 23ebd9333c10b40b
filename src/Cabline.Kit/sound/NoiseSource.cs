namespace Cabline.Kit.Sound;

/// <summary>White noise in -1..1 from the kit's own seeded generator, so every run sounds the same.</summary>
internal sealed class NoiseSource
{
    private readonly Random rng;

    public NoiseSource(Random rng)
    {
        this.rng = rng;
    }

    public float White() => (float)(rng.NextDouble() * 2.0 - 1.0);
}

/// <summary>
/// A fixed stretch of white noise read by sample index. A loop built on it repeats the very same noise
/// every period, so filtered noise joins at the loop point as smoothly as anywhere else.
/// Reading at different offsets gives independent noise for different parts of one sound.
/// </summary>
internal sealed class LoopNoise
{
    private readonly float[] table;

    public LoopNoise(Random rng, int length)
    {
        table = new float[Math.Max(1, length)];
        double sum = 0;
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = (float)(rng.NextDouble() * 2.0 - 1.0);
            sum += table[i];
        }
        // A zero mean keeps the loop free of a DC step when the noise is low-passed.
        float mean = (float)(sum / table.Length);
        for (int i = 0; i < table.Length; i++) table[i] -= mean;
    }

    public float At(long index)
    {
        long i = index % table.Length;
        if (i < 0) i += table.Length;
        return table[i];
    }
}

/// <summary>
/// Gains that bring filtered white noise back to about the loudness of the unfiltered noise, so a
/// sound's parts can be balanced by their intended level rather than by their filter settings.
/// </summary>
internal static class NoiseLevel
{
    private const double Nyquist = SampleBuffer.Rate / 2.0;

    public static float AfterLowPass(double cutoffHz) => (float)Math.Sqrt(Nyquist / Math.Max(1.0, 1.11 * cutoffHz));

    public static float AfterBandPass(double centreHz, double q) => (float)Math.Sqrt(Nyquist / Math.Max(1.0, 1.57 * centreHz / q));

    public static float AfterHighPass(double cutoffHz) => (float)Math.Sqrt(Nyquist / Math.Max(1.0, Nyquist - cutoffHz));
}
