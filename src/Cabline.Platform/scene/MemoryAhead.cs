using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Cabline.Platform;

/// <summary>
/// Asks the processor to start fetching an object's first bytes into the caches ahead of its use. A
/// walk over a scene too big for the caches otherwise waits on memory at every component it calls;
/// a hint is harmless if the object has moved by then, and does nothing where the processor has none.
/// </summary>
internal static class MemoryAhead
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        Sse.Prefetch0(*(void**)Unsafe.AsPointer(ref o));
    }
}
