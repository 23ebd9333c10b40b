using Cabline.Platform;

namespace Cabline.Kit.Sound;

/// <summary>
/// Turns a float mix into 16-bit PCM peaking at about -3 dBFS. Peaks above the knee are rounded off
/// (memoryless, so a periodic loop stays periodic) and the result can never leave the short range.
/// </summary>
internal static class Limiter
{
    public const float TargetPeak = 0.708f;
    private const float Knee = 0.7f;

    /// <param name="drive">Above 1 pushes more of the sound into the knee: louder body, tamer transients.</param>
    public static short[] ToPcm(float[] mix, float drive = 1f)
    {
        float peak = 0;
        foreach (float v in mix) peak = Math.Max(peak, Math.Abs(v));
        var pcm = new short[mix.Length];
        if (peak < 1e-9f || !float.IsFinite(peak))
        {
            Log.Info($"Sound kit: a mix came out silent or invalid (peak {peak}); using silence.");
            return pcm;
        }
        float pre = Math.Max(drive, 0.1f) / peak;
        float post = TargetPeak / Shape(Math.Max(drive, 0.1f));
        for (int i = 0; i < mix.Length; i++)
        {
            float y = Shape(mix[i] * pre) * post * short.MaxValue;
            pcm[i] = (short)Math.Clamp(MathF.Round(y), short.MinValue + 1, short.MaxValue);
        }
        return pcm;
    }

    /// <summary>Linear below the knee, then a tanh shoulder that approaches 1.</summary>
    private static float Shape(float x)
    {
        float a = Math.Abs(x);
        if (a <= Knee) return x;
        float over = Knee + (1 - Knee) * MathF.Tanh((a - Knee) / (1 - Knee));
        return x < 0 ? -over : over;
    }
}
