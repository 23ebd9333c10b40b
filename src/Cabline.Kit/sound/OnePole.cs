namespace Cabline.Kit.Sound;

/// <summary>Gentle 6 dB/octave low pass, for softening and for smoothing control signals.</summary>
internal sealed class OnePoleLowPass
{
    private double a;
    private double y;

    public OnePoleLowPass(double hz)
    {
        SetCutoff(hz);
    }

    public void SetCutoff(double hz)
    {
        a = 1 - Math.Exp(-2 * Math.PI * Math.Max(hz, 0.1) / SampleBuffer.Rate);
    }

    public float Process(float x)
    {
        y += a * (x - y);
        return (float)y;
    }
}

/// <summary>Gentle 6 dB/octave high pass; at a few hertz it removes DC offset.</summary>
internal sealed class OnePoleHighPass
{
    private readonly OnePoleLowPass low;

    public OnePoleHighPass(double hz)
    {
        low = new OnePoleLowPass(hz);
    }

    public float Process(float x) => x - low.Process(x);
}
