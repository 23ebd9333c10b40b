using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Shrinking premultiplied RGBA by area averaging: each target pixel is the mean of the source area
/// it covers, one axis at a time. Premultiplied, so a transparent neighbour darkens nothing; the
/// weights of each target pixel add up to exactly 256, so an opaque area stays opaque and a flat
/// colour stays the same colour. Down first, so the pass across (a pixel at a time) runs on target
/// rows only; both work with vector instructions: an atlas page is 16 million pixels, and its upload
/// lies on the start's path.
/// </summary>
public sealed class AreaResample
{
    private const int WeightSum = 256;

    private readonly int[] first;
    private readonly int[] count;     // taps up to the last one with a weight: the rest are skipped
    private readonly int[] weights;   // Taps per target pixel, zero past a pixel's own count

    /// <summary>The weights for one axis from <paramref name="sourceSize"/> pixels down to <paramref name="targetSize"/> (no larger).</summary>
    public AreaResample(int sourceSize, int targetSize)
    {
        if (targetSize < 1 || sourceSize < targetSize) throw new ArgumentOutOfRangeException(nameof(targetSize), $"{sourceSize} -> {targetSize} is not a shrink");
        SourceSize = sourceSize;
        TargetSize = targetSize;
        double ratio = (double)sourceSize / targetSize;
        // A span of the ratio's length touches at most ceil(ratio) + 1 source pixels, and never more than there are.
        Taps = Math.Min(sourceSize, (int)Math.Ceiling(ratio) + 1);
        first = new int[targetSize];
        count = new int[targetSize];
        weights = new int[targetSize * Taps];
        for (int j = 0; j < targetSize; j++)
        {
            double lo = j * ratio, hi = Math.Min(sourceSize, (j + 1) * ratio);
            // The last taps may reach past the edge: they start earlier instead, with zero weights in front.
            int i0 = Math.Min(sourceSize - Taps, (int)Math.Floor(lo));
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
            count[j] = Taps;
            while (count[j] > 1 && weights[j * Taps + count[j] - 1] == 0) count[j]--;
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

    /// <summary>
    /// One target row down, first of the two passes: the premultiplied source rows (each
    /// <paramref name="rowLength"/> bytes, the first of them source row <paramref name="firstRow"/>)
    /// that target row <paramref name="j"/> covers, into 16-bit sums (256 × the value).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DownToSums(int j, ReadOnlySpan<byte> rows, int rowLength, int firstRow, Span<ushort> into)
    {
        int taps = count[j], i0 = first[j] - firstRow;
        if (i0 < 0 || (i0 + taps) * rowLength > rows.Length || into.Length < rowLength) throw new ArgumentException($"target row {j} reads rows outside the ones given");
        ReadOnlySpan<int> w = weights.AsSpan(j * Taps, taps);
        ref byte top = ref Unsafe.Add(ref MemoryMarshal.GetReference(rows), i0 * rowLength);
        ref ushort dst = ref MemoryMarshal.GetReference(into);
        int x = 0;
        // 255 × weights adding up to 256 fits in 16 bits: the sums need no wider lanes.
        for (; x + 16 <= rowLength; x += 16)
        {
            Vector128<ushort> lo = Vector128<ushort>.Zero, hi = Vector128<ushort>.Zero;
            for (int k = 0; k < taps; k++)
            {
                var (a, b) = Vector128.Widen(Vector128.LoadUnsafe(ref top, (nuint)(k * rowLength + x)));
                ushort wk = (ushort)w[k];
                lo += a * wk;
                hi += b * wk;
            }
            lo.StoreUnsafe(ref dst, (nuint)x);
            hi.StoreUnsafe(ref dst, (nuint)(x + 8));
        }
        for (; x < rowLength; x++)
        {
            int sum = 0;
            for (int k = 0; k < taps; k++) sum += rows[(i0 + k) * rowLength + x] * w[k];
            into[x] = (ushort)sum;
        }
    }

    /// <summary>One row across, second of the two passes: 16-bit sums of <see cref="SourceSize"/> pixels into the target row's bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AcrossFromSums(ReadOnlySpan<ushort> source, Span<byte> into)
    {
        if (source.Length < SourceSize * 4 || into.Length < TargetSize * 4) throw new ArgumentException("a row shorter than the resample's sizes");
        int taps = Taps;
        ref ushort src = ref MemoryMarshal.GetReference(source);
        ref byte dst = ref MemoryMarshal.GetReference(into);
        ref int w = ref MemoryMarshal.GetArrayDataReference(weights);
        var half = Vector128.Create(32768u);
        for (int j = 0; j < TargetSize; j++)
        {
            ref ushort pixel = ref Unsafe.Add(ref src, first[j] * 4);
            ref int wj = ref Unsafe.Add(ref w, j * taps);
            var sum = half;
            for (int k = 0, n = count[j]; k < n; k++)
            {
                var rgba = Vector128.CreateScalar(Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<ushort, byte>(ref Unsafe.Add(ref pixel, k * 4)))).AsUInt16();
                sum += Vector128.WidenLower(rgba) * (uint)Unsafe.Add(ref wj, k);
            }
            var bytes = Vector128.Narrow(Vector128.Narrow(sum >>> 16, sum >>> 16), Vector128<ushort>.Zero);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref dst, j * 4), bytes.AsUInt32().ToScalar());
        }
    }
}
