/*
 * Checks the log's two destinations: the bounded list of lines in memory, and the file with its
 * move to a ".1" name once it grows past a size limit. Tests prepare the old file first, then call
 * OpenFile, which decides between moving and appending. Log is static, so the constructor and
 * Dispose both reset it, and tests reset it before reading exact file contents.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

[Collection("Global state")]
public sealed class LogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-log-" + Guid.NewGuid().ToString("N")[..12]);

    public LogTests()
    {
        Log.Reset();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Log.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string LogPath => Path.Combine(dir, "cabline.log");

    [Fact]
    public void Memory_keeps_the_newest_lines_in_order()
    {
        int extra = 25;
        for (int i = 0; i < Log.KeptLines + extra; i++) Log.Info("line " + i);
        var lines = Log.Lines;
        Assert.Equal(Log.KeptLines, lines.Count);
        Assert.Equal("line " + extra, lines[0]);
        Assert.Equal("line " + (Log.KeptLines + extra - 1), lines[^1]);
        Assert.Equal(Enumerable.Range(extra, Log.KeptLines).Select(i => "line " + i), lines);
    }

    [Fact]
    public void A_large_log_is_moved_aside_replacing_the_older_one_and_a_new_one_begun()
    {
        File.WriteAllText(LogPath + ".1", "the oldest log\n");
        // SetLength gives the file its size without writing that many bytes; one byte over the
        // limit is enough to trigger the move.
        using (var big = new FileStream(LogPath, FileMode.Create)) big.SetLength(Log.RotateBytes + 1);

        Log.OpenFile(LogPath);
        Log.Info("after the move");
        Log.Reset();

        // The length shows that the big file took the place of the short older one.
        Assert.Equal(Log.RotateBytes + 1, new FileInfo(LogPath + ".1").Length);
        var fresh = File.ReadAllLines(LogPath);
        Assert.Equal(2, fresh.Length);
        Assert.Contains("moved to " + LogPath + ".1", fresh[0]);
        Assert.EndsWith(" after the move", fresh[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(Log.RotateBytes)]   // at the limit it still stays
    public void A_log_up_to_the_limit_is_appended_to(long size)
    {
        using (var old = new FileStream(LogPath, FileMode.Create)) old.SetLength(size);

        Log.OpenFile(LogPath);
        Log.Info("appended");
        // An exact match also proves that no message about moving was logged.
        Assert.Equal(new[] { "appended" }, Log.Lines);
        Log.Reset();

        Assert.False(File.Exists(LogPath + ".1"));
        Assert.True(new FileInfo(LogPath).Length > size);
        Assert.EndsWith(" appended\n", File.ReadAllText(LogPath).Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_log_that_cannot_be_moved_aside_is_appended_to_and_says_so()
    {
        using (var big = new FileStream(LogPath, FileMode.Create)) big.SetLength(Log.RotateBytes + 1);
        // A folder with a file in it cannot be replaced by a moved file, so the move fails.
        Directory.CreateDirectory(LogPath + ".1");   // a folder in the way of NAME.1
        File.WriteAllText(Path.Combine(LogPath + ".1", "keep"), "x");

        Log.OpenFile(LogPath);

        Assert.Contains(Log.Lines, l => l.Contains("could not be moved aside", StringComparison.Ordinal));
        // The file started one byte over the limit, so any growth shows it was appended to.
        Assert.True(new FileInfo(LogPath).Length > Log.RotateBytes + 1);
    }

    [Fact]
    public void A_line_with_a_broken_character_is_written_with_a_stand_in_and_later_lines_still_reach_the_file()
    {
        Log.OpenFile(LogPath);
        // A lone high surrogate has no valid UTF-8 form, so it has to be replaced when the line is
        // encoded.
        Log.Info("from the sdk: a \uD800 b");
        Log.Info("the next line");
        Log.Reset();

        var text = File.ReadAllText(LogPath);
        Assert.Contains("from the sdk: a \uFFFD b", text);
        Assert.Contains("the next line", text);
    }
}
