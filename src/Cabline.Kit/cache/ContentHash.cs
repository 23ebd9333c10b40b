using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cabline.Kit.Cache;

/// <summary>
/// The 64-bit xxHash (XXH64) of a cache entry's content, fed piece by piece. Written out here
/// rather than taken from a library so that it runs fully optimised from its first call: the art
/// entry's 130 MB are hashed at every start, and a library's hash runs its first megabytes in the
/// JIT's unoptimised tier (several times slower than reading the file). It finds damage, not tampering.
/// </summary>
internal sealed class ContentHash
{
    public const int Length = 8;

    private const ulong P1 = 0x9E3779B185EBCA87, P2 = 0xC2B2AE3D27D4EB4F, P3 = 0x165667B19E3779F9, P4 = 0x85EBCA77C2B2AE63, P5 = 0x27D4EB2F165667C5;
    private const int Stripe = 32;

    private ulong v1 = unchecked(P1 + P2), v2 = P2, v3, v4 = unchecked(0 - P1);
    private readonly byte[] carry = new byte[Stripe];
    private int carried;
    private long total;

    /// <summary>The hash of <paramref name="data"/> alone.</summary>
    public static byte[] Of(ReadOnlySpan<byte> data)
    {
        var hash = new ContentHash();
        hash.Append(data);
        return hash.Finish();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Append(ReadOnlySpan<byte> data)
    {
        total += data.Length;
        if (carried > 0)
        {
            int take = Math.Min(Stripe - carried, data.Length);
            data[..take].CopyTo(carry.AsSpan(carried));
            carried += take;
            data = data[take..];
            if (carried < Stripe) return;
            Stripes(carry);
            carried = 0;
        }
        int whole = data.Length / Stripe * Stripe;
        if (whole > 0) Stripes(data[..whole]);
        data[whole..].CopyTo(carry);
        carried = data.Length - whole;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Stripes(ReadOnlySpan<byte> data)
    {
        ulong a = v1, b = v2, c = v3, d = v4;
        for (int i = 0; i < data.Length; i += Stripe)
        {
            a = Round(a, BinaryPrimitives.ReadUInt64LittleEndian(data[i..]));
            b = Round(b, BinaryPrimitives.ReadUInt64LittleEndian(data[(i + 8)..]));
            c = Round(c, BinaryPrimitives.ReadUInt64LittleEndian(data[(i + 16)..]));
            d = Round(d, BinaryPrimitives.ReadUInt64LittleEndian(data[(i + 24)..]));
        }
        (v1, v2, v3, v4) = (a, b, c, d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Round(ulong acc, ulong input) => BitOperations.RotateLeft(acc + input * P2, 31) * P1;

    private static ulong Merge(ulong acc, ulong value) => (acc ^ Round(0, value)) * P1 + P4;

    /// <summary>The hash so far as 8 bytes (big-endian, as xxHash writes it).</summary>
    public byte[] Finish()
    {
        ulong h;
        if (total >= Stripe)
        {
            h = BitOperations.RotateLeft(v1, 1) + BitOperations.RotateLeft(v2, 7) + BitOperations.RotateLeft(v3, 12) + BitOperations.RotateLeft(v4, 18);
            h = Merge(Merge(Merge(Merge(h, v1), v2), v3), v4);
        }
        else h = P5;
        h += (ulong)total;
        var rest = carry.AsSpan(0, carried);
        for (; rest.Length >= 8; rest = rest[8..])
            h = BitOperations.RotateLeft(h ^ Round(0, BinaryPrimitives.ReadUInt64LittleEndian(rest)), 27) * P1 + P4;
        if (rest.Length >= 4)
        {
            h = BitOperations.RotateLeft(h ^ BinaryPrimitives.ReadUInt32LittleEndian(rest) * P1, 23) * P2 + P3;
            rest = rest[4..];
        }
        foreach (byte x in rest) h = BitOperations.RotateLeft(h ^ x * P5, 11) * P1;
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        h *= P3;
        h ^= h >> 32;
        var bytes = new byte[Length];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, h);
        return bytes;
    }
}
