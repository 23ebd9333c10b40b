namespace Cabline.Kit.Sound;

/// <summary>
/// A slow random wander in -1..1 (smoothly interpolated random points) for the unsteadiness of real
/// machines and voices: pitch drift, squeal flutter, crowd swell. One-shots only; loops use sines
/// that fit the loop instead.
/// </summary>
internal sealed class Wobble
{
    private readonly Random rng;
    private readonly double step;
    private double from;
    private double to;
    private double position;

    public Wobble(Random rng, double pointsPerSecond)
    {
        this.rng = rng;
        step = pointsPerSecond / SampleBuffer.Rate;
        from = Point();
        to = Point();
    }

    public double Next()
    {
        position += step;
        if (position >= 1)
        {
            position -= Math.Floor(position);
            from = to;
            to = Point();
        }
        double s = position * position * (3 - 2 * position);
        return from + (to - from) * s;
    }

    private double Point() => rng.NextDouble() * 2 - 1;
}
