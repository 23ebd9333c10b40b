using System.Runtime.CompilerServices;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Shrinking premultiplied RGBA by area averaging: each target pixel is the mean of the source area
/// it covers, one axis at a time. Premultiplied, so a transparent neighbour darkens nothing; the
/// weights of each target pixel add up to exactly 256, so an opaque area stays opaque and a flat
/// colour stays the same colour.
/// </summary>
public sealed class AreaResample
{
    private const int WeightSum = 256;

    private readonly int[] first;
    private readonly int[] weights;   // Taps per target pixel, zero past a pixel's own count

    /// <summary>The weights for one axis from <paramref name="sourceSize"/> pixels down to <paramref name="targetSize"/> (no larger).</summary>
    public AreaResample(int sourceSize, int targetSize)
    {
        if (targetSize < 1 || sourceSize < targetSize) throw new ArgumentOutOfRangeException(nameof(targetSize), $"{sourceSize} -> {targetSize} is not a shrink");
        SourceSize = sourceSize;
        TargetSize = targetSize;
        double ratio = (double)sourceSize / targetSize;
        Taps = (int)Math.Ceiling(ratio) + 1;
        first = new int[targetSize];
        weights = new int[targetSize * Taps];
        for (int j = 0; j < targetSize; j++)
        {
            double lo = j * ratio, hi = Math.Min(sourceSize, (j + 1) * ratio);
            int i0 = Math.Min(sourceSize - 1, (int)Math.Floor(lo));
            first[j] = i0;
            int sum = 0, largest = 0;
            for (int k = 0; k < Taps && i0 + k < sourceSize; k++)
            {
                double overlap = Math.Min(hi, i0 + k + 1) - Math.Max(lo, i0 + k);
                int w = overlap <= 0 ? 0 : (int)Math.Round(overlap / ratio * WeightSum);
                weights[j * Taps + k] = w;
                sum += w;
                if (w > weights[j * Taps + largest]) largest = k;
            }
            weights[j * Taps + largest] += WeightSum - sum;   // rounding goes to the largest share
        }
    }

    public int SourceSize { get; }
    public int TargetSize { get; }

    /// <summary>Most source pixels one target pixel reads.</summary>
    public int Taps { get; }

    /// <summary>The first source pixel target pixel <paramref name="j"/> reads.</summary>
    public int First(int j) => first[j];

    /// <summary>The source pixels target pixels <paramref name="from"/> … <paramref name="to"/> (exclusive) read: the first and one past the last.</summary>
    public (int From, int To) SourceSpan(int from, int to) => (first[from], Math.Min(SourceSize, first[to - 1] + Taps));

    /// <summary>One row across: <paramref name="source"/> (RGBA bytes, <see cref="SourceSize"/> pixels) into 16-bit sums (256 × the value).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Across(ReadOnlySpan<byte> source, Span<ushort> into)
    {
        int taps = Taps, last = SourceSize - 1;
        for (int j = 0; j < TargetSize; j++)
        {
            int r = 0, g = 0, b = 0, a = 0, i0 = first[j], wAt = j * taps;
            for (int k = 0; k < taps; k++)
            {
                int w = weights[wAt + k];
                if (w == 0) continue;
                int s = Math.Min(i0 + k, last) * 4;
                r += source[s] * w;
                g += source[s + 1] * w;
                b += source[s + 2] * w;
                a += source[s + 3] * w;
            }
            int o = j * 4;
            into[o] = (ushort)r;
            into[o + 1] = (ushort)g;
            into[o + 2] = (ushort)b;
            into[o + 3] = (ushort)a;
        }
    }

    /// <summary>
    /// One target row down: the rows across (each <paramref name="rowLength"/> values, the first of
    /// them source row <paramref name="firstRow"/>) that target row <paramref name="j"/> covers, into
    /// bytes; <paramref name="sums"/> is room for one row of sums.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Down(int j, ReadOnlySpan<ushort> rows, int rowLength, int firstRow, Span<int> sums, Span<byte> into)
    {
        int taps = Taps, i0 = first[j] - firstRow, wAt = j * taps, lastRow = rows.Length / rowLength - 1;
        into = into[..rowLength];
        sums = sums[..rowLength];
        sums.Clear();
        for (int k = 0; k < taps; k++)
        {
            int w = weights[wAt + k];
            if (w == 0) continue;
            var row = rows.Slice(Math.Min(i0 + k, lastRow) * rowLength, rowLength);
            for (int x = 0; x < rowLength; x++) sums[x] += row[x] * w;
        }
        for (int x = 0; x < rowLength; x++) into[x] = (byte)((sums[x] + 32768) >> 16);
    }
}
