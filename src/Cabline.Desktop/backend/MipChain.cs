using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Cabline.Desktop.Backend;

/// <summary>
/// The pixel work of an upload: premultiplying straight-alpha RGBA and box-filtering mipmap levels.
/// Both run four pixels at a time where the processor has vector instructions (an atlas page is 16
/// million pixels, and its upload lies on the start's path); the plain loops give the same bytes.
/// </summary>
public static class MipChain
{
    public static byte[] Premultiply(ReadOnlySpan<byte> rgba)
    {
        var result = new byte[rgba.Length];
        Premultiply(rgba, result);
        return result;
    }

    /// <summary>Premultiplies straight-alpha RGBA into <paramref name="result"/> (at least as long).</summary>
    // Compiled optimised at once: the first page's upload would otherwise run the unoptimised first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> result)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated && result.Length >= rgba.Length)
        {
            ref byte src = ref MemoryMarshal.GetReference(rgba);
            ref byte dst = ref MemoryMarshal.GetReference(result);
            for (; i + 16 <= rgba.Length; i += 16)
                Vector128.StoreUnsafe(Premultiply4(Vector128.LoadUnsafe(ref src, (nuint)i)), ref dst, (nuint)i);
        }
        PremultiplyPlain(rgba[i..], result[i..]);
    }

    private static readonly Vector128<byte> AlphaOfEach = Vector128.Create((byte)3, 3, 3, 3, 7, 7, 7, 7, 11, 11, 11, 11, 15, 15, 15, 15);
    private static readonly Vector128<byte> AlphaLanes = Vector128.Create(0, 0, 0, 0xFF, 0, 0, 0, 0xFF, 0, 0, 0, 0xFF, 0, 0, 0, (byte)0xFF);

    /// <summary>
    /// Four pixels: each colour c becomes round(c·a / 255), as (c·a + 127) / 255 does, computed as
    /// (t + (t >> 8)) >> 8 with t = c·a + 128 (exact for every c and a); alpha stays as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Premultiply4(Vector128<byte> v)
    {
        var alpha = Vector128.Shuffle(v, AlphaOfEach);
        var (lo, hi) = Vector128.Widen(v);
        var (alo, ahi) = Vector128.Widen(alpha);
        var bias = Vector128.Create((ushort)128);
        var tl = lo * alo + bias;
        var th = hi * ahi + bias;
        var scaled = Vector128.Narrow((tl + (tl >>> 8)) >>> 8, (th + (th >>> 8)) >>> 8);
        return Vector128.ConditionalSelect(AlphaLanes, v, scaled);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PremultiplyPlain(ReadOnlySpan<byte> rgba, Span<byte> result)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255)
            {
                result[i] = rgba[i];
                result[i + 1] = rgba[i + 1];
                result[i + 2] = rgba[i + 2];
            }
            else if (a != 0)
            {
                result[i] = (byte)((rgba[i] * a + 127) / 255);
                result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            }
            else
            {
                result[i] = 0;
                result[i + 1] = 0;
                result[i + 2] = 0;
            }
            result[i + 3] = (byte)a;
        }
    }

    /// <summary>
    /// The halved rows of a band of <paramref name="rows"/> full-size rows (an odd last row is left
    /// out, as the whole-level halving leaves it), written from row <paramref name="firstRow"/> of <paramref name="dst"/>.
    /// </summary>
    public static void HalveInto(byte[] src, int width, int rows, byte[] dst, int nw, int firstRow) =>
        HalveRows(src, width, 0, rows / 2, dst, nw, firstRow);

    /// <summary>The halved rows <paramref name="from"/> … <paramref name="to"/> (exclusive) of a band, as <see cref="HalveInto"/> makes them (for a band split among workers).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HalveRows(byte[] src, int width, int from, int to, byte[] dst, int nw, int firstRow)
    {
        for (int y = from; y < to; y++)
        {
            int row0 = 2 * y * width * 4, row1 = row0 + width * 4;
            int x = HalveRowVector(src, row0, row1, dst, ((firstRow + y) * nw) * 4, nw);
            for (; x < nw; x++)
            {
                int a = row0 + 8 * x, c = row1 + 8 * x;
                int o = ((firstRow + y) * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[a + 4 + k] + src[c + k] + src[c + 4 + k] + 2) >> 2);
            }
        }
    }

    /// <summary>
    /// Four halved pixels at a time of the row pair at <paramref name="row0"/> and <paramref name="row1"/>,
    /// from the left; returns how many were made (the rest are left to the plain loop).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int HalveRowVector(byte[] src, int row0, int row1, byte[] dst, int at, int nw)
    {
        if (!Sse2.IsSupported) return 0;
        int x = 0;
        ref byte s = ref MemoryMarshal.GetArrayDataReference(src);
        ref byte d = ref MemoryMarshal.GetArrayDataReference(dst);
        var two = Vector128.Create((ushort)2);
        for (; x + 4 <= nw; x += 4)
        {
            // Eight full-size pixels of each row give four halved ones.
            nuint a = (nuint)(row0 + 8 * x), c = (nuint)(row1 + 8 * x);
            var (t0, t1) = Vector128.Widen(Vector128.LoadUnsafe(ref s, a));
            var (t2, t3) = Vector128.Widen(Vector128.LoadUnsafe(ref s, a + 16));
            var (b0, b1) = Vector128.Widen(Vector128.LoadUnsafe(ref s, c));
            var (b2, b3) = Vector128.Widen(Vector128.LoadUnsafe(ref s, c + 16));
            // Each ushort vector holds two pixels; the columns of a pair are the low and high halves.
            var p01 = (t0 + b0).AsUInt64();
            var p23 = (t1 + b1).AsUInt64();
            var p45 = (t2 + b2).AsUInt64();
            var p67 = (t3 + b3).AsUInt64();
            var first = (Sse2.UnpackLow(p01, p23).AsUInt16() + Sse2.UnpackHigh(p01, p23).AsUInt16() + two) >>> 2;
            var second = (Sse2.UnpackLow(p45, p67).AsUInt16() + Sse2.UnpackHigh(p45, p67).AsUInt16() + two) >>> 2;
            Vector128.StoreUnsafe(Vector128.Narrow(first, second), ref d, (nuint)(at + 4 * x));
        }
        return x;
    }

    /// <summary>The next mipmap level: each pixel the average of a 2×2 block (edge pixels repeat on odd sizes).</summary>
    public static (byte[] pixels, int width, int height) Halve(byte[] src, int width, int height)
    {
        int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
        var dst = new byte[nw * nh * 4];
        if (width % 2 == 0 && height % 2 == 0)
        {
            HalveInto(src, width, height, dst, nw, 0);
            return (dst, nw, nh);
        }
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return (dst, nw, nh);
    }
}
