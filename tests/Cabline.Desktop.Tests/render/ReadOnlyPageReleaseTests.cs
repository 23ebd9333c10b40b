using System.Runtime.InteropServices;
using System.Text;
using Cabline.Desktop.Backend;
using Cabline.Desktop.Tests.Text;

namespace Cabline.Desktop.Tests.Render;

/// <summary>
/// Once the start is over the pages of read-only file mappings are given back. Only mappings whose
/// every resident page is the file's own may be touched: a private page that was written (a
/// relocated table, a copy-on-write view, the heap) would come back as the file's bytes or as zeros.
/// </summary>
public sealed class ReadOnlyPageReleaseTests : IDisposable
{
    private const string Llvm = "/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";
    private const string CoreLib = "/usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll";
    private static readonly IReadOnlySet<string> Loaded = new HashSet<string> { CoreLib };

    /// <summary>Part of a real /proc/self/smaps of the window game, cut to the lines the release reads and a few it skips.</summary>
    private const string Smaps = """
        7f30a0000000-7f30a6780000 r-xp 00a00000 08:01 2365 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Size:             105984 kB
        Rss:               46900 kB
        Pss:               46900 kB
        Anonymous:             0 kB
        VmFlags: rd ex mr mw me sd
        7f30a6780000-7f30a6f80000 r--p 07180000 08:01 2365 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Size:               8192 kB
        Rss:                8192 kB
        Anonymous:          8192 kB
        VmFlags: rd mr mw me ac sd
        7f30a6f80000-7f30a6fa0000 rw-p 07980000 08:01 2365 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:                 128 kB
        Anonymous:           128 kB
        7f3100000000-7f3100b40000 r-xp 00000000 08:01 4410 /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll
        Rss:                7577 kB
        Anonymous:             0 kB
        7f3101000000-7f3101ee0000 r--s 00000000 08:01 4410 /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll
        Rss:                3174 kB
        Anonymous:             0 kB
        7f3102000000-7f3102100000 r-xp 00000000 08:01 5120 /work/out/bin/Cabline.Game.dll
        Rss:                 600 kB
        Anonymous:             0 kB
        7f3103000000-7f3103a00000 r-xs 00000000 00:01 7 /memfd:doublemapper (deleted)
        Rss:                2048 kB
        Anonymous:             0 kB
        7f3104000000-7f3104500000 r--p 00000000 08:01 900 /usr/share/fonts/truetype/wqy/wqy-microhei.ttc
        Rss:                5000 kB
        Anonymous:             0 kB
        7f3105000000-7f3105001000 r--p 00000000 08:01 2366 /usr/lib/x86_64-linux-gnu/libc.so.6
        Rss:                   4 kB
        Anonymous:             0 kB
        Locked:                4 kB
        VmFlags: rd mr mw me lo
        7f3106000000-7f3106100000 r--p 00000000 08:01 2367 /usr/lib/x86_64-linux-gnu/libz3.so.4
        Rss:                   0 kB
        Anonymous:             0 kB
        7f3107000000-7f3107400000 rw-s 00000000 00:05 32770 /SYSV00000000 (deleted)
        Rss:                3500 kB
        Anonymous:             0 kB
        7f3108000000-7f3108100000 r--s 00000000 00:06 12 /dev/dri/renderD128
        Rss:                 100 kB
        Anonymous:             0 kB
        561599c6b000-56159b6c4000 rw-p 00000000 00:00 0                          [heap]
        Rss:               26600 kB
        Anonymous:         26600 kB
        7f3109000000-7f310a000000 r--p 00000000 00:00 0
        Rss:                  40 kB
        Anonymous:            40 kB
        """;

    private static List<FileMapping> Fixture() => FileMapping.ParseSmaps(new MemoryStream(Encoding.UTF8.GetBytes(Smaps)));

    [Fact]
    public void An_smaps_listing_gives_each_mapping_with_its_resident_and_copied_pages()
    {
        var mappings = Fixture();
        Assert.Equal(14, mappings.Count);
        var code = mappings[0];
        Assert.Equal((0x7f30a0000000UL, 0x7f30a6780000UL, "r-xp", 2365L, Llvm, 46900L, 0L, false),
            (code.Start, code.End, code.Permissions, code.Inode, code.Path, code.ResidentKb, code.AnonymousKb, code.Locked));
        Assert.Equal(8192, mappings[1].AnonymousKb);
        Assert.True(mappings[8].Locked);
        Assert.False(mappings[0].Locked);
        Assert.Equal(("[heap]", 26600L), (mappings[12].Path, mappings[12].ResidentKb));
        Assert.Equal("", mappings[13].Path);
    }

    [Fact]
    public void A_listing_far_longer_than_the_read_buffer_is_read_whole_and_an_overlong_line_is_skipped()
    {
        var text = new StringBuilder();
        for (int i = 0; i < 3000; i++)
        {
            text.Append($"{0x10000000 + i * 0x1000:x}-{0x10001000 + i * 0x1000:x} r-xp 00000000 08:01 {i + 1} /usr/lib/lib{i}.so\n");
            if (i == 1500) text.Append("Name: ").Append('x', 40_000).Append('\n');
            text.Append($"Rss:       {i % 7} kB\nAnonymous:     0 kB\nVmFlags: rd ex mr mw me\n");
        }
        var mappings = FileMapping.ParseSmaps(new MemoryStream(Encoding.UTF8.GetBytes(text.ToString())));
        Assert.Equal(3000, mappings.Count);
        Assert.Equal(Enumerable.Range(0, 3000).Sum(i => (long)(i % 7)), mappings.Sum(m => m.ResidentKb));
        Assert.Equal("/usr/lib/lib2999.so", mappings[^1].Path);
        Assert.Equal(2999L, mappings[^2].Inode);
    }

    [Theory]
    [InlineData(0, true)]     // a library's code
    [InlineData(1, false)]    // its relocated read-only data: every page a private copy
    [InlineData(2, false)]    // its writable data
    [InlineData(3, true)]     // a loaded assembly's code
    [InlineData(4, true)]     // an assembly mapped shared and read-only
    [InlineData(5, false)]    // an assembly the runtime has not finished loading (it may still write its relocations)
    [InlineData(6, false)]    // the JIT's code, in memory that is no file
    [InlineData(7, false)]    // a private mapping of a file that is neither a library nor an assembly (the font's own code gives those back)
    [InlineData(8, false)]    // locked pages
    [InlineData(9, false)]    // nothing resident
    [InlineData(10, false)]   // shared memory (the X image)
    [InlineData(11, false)]   // a device
    [InlineData(12, false)]   // the C heap
    [InlineData(13, false)]   // anonymous memory
    public void Only_mappings_whose_pages_are_all_the_files_own_are_given_back(int index, bool given)
    {
        Assert.Equal(given, ReadOnlyPageRelease.MayDrop(Fixture()[index], Loaded));
    }

    [Theory]
    [InlineData("/usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", true)]
    [InlineData("/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", true)]
    [InlineData("/opt/app/libe_sqlite3.so", true)]
    [InlineData("/usr/share/fonts/x.ttc", false)]
    [InlineData("/usr/lib/so.d/readme", false)]
    [InlineData("/work/out/bin/Cabline.dll", false)]
    public void A_shared_library_is_known_by_its_file_name(string path, bool library)
    {
        Assert.Equal(library, ReadOnlyPageRelease.IsSharedLibrary(path));
    }

    private readonly MappedTestFile file = new("release", 512 * 1024, step: 13, first: 5);

    public void Dispose() => file.Dispose();

    /// <summary>The resident kB of the mapping that starts at <paramref name="start"/>, from this process's smaps.</summary>
    private static long ResidentKb(IntPtr start) =>
        ReadOnlyPageRelease.ReadOwnMappings().Single(m => m.Start == (ulong)(long)start).ResidentKb;

    [SkippableFact]
    public void A_live_release_drops_the_files_pages_and_keeps_every_written_page()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pages are given back on Linux only");
        byte[] expected = File.ReadAllBytes(file.Path);
        using var readOnly = file.ReadOnly(expected.Length);
        var copy = readOnly.Read(expected.Length);
        Assert.Equal(expected, copy);
        Assert.True(ResidentKb(readOnly.Address) >= expected.Length / 1024);

        using var written = file.WrittenPrivately();
        var heap = MappedTestFile.PinnedHeap();

        var outcome = ReadOnlyPageRelease.Run();

        Assert.NotNull(outcome);
        Assert.True(outcome.Mappings > 0 && outcome.ResidentKb >= expected.Length / 1024);
        Assert.Equal(0, ResidentKb(readOnly.Address));
        Assert.Equal(0xEE, written.Accessor.ReadByte(100));
        Assert.All(heap, b => Assert.Equal(0x5A, b));
        Array.Clear(copy);
        readOnly.Accessor.ReadArray(0, copy, 0, copy.Length);
        Assert.Equal(expected, copy);
        GC.KeepAlive(heap);
        Assert.Equal(0x5A, Marshal.ReadByte(Marshal.UnsafeAddrOfPinnedArrayElement(heap, 1000)));
    }
}
