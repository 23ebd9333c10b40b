using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;
using Cabline.Desktop.Text;

namespace Cabline.Desktop.Tests.Text;

/// <summary>
/// The pages of a font file Skia keeps mapped are given back after the font was copied, and only
/// there: memory that is not a read-only file mapping would lose its content, so it is never touched.
/// </summary>
public sealed class MappedFilePagesTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "cabline-mapped-" + Guid.NewGuid().ToString("N")[..12]);

    public MappedFilePagesTests()
    {
        var bytes = new byte[256 * 1024];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)(i * 31 + 7);
        File.WriteAllBytes(file, bytes);
    }

    public void Dispose() => File.Delete(file);

    private static byte[] Read(MemoryMappedViewAccessor view, int length)
    {
        var copy = new byte[length];
        view.ReadArray(0, copy, 0, length);
        return copy;
    }

    [SkippableFact]
    public void A_read_only_file_mapping_gives_its_pages_back_and_still_reads_the_file()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pages are given back on Linux only");
        byte[] expected = File.ReadAllBytes(file);
        using var map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, expected.Length, MemoryMappedFileAccess.Read);
        Assert.Equal(expected, Read(view, expected.Length));   // every page resident now

        IntPtr start = view.SafeMemoryMappedViewHandle.DangerousGetHandle() + (nint)view.PointerOffset;
        Assert.True(MappedFilePages.GiveBack(start, expected.Length));
        Assert.Equal(expected, Read(view, expected.Length));
    }

    [SkippableFact]
    public void Memory_that_is_no_read_only_file_mapping_is_left_as_it_is()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pages are given back on Linux only");
        // The heap: dropping its pages would zero them.
        var heap = GC.AllocateArray<byte>(64 * 1024, pinned: true);
        Array.Fill(heap, (byte)0x5A);
        IntPtr at = Marshal.UnsafeAddrOfPinnedArrayElement(heap, 0);
        Assert.False(MappedFilePages.GiveBack(at, heap.Length));
        Assert.All(heap, b => Assert.Equal(0x5A, b));

        // A private writable view of a file: what was written there lives only in its pages.
        using var map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        using var view = map.CreateViewAccessor(0, 8192, MemoryMappedFileAccess.CopyOnWrite);
        view.Write(100, (byte)0xEE);
        IntPtr start = view.SafeMemoryMappedViewHandle.DangerousGetHandle() + (nint)view.PointerOffset;
        Assert.False(MappedFilePages.GiveBack(start, 8192));
        Assert.Equal(0xEE, view.ReadByte(100));

        Assert.False(MappedFilePages.GiveBack(IntPtr.Zero, 4096));
    }

    [Theory]
    [InlineData("7f00a0000000-7f00a0500000 r--p 00000000 08:01 131 /usr/share/fonts/x.ttc", 0x7f00a0000000UL, 0x7f00a0500000UL, false, 131L)]
    [InlineData("55d0c0000000-55d0c0021000 rw-p 00000000 00:00 0                          [heap]", 0x55d0c0000000UL, 0x55d0c0021000UL, true, 0L)]
    [InlineData("7ffc1000-7ffc2000 rw-p 00000000 00:00 0", 0x7ffc1000UL, 0x7ffc2000UL, true, 0L)]
    public void A_line_of_the_maps_file_gives_its_range_its_write_permission_and_its_inode(string line, ulong start, ulong end, bool writable, long inode)
    {
        Assert.Equal((start, end, writable, inode), MappedFilePages.Parse(line));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a mapping")]
    [InlineData("zz-10 r--p 0 0 1 /x")]
    public void A_line_that_is_no_mapping_gives_nothing(string line)
    {
        Assert.Null(MappedFilePages.Parse(line));
    }
}
