/*
 * Makes the log file fail in several ways and checks that logging carries on in memory. The
 * failures are a device that is always full, a small disk that fills and is freed again, and a
 * symbolic link at the log's path. Log is static, so it is reset before and after each test, and
 * also inside tests before the file is read back. Tests that need a special device or root rights
 * skip themselves where these are missing.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>A log file that cannot take lines (a full disk, a planted link) never stops the game.</summary>
[Collection("Global state")]
public sealed class LogFailureTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-logfail-" + Guid.NewGuid().ToString("N")[..12]);

    public LogFailureTests()
    {
        LaunchReset.Fresh();
        Log.Reset();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Log.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void Lines_a_full_device_cannot_take_are_dropped_and_counted_and_kept_in_memory()
    {
        // Every write to this Linux device fails with "no space left", so all five lines are lost
        // to the file.
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        Log.OpenFile("/dev/full");

        for (int i = 0; i < 5; i++) Log.Info("line " + i);

        Assert.Equal(5, Log.DroppedLines);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "line " + i), Log.Lines);
    }

    [SkippableFact]
    public void When_the_disk_has_room_again_the_count_of_dropped_lines_is_written_once_before_the_next_line()
    {
        using var disk = SmallDisk.TryMount();
        Skip.If(disk == null, "mounting a small filesystem needs root");
        string path = Path.Combine(disk.Root, "cabline.log");
        Log.OpenFile(path);
        Log.Info("before");

        // The loop stops at the third dropped line. The bound of 10,000 keeps it from running
        // forever if no write fails, and the check for exactly 3 then reports it.
        disk.Fill();
        // The log's last page may still have room for a few lines; the disk is full after it.
        int n = 0;
        while (Log.DroppedLines < 3 && n < 10_000) Log.Info("during " + (n++).ToString("D5"));
        long dropped = Log.DroppedLines;
        Assert.Equal(3, dropped);

        disk.Free();
        Log.Info("after");
        Log.Info("and on");
        Log.Reset();

        var written = File.ReadAllLines(path);
        // A file line has 24 characters ahead of its message, so the slice at 24 compares messages
        // alone.
        int notice = Array.FindIndex(written, l => l.Length > 24 && l[24..].StartsWith("Log: ", StringComparison.Ordinal));
        Assert.True(notice > 0, string.Join("\n", written));
        Assert.StartsWith($"Log: {dropped} lines dropped: the log file could not be written (No space left on device", written[notice][24..]);
        // Nothing else may follow the notice, which proves it is written only once.
        Assert.Equal(new[] { "after", "and on" }, written[(notice + 1)..].Select(l => l[24..]));
        // Before the notice: every line that fitted, whole and in order; at most the last one cut short by the full disk.
        var before = written[..notice].Select(l => l.Length > 24 ? l[24..] : "").ToArray();
        var expected = new[] { "before" }.Concat(Enumerable.Range(0, n).Select(i => "during " + i.ToString("D5"))).ToArray();
        // A last line that matches no expected message was cut short by the full disk and is not
        // counted as whole.
        int whole = before.Length;
        if (!expected.Contains(before[^1])) whole--;
        Assert.Equal(expected[..whole], before[..whole]);
        // "before" and n more lines were sent. With n = 10, 11 sent less 3 dropped leaves 8 whole
        // lines.
        Assert.Equal(n + 1 - (int)dropped, whole);
    }

    [Fact]
    public void A_symbolic_link_planted_at_the_log_is_not_followed_and_the_file_it_points_to_stays_untouched()
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me\n");
        string path = Path.Combine(dir, "cabline.log");
        File.CreateSymbolicLink(path, victim);

        Log.OpenFile(path);
        Log.Info("a line that must not reach the victim");
        Log.Reset();

        Assert.Equal("keep me\n", File.ReadAllText(victim));
    }

    [Fact]
    public void A_refused_log_file_is_said_in_memory_and_the_game_logs_on()
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "");
        string path = Path.Combine(dir, "cabline.log");
        File.CreateSymbolicLink(path, victim);

        Log.OpenFile(path);
        Log.Info("still logged");

        // Both the path and the reason for the refusal must be in the same line.
        Assert.Contains(Log.Lines, l => l.StartsWith($"Cannot write the log file {path}", StringComparison.Ordinal) && l.Contains("symbolic link"));
        Assert.Equal("still logged", Log.Lines[^1]);
    }
}
