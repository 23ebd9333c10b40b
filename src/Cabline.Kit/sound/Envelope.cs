namespace Cabline.Kit.Sound;

/// <summary>Attack-decay-sustain-release level for a note held for a given time.</summary>
internal readonly struct Adsr
{
    private readonly double attack;
    private readonly double decay;
    private readonly double sustain;
    private readonly double release;

    public Adsr(double attack, double decay, double sustain, double release)
    {
        this.attack = Math.Max(attack, 1e-4);
        this.decay = Math.Max(decay, 1e-4);
        this.sustain = sustain;
        this.release = Math.Max(release, 1e-4);
    }

    public double Release => release;

    /// <summary>Level <paramref name="t"/> seconds after the note starts; it is let go at <paramref name="hold"/>.</summary>
    public double Level(double t, double hold)
    {
        if (t < 0) return 0;
        double held = HeldLevel(Math.Min(t, hold));
        if (t <= hold) return held;
        double r = (t - hold) / release;
        return r >= 1 ? 0 : held * (1 - r) * (1 - r);
    }

    private double HeldLevel(double t)
    {
        if (t < attack) return Curve.Rise(t / attack);
        t -= attack;
        if (t < decay) return 1 - (1 - sustain) * Curve.Rise(t / decay);
        return sustain;
    }
}

/// <summary>Shapes shared by envelopes and sweeps.</summary>
internal static class Curve
{
    /// <summary>Raised cosine from 0 to 1 over x in 0..1; flat at both ends so nothing clicks.</summary>
    public static double Rise(double x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * x);
    }

    public static double Fall(double x) => 1 - Rise(x);

    /// <summary>Rises over <paramref name="attack"/> from <paramref name="start"/>, holds, then falls over <paramref name="fall"/> until <paramref name="end"/>.</summary>
    public static double Window(double t, double start, double attack, double end, double fall)
        => Rise((t - start) / attack) * Fall((t - (end - fall)) / fall);

    public static double Decay(double t, double timeConstant) => t < 0 ? 0 : Math.Exp(-t / timeConstant);

    /// <summary>Bell-shaped bump with its top at <paramref name="centre"/>.</summary>
    public static double Bump(double t, double centre, double width)
    {
        double x = (t - centre) / width;
        return Math.Exp(-x * x);
    }
}
