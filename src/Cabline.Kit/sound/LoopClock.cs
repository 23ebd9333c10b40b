namespace Cabline.Kit.Sound;

/// <summary>
/// Timing of a seamless loop of <see cref="Length"/> samples. Every periodic part of a looped sound
/// uses a frequency from <see cref="Fit"/> (a whole number of cycles per loop) and its noise comes
/// from a <see cref="LoopNoise"/> of the same length. The sound is rendered for two periods and the
/// second is kept: by then every filter and ringing tail has settled into the repeating state, so the
/// last sample leads into the first exactly as it leads into the next period.
/// </summary>
internal sealed class LoopClock
{
    public LoopClock(int length)
    {
        Length = Math.Max(2, length);
    }

    /// <summary>A loop of a whole number of rhythm cycles, each a whole number of samples.</summary>
    public static LoopClock OfCycles(double cycleSeconds, int cycles) => new(Math.Max(1, cycles) * SampleBuffer.ToSamples(cycleSeconds));

    public int Length { get; }

    public double Seconds => Length / (double)SampleBuffer.Rate;

    /// <summary>The nearest frequency that completes a whole number (at least one) of cycles per loop.</summary>
    public double Fit(double hz) => Cycles(hz) / Seconds;

    public int Cycles(double hz) => (int)Math.Max(1, Math.Round(hz * Seconds));

    /// <summary>Exact phase (0..1) of a part with <paramref name="cycles"/> per loop at sample <paramref name="index"/>.</summary>
    public double Phase(int cycles, int index) => (long)cycles * index % Length / (double)Length;

    public double Sine(int cycles, int index, double phaseOffset = 0) => Math.Sin(2 * Math.PI * (Phase(cycles, index) + phaseOffset));

    /// <summary>Seconds from the start of the loop to sample <paramref name="index"/>.</summary>
    public double TimeInLoop(int index) => index % Length / (double)SampleBuffer.Rate;

    public SampleBuffer NewRenderBuffer() => new(2 * Length);

    public SampleBuffer SteadyPeriod(SampleBuffer rendered)
    {
        rendered.RemoveDc();
        return rendered.Slice(Length, Length);
    }
}
