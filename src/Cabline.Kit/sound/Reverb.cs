namespace Cabline.Kit.Sound;

/// <summary>
/// Small mono room reverb: parallel damped combs into series all-passes (the classic Schroeder
/// layout). Enough to put chimes in a car and a crowd in a station hall.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] combDelays = { 1116, 1188, 1277, 1356, 1422, 1491 };
    private static readonly int[] allpassDelays = { 556, 441, 341 };

    private readonly float[][] combs;
    private readonly int[] combPos;
    private readonly float[] combLow;
    private readonly float[][] allpasses;
    private readonly int[] allpassPos;
    private readonly float feedback;
    private readonly float damping;

    /// <param name="size">Scales the delays: below 1 a small cab, above 1 a hall.</param>
    /// <param name="feedback">Longer tail as it nears 1.</param>
    /// <param name="damping">How fast the highs die away, 0..1.</param>
    public Reverb(double size = 1.0, float feedback = 0.8f, float damping = 0.35f)
    {
        this.feedback = Math.Clamp(feedback, 0f, 0.97f);
        this.damping = Math.Clamp(damping, 0f, 0.95f);
        combs = combDelays.Select(d => new float[Math.Max(1, (int)(d * size))]).ToArray();
        combPos = new int[combs.Length];
        combLow = new float[combs.Length];
        allpasses = allpassDelays.Select(d => new float[Math.Max(1, (int)(d * size))]).ToArray();
        allpassPos = new int[allpasses.Length];
    }

    public float Process(float input)
    {
        float sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            float[] line = combs[c];
            int p = combPos[c];
            float output = line[p];
            combLow[c] = output * (1 - damping) + combLow[c] * damping;
            line[p] = input + combLow[c] * feedback;
            combPos[c] = p + 1 == line.Length ? 0 : p + 1;
            sum += output;
        }
        float x = sum * (1f / combs.Length);
        for (int a = 0; a < allpasses.Length; a++)
        {
            float[] line = allpasses[a];
            int p = allpassPos[a];
            float delayed = line[p];
            line[p] = x + delayed * 0.5f;
            allpassPos[a] = p + 1 == line.Length ? 0 : p + 1;
            x = delayed - x;
        }
        return x;
    }
}
