using System.IO.MemoryMappedFiles;

namespace Cabline.Desktop.Tests.Text;

/// <summary>
/// A file of known bytes under the temp folder, removed with the test, and the kinds of memory the
/// tests of giving pages back map: the file read-only (its pages the file's own), a private view of
/// it that was written to, and pinned heap memory (both of which lose their content if given back).
/// </summary>
internal sealed class MappedTestFile : IDisposable
{
    /// <summary>The byte a private view has written at <see cref="WrittenAt"/>; the heap's fill.</summary>
    public const byte Written = 0xEE, HeapFill = 0x5A;

    public const int WrittenAt = 100;

    /// <summary>How many bytes of the file a private view maps.</summary>
    public const int PrivateLength = 8192;

    /// <param name="step">Byte i of the file is i × step + first, so a page read from the wrong place shows.</param>
    public MappedTestFile(string purpose, int length, int step, int first)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"cabline-{purpose}-" + Guid.NewGuid().ToString("N")[..12]);
        var bytes = new byte[length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * step + first);
        File.WriteAllBytes(Path, bytes);
    }

    public string Path { get; }

    /// <summary>A view of the file and where its first byte lies in memory.</summary>
    public sealed class View(MemoryMappedFile map, MemoryMappedViewAccessor accessor) : IDisposable
    {
        public MemoryMappedViewAccessor Accessor { get; } = accessor;

        public IntPtr Address => Accessor.SafeMemoryMappedViewHandle.DangerousGetHandle() + (nint)Accessor.PointerOffset;

        public byte[] Read(int length)
        {
            var copy = new byte[length];
            Accessor.ReadArray(0, copy, 0, length);
            return copy;
        }

        public void Dispose()
        {
            Accessor.Dispose();
            map.Dispose();
        }
    }

    /// <summary>The first <paramref name="length"/> bytes of the file mapped read-only.</summary>
    public View ReadOnly(int length)
    {
        var map = MemoryMappedFile.CreateFromFile(Path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        return new View(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read));
    }

    /// <summary>A private (copy-on-write) view of the file's first bytes with <see cref="Written"/> written into it.</summary>
    public View WrittenPrivately()
    {
        var map = MemoryMappedFile.CreateFromFile(Path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        var view = new View(map, map.CreateViewAccessor(0, PrivateLength, MemoryMappedFileAccess.CopyOnWrite));
        view.Accessor.Write(WrittenAt, Written);
        return view;
    }

    /// <summary>64 KB of pinned heap filled with <see cref="HeapFill"/>.</summary>
    public static byte[] PinnedHeap()
    {
        var heap = GC.AllocateArray<byte>(64 * 1024, pinned: true);
        Array.Fill(heap, HeapFill);
        return heap;
    }

    public void Dispose() => File.Delete(Path);
}
