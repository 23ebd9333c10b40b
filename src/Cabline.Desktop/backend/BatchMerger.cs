namespace Cabline.Desktop.Backend;

/// <summary>
/// Puts quads that must be drawn back to front into few same-texture groups without changing what
/// the screen shows: a quad may join the latest group of its texture only if no quad of a later
/// group covers the same part of the screen. The screen is tracked on a coarse grid, which only
/// ever errs towards more groups.
/// </summary>
public sealed class BatchMerger
{
    public const int Columns = 128;
    public const int Rows = 72;

    private readonly int[] cellGroup = new int[Columns * Rows];
    private int[] groupOf = new int[256];
    private int[] latestGroupOfTexture = new int[16];
    private readonly List<int> groupTexture = new();
    private readonly List<int> groupStart = new();

    /// <summary>The groups of the last merge in drawing order: texture id, first position in <see cref="Order"/>, count.</summary>
    public List<(int texture, int start, int count)> Groups { get; } = new();

    /// <summary>Quad indices of the last merge in drawing order, group by group.</summary>
    public int[] Order { get; private set; } = new int[256];

    /// <summary>
    /// Groups <paramref name="count"/> quads given in back-to-front order, each with a texture id
    /// (0 … n) and its screen bounds in pixels of a <paramref name="width"/> × <paramref name="height"/> view.
    /// </summary>
    public void Merge(int count, ReadOnlySpan<int> textures, ReadOnlySpan<ScreenBounds> bounds, float width, float height)
    {
        Array.Fill(cellGroup, -1);
        if (groupOf.Length < count) groupOf = new int[Math.Max(count, groupOf.Length * 2)];
        if (Order.Length < count) Order = new int[Math.Max(count, Order.Length * 2)];
        Array.Fill(latestGroupOfTexture, -1);
        groupTexture.Clear();
        groupStart.Clear();
        Groups.Clear();

        float cw = Columns / Math.Max(1f, width), ch = Rows / Math.Max(1f, height);
        for (int i = 0; i < count; i++)
        {
            int tex = textures[i];
            if (tex >= latestGroupOfTexture.Length)
            {
                int old = latestGroupOfTexture.Length;
                Array.Resize(ref latestGroupOfTexture, Math.Max(tex + 1, old * 2));
                Array.Fill(latestGroupOfTexture, -1, old, latestGroupOfTexture.Length - old);
            }
            var b = bounds[i];
            int c0 = Math.Clamp((int)MathF.Floor(b.X0 * cw), 0, Columns - 1), c1 = Math.Clamp((int)MathF.Floor(b.X1 * cw), 0, Columns - 1);
            int r0 = Math.Clamp((int)MathF.Floor(b.Y0 * ch), 0, Rows - 1), r1 = Math.Clamp((int)MathF.Floor(b.Y1 * ch), 0, Rows - 1);

            int above = -1;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    above = Math.Max(above, cellGroup[r * Columns + c]);

            int g = latestGroupOfTexture[tex];
            if (g < 0 || g < above)
            {
                g = groupTexture.Count;
                groupTexture.Add(tex);
                groupStart.Add(0);
                latestGroupOfTexture[tex] = g;
            }
            groupOf[i] = g;
            groupStart[g]++;   // counts for now

            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    cellGroup[r * Columns + c] = g;
        }

        int position = 0;
        for (int g = 0; g < groupTexture.Count; g++)
        {
            int n = groupStart[g];
            Groups.Add((groupTexture[g], position, n));
            groupStart[g] = position;
            position += n;
        }
        for (int i = 0; i < count; i++) Order[groupStart[groupOf[i]]++] = i;
    }
}

/// <summary>A quad's extent on the screen in pixels.</summary>
public readonly record struct ScreenBounds(float X0, float Y0, float X1, float Y1);
