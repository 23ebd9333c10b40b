/*
 * Checks the memory benchmark from two sides. The log readers and the drive script are tested on
 * fixed text, so their results are exact, with sizes in MiB. The process readers run on the test
 * process itself, so they can only be held to bounds and relations between values, in kilobytes.
 * Those need Linux; on other systems the same calls must return empty collections.
 */
using Cabline.Bench;

namespace Cabline.Desktop.Tests.Bench;

/// <summary>What `bench memory` reads from a drive's log and its process, and the drive it runs.</summary>
public sealed class MemoryBenchTests
{
    [Fact]
    public void Texture_bytes_count_each_texture_once_as_last_uploaded_and_a_third_more_with_mipmaps()
    {
        const string log = """
            12:00:00.100 Texture art3 4096x3648 uploaded with mipmaps ahead of its first use
            12:00:00.200 Texture art0 4096x3904 uploaded ahead of its first use
            12:00:01.000 Texture sky 2048x512 uploaded
            12:00:02.000 Texture sky 2048x512 uploaded with mipmaps
            12:00:03.000 Heap compacted once the game scene was live: 25 MiB -> 19 MiB managed
            """;
        // Four bytes a pixel, times 4/3 with mipmaps: art3 is 76 MiB, art0 61 without them, and
        // sky 5.33, counted once with the mipmaps of its second upload, so about 142.33 in all.
        double expected = (4096.0 * 3648 * 4 * 4 / 3 + 4096.0 * 3904 * 4 + 2048.0 * 512 * 4 * 4 / 3) / (1024 * 1024);
        Assert.Equal(expected, MemoryBench.TextureMb(log), 6);
        Assert.Equal(19, MemoryBench.ManagedMb(log));
        Assert.True(double.IsNaN(MemoryBench.ManagedMb("no compaction logged")));
        Assert.Equal(0, MemoryBench.TextureMb(""));
    }

    [Theory]
    [InlineData(180, "wait 180\n")]
    [InlineData(12.5, "wait 12.5\n")]
    public void The_drive_marks_the_tutorials_seen_takes_train_1_at_full_lever_and_ends_on_a_line_of_output(double seconds, string wait)
    {
        // Splitting drops the newlines, hence the trimmed wait line below; Take and Skip together
        // pin the whole script, order included.
        var lines = MemoryBench.Script(seconds).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"set tutor{i} 1"), lines.Take(10));
        Assert.Equal(new[] { "tap startScreen/start_button", "tap chooseMenu/choose1", "lever 100", wait.TrimEnd('\n'), "print clock" }, lines.Skip(10));
    }

    [Fact]
    public void The_status_of_this_process_has_its_peak_and_its_resident_memory_in_kilobytes()
    {
        var status = MemoryBench.Status(Environment.ProcessId);
        if (!OperatingSystem.IsLinux())
        {
            Assert.Empty(status);
            return;
        }
        // VmHWM is the high-water mark of VmRSS, so it cannot be the lower one.
        Assert.True(status["VmHWM"] >= status["VmRSS"] && status["VmRSS"] > 1024, $"VmHWM {status["VmHWM"]} VmRSS {status["VmRSS"]}");
        Assert.True(status.ContainsKey("RssAnon") && status.ContainsKey("RssFile"));
        // No Linux process id reaches this high, so a missing process must give an empty result,
        // not an exception.
        Assert.Empty(MemoryBench.Status(int.MaxValue));
    }

    [Fact]
    public void The_mapped_files_of_this_process_are_its_libraries_with_their_resident_kilobytes()
    {
        var files = MemoryBench.MappedFiles(Environment.ProcessId);
        if (!OperatingSystem.IsLinux())
        {
            Assert.Empty(files);
            return;
        }
        var runtime = files.Where(f => Path.GetFileName(f.Key) == "libcoreclr.so").ToList();
        Assert.True(runtime.Count == 1 && runtime[0].Value > 100, $"libcoreclr.so resident {string.Join(", ", runtime)}");
        // An absolute path rules out entries such as [heap] and [stack], which are not files.
        Assert.All(files.Keys, path => Assert.StartsWith("/", path));
        // VmRSS also counts anonymous memory, so the files' share has to fit within it.
        Assert.True(files.Values.Sum() <= MemoryBench.Status(Environment.ProcessId)["VmRSS"], "more resident in files than in the process");
        Assert.Empty(MemoryBench.MappedFiles(int.MaxValue));
    }
}
