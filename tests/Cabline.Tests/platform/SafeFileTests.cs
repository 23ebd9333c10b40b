/*
 * Runs each SafeFile writing method against symbolic links, a named pipe, plain files and two
 * writers at once, inside a temporary folder of its own. Writers lists the methods by name and
 * Write turns a name into the call, so the link tests cover them all with the same code. The link
 * tests check the link's target as well as the exception, since an error raised after the damage
 * would not be enough.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>The game's own files are written without following planted links, and appends stay whole lines.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-safefile-" + Guid.NewGuid().ToString("N")[..12]);

    public SafeFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string> Writers => new() { "WriteAllBytes", "WriteAllText", "AppendAllText", "OpenWrite", "OpenAppend" };

    private static void Write(string writer, string path)
    {
        switch (writer)
        {
            case "WriteAllBytes": SafeFile.WriteAllBytes(path, new byte[] { 1, 2, 3 }); break;
            case "WriteAllText": SafeFile.WriteAllText(path, "new\n"); break;
            case "AppendAllText": SafeFile.AppendAllText(path, "more\n"); break;
            case "OpenWrite": using (var s = SafeFile.OpenWrite(path)) s.WriteByte(1); break;
            // The default case stands for OpenAppend, so a name added to Writers needs a case of
            // its own above.
            default: using (var f = SafeFile.OpenAppend(path)) f.Append(new byte[] { 1 }); break;
        }
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_planted_link_is_refused_and_its_target_stays_as_it_was(string writer)
    {
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me\n");
        string path = Path.Combine(dir, "screenshot.png");
        File.CreateSymbolicLink(path, victim);

        // ThrowsAny also accepts types derived from IOException, leaving the exact type open.
        var e = Assert.ThrowsAny<IOException>(() => Write(writer, path));

        Assert.Contains("symbolic link", e.Message);
        Assert.Equal("keep me\n", File.ReadAllText(victim));
    }

    [Theory]
    [MemberData(nameof(Writers))]
    public void A_link_to_a_missing_file_creates_nothing_there(string writer)
    {
        string target = Path.Combine(dir, "elsewhere.txt");
        string path = Path.Combine(dir, "analytics.jsonl");
        // The link dangles: an open that followed it would create the target file.
        File.CreateSymbolicLink(path, target);

        Assert.ThrowsAny<IOException>(() => Write(writer, path));

        Assert.False(File.Exists(target));
    }

    [SkippableFact]
    public async Task A_pipe_planted_at_the_name_fails_at_once_instead_of_holding_the_game_up()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Linux only");
        string path = Path.Combine(dir, "cabline.log");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) await mkfifo.WaitForExitAsync();
        Skip.IfNot(File.Exists(path), "mkfifo is not available");

        // Opening a pipe for writing normally blocks until someone reads from it. The open
        // therefore runs on a task, so that a hang cannot stop the test run.
        var opening = Task.Run(() => Assert.ThrowsAny<IOException>(() => SafeFile.OpenAppend(path)));

        // A hang ends in a TimeoutException here, while a failed assertion inside the task is
        // passed on.
        await opening.WaitAsync(TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void Writing_replaces_a_plain_file_and_appending_adds_to_it()
    {
        string path = Path.Combine(dir, "card.json");
        // The old text is longer than the new one, so a write that did not shorten the file would
        // leave a tail behind.
        File.WriteAllText(path, "an older and longer text\n");

        SafeFile.WriteAllText(path, "new\n");
        SafeFile.AppendAllText(path, "more\n");

        Assert.Equal("new\nmore\n", File.ReadAllText(path));
    }

    [Fact]
    public void Two_writers_appending_to_one_file_at_once_keep_every_line_whole()
    {
        string path = Path.Combine(dir, "shared.log");
        const int linesEach = 2000;
        // Each writer opens the file for itself, so the two share no handle that could keep their
        // lines apart. The mark and the number show whose line it is and its place in the order.
        void Writer(char mark)
        {
            using var file = SafeFile.OpenAppend(path);
            for (int i = 0; i < linesEach; i++)
                file.Append(System.Text.Encoding.UTF8.GetBytes($"{new string(mark, 40)} {i}\n"));
        }

        Parallel.Invoke(() => Writer('a'), () => Writer('b'));

        var lines = File.ReadAllLines(path);
        foreach (char mark in "ab")
        {
            var mine = lines.Where(l => l.StartsWith(mark)).ToList();
            // Each writer's lines must be complete and in its own order; how the two interleave is
            // left open.
            Assert.Equal(Enumerable.Range(0, linesEach).Select(i => $"{new string(mark, 40)} {i}"), mine);
        }
        // The total rules out stray fragments that start with neither mark.
        Assert.Equal(2 * linesEach, lines.Length);
    }
}
