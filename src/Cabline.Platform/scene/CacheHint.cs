using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Cabline.Platform;

/// <summary>
/// Asks the processor to start fetching an object's memory before the frame needs it. A scene of
/// many parts is larger than the processor's caches, and the per-frame walk reaches each part's
/// memory through the one before (the list, the component, its object): without a hint the walk
/// waits for memory once or twice for every part. A hint never faults and changes no value, so one
/// for an object the collector has just moved only fetches a line for nothing.
/// </summary>
internal static unsafe class CacheHint
{
    /// <summary>The bytes of a component the walk reads: its type, its object and the walk's flags, and the first fields of its own.</summary>
    internal const int ComponentHotBytes = 48;

    /// <summary>The lines holding <paramref name="length"/> bytes of <paramref name="o"/> from its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch(object o, int length)
    {
        if (!Sse.IsSupported) return;
        byte* at = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + length - 1);
    }

    /// <summary>The line holding <paramref name="field"/> (a field of a heap object).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Fetch(ref byte field)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref field));
    }
}

/// <summary>Where a field lies in its object, for the tests that pin what the cache hints rely on.</summary>
internal static class HeapLayout
{
    // Seen through this, any object's first field: never made, only a way to name that place.
#pragma warning disable CS0649
    private sealed class RawObject
    {
        public byte FirstField;
    }
#pragma warning restore CS0649

    /// <summary>Bytes from the start of <paramref name="o"/> (where its type is named) to <paramref name="field"/>.</summary>
    public static nint OffsetOf(object o, ref byte field) =>
        Unsafe.ByteOffset(ref Unsafe.As<RawObject>(o).FirstField, ref field) + IntPtr.Size;
}
