using System.Runtime.InteropServices;
using Cabline.Desktop.Text;

namespace Cabline.Desktop.Tests.Text;

/// <summary>
/// The pages of a font file Skia keeps mapped are given back after the font was copied, and only
/// there: memory that is not a read-only file mapping would lose its content, so it is never touched.
/// </summary>
public sealed class MappedFilePagesTests : IDisposable
{
    private readonly MappedTestFile file = new("mapped", 256 * 1024, step: 31, first: 7);

    public void Dispose() => file.Dispose();

    [SkippableFact]
    public void A_read_only_file_mapping_gives_its_pages_back_and_still_reads_the_file()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pages are given back on Linux only");
        byte[] expected = File.ReadAllBytes(file.Path);
        using var view = file.ReadOnly(expected.Length);
        Assert.Equal(expected, view.Read(expected.Length));   // every page resident now

        Assert.True(MappedFilePages.GiveBack(view.Address, expected.Length));
        Assert.Equal(expected, view.Read(expected.Length));
    }

    [SkippableFact]
    public void Memory_that_is_no_read_only_file_mapping_is_left_as_it_is()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pages are given back on Linux only");
        // The heap: dropping its pages would zero them.
        var heap = MappedTestFile.PinnedHeap();
        IntPtr at = Marshal.UnsafeAddrOfPinnedArrayElement(heap, 0);
        Assert.False(MappedFilePages.GiveBack(at, heap.Length));
        Assert.All(heap, b => Assert.Equal(0x5A, b));

        // A private writable view of a file: what was written there lives only in its pages.
        using var view = file.WrittenPrivately();
        Assert.False(MappedFilePages.GiveBack(view.Address, 8192));
        Assert.Equal(0xEE, view.Accessor.ReadByte(100));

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
