/*
 * Each test starts the game as a child process, feeds it a script on standard input and judges it
 * by exit code, captured output and what is left on disk. Run takes a prepared ProcessStartInfo,
 * for tests that change the environment or the user. RunTakingTurns also reads the output live, so
 * a name echoed by the script triggers a step in the test while the script polls for a marker
 * file. In such scripts the echo has to come before the wait that depends on it. Tests that need
 * root or a device file are skipped where these are missing.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Cabline.Tests.E2E;

/// <summary>
/// The real game on a full disk, on a data folder it cannot have, with a planted link, an endless
/// settings file, and two copies writing one log.
/// </summary>
public sealed class DiskAndFolderRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and cases
    /// cannot see each other's data.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-diskrun-" + Guid.NewGuid().ToString("N")[..12]);

    public DiskAndFolderRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException must not turn a passed test
        // into a failed one; other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Ends in a newline because ShortDrive's raw string is joined straight onto it. That raw
    /// string has no newline at its own end, so callers put "\n" before any command they append.
    /// </summary>
    private const string TutorDone = "set tutor1 1\nset tutor2 1\nset tutor3 1\nset tutor4 1\nset tutor5 1\nset tutor6 1\nset tutor7 1\nset tutor8 1\nset tutor9 1\nset tutor10 1\n";

    /// <summary>A short drive with checks: start, open and close the doors, back to the start screen.</summary>
    private const string ShortDrive = TutorDone + """
        tap startScreen/start_button
        tap chooseMenu/choose1
        expect active.gameScreen == true
        press gameMenu/cabin1/doors
        wait 2
        press gameMenu/cabin1/doors
        wait 2
        tap gameMenu/back_button
        expect active.startScreen == true
        expect events."End train.Pressed" == 1
        """;

    [SkippableFact]
    public void A_full_disk_at_start_does_not_stop_the_game()
    {
        using var disk = SmallDisk.TryMount();
        Skip.If(disk == null, "mounting a small filesystem needs root");
        // Filled before the game starts, so its very first log writes already meet a full disk.
        disk.Fill();

        var r = GameProcess.Run(new[] { "--headless", "--data-dir", Path.Combine(disk.Root, "data"), "--script", "-" }, ShortDrive + "\nexpect log contains \"Cabline starting\"\n");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("lines are dropped until it can", r.Stderr);
    }

    [SkippableFact]
    public void A_disk_that_fills_up_mid_run_does_not_stop_the_game_and_the_log_counts_what_it_dropped()
    {
        using var disk = SmallDisk.TryMount();
        Skip.If(disk == null, "mounting a small filesystem needs root");
        string data = Path.Combine(disk.Root, "data");
        // The script and the test take turns: the script says when to fill and to free the disk and
        // waits for a marker file in the data folder (an empty file needs no room) before going on.
        // The clicks log more than the room left in the log's last page.
        string script = """
            echo fill-now
            until files contains "full" max 36000
            """ + "\n" + ShortDrive + "\n" + string.Concat(Enumerable.Repeat("click 3 7\n", 200)) + """
            echo free-now
            until files !contains "full" max 36000
            tap startScreen/shop_button
            expect active.shopMenu == true
            expect log contains "lines dropped: the log file could not be written (No space left on device"
            """;

        // The steps run on the thread that reads the game's output. In each, the disk changes
        // before the marker does, so the script goes on only once the disk is really full, or
        // really has room again.
        var r = RunTakingTurns(new[] { "--headless", "--data-dir", data, "--script", "-" }, script, new Dictionary<string, Action>
        {
            ["fill-now"] = () => { disk.Fill(); File.WriteAllText(Path.Combine(data, "full"), ""); },
            ["free-now"] = () => { disk.Free(); File.Delete(Path.Combine(data, "full")); },
        });

        Assert.True(r.ExitCode == 0, r.ToString());
        // Read after the game has exited, this shows that the count reached the file itself as a
        // stamped log line.
        Assert.Matches(@"\d{2}:\d{2}:\d{2}\.\d{3} Log: \d+ lines dropped", File.ReadAllText(Path.Combine(data, "cabline.log")));
    }

    [Theory]
    [InlineData("afile")]
    [InlineData("afile/data")]
    public void A_data_folder_that_cannot_be_had_is_exit_2_with_a_message_and_no_shared_stand_in(string under)
    {
        // A plain file stands where a folder is needed: in the first case as the data folder
        // itself, in the second as its parent.
        File.WriteAllText(Path.Combine(dir, "afile"), "");
        string temp = Path.Combine(dir, "tmp");
        Directory.CreateDirectory(temp);
        var psi = GameProcess.StartInfo("--headless", "--data-dir", Path.Combine(dir, under), "--script", "-");
        // .NET takes its temp path from TMPDIR on Unix, so a fallback folder made there would land
        // in this empty one and be caught by the last assertion.
        psi.Environment["TMPDIR"] = temp;

        var r = Run(psi, "expect frame > 0\n");

        Assert.True(r.ExitCode == 2, r.ToString());
        // Both cases expect the message to name afile, the part of the path that is in the way,
        // even when the folder asked for is afile/data.
        Assert.Contains($"{Path.Combine(dir, "afile")} is a file, not a folder", r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp));
    }

    [SkippableTheory]
    [InlineData(54321, "Cabline cannot find your home folder: HOME is not set and the password database has no home for this user")]
    [InlineData(65534, "The data folder /nonexistent/.local/share/Cabline cannot be created")]   // nobody: the database's home
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Without_HOME_the_home_comes_from_the_password_database_or_it_is_exit_2_never_the_working_folder(int uid, string said)
    {
        // Another user needs root to become, and setpriv to do it.
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/usr/bin/setpriv"), "needs root and setpriv");
        // The message expected for 65534 contains the home folder from this passwd entry, so the
        // case means nothing on a system whose entry differs.
        Skip.If(uid == 65534 && !File.ReadAllText("/etc/passwd").Contains("nobody:x:65534:65534:nobody:/nonexistent:"), "no standard nobody user");
        string cwd = Path.Combine(dir, "cwd");
        Directory.CreateDirectory(cwd);
        // 0x1FF is octal 777. The game runs as another user, who must be able to pass through dir
        // and write in cwd; otherwise an empty cwd would prove nothing.
        File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
        File.SetUnixFileMode(cwd, (UnixFileMode)0x1FF);
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        foreach (var a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet", GameProcess.GameDll, "--headless", "--script", "-" })
            psi.ArgumentList.Add(a);
        string path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        string? dotnetRoot = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        // Clearing removes HOME together with everything else inherited from root. PATH and
        // DOTNET_ROOT are put back because setpriv still has to find dotnet, and dotnet its
        // runtime.
        psi.Environment.Clear();
        psi.Environment["PATH"] = path;
        if (dotnetRoot != null) psi.Environment["DOTNET_ROOT"] = dotnetRoot;

        var r = Run(psi, "expect frame > 0\n");

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(said, r.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd));
    }

    [Fact]
    public void A_link_planted_as_the_log_is_not_followed_and_the_game_plays_on()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        string victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me\n");
        File.CreateSymbolicLink(Path.Combine(data, "cabline.log"), victim);

        var r = GameProcess.Run(new[] { "--headless", "--data-dir", data, "--script", "-" }, ShortDrive);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("symbolic link", r.Stderr);
        // Unchanged text shows that the game neither appended to the link's target nor truncated
        // it.
        Assert.Equal("keep me\n", File.ReadAllText(victim));
    }

    [SkippableFact]
    public void A_settings_file_that_never_ends_gives_the_defaults_and_the_game_plays()
    {
        // Reading /dev/zero never reaches an end of file, so a reader without a limit would not
        // finish. The link below gives it the name of the settings file.
        Skip.IfNot(File.Exists("/dev/zero"), "no /dev/zero here");
        string config = Path.Combine(dir, "config");
        Directory.CreateDirectory(Path.Combine(config, "Cabline"));
        File.CreateSymbolicLink(Path.Combine(config, "Cabline", "settings.json"), "/dev/zero");
        var psi = GameProcess.StartInfo("--headless", "--data-dir", Path.Combine(dir, "data"), "--script", "-");
        psi.Environment["XDG_CONFIG_HOME"] = config;

        var r = Run(psi, ShortDrive + "\nexpect log contains \"is larger than 1 MB, the most a settings file may hold\"\n");

        Assert.True(r.ExitCode == 0, r.ToString());
    }

    [Fact]
    public async Task Two_copies_writing_one_log_keep_every_line_whole()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        const int clicks = 1500;
        // Both copies wait for the "go" marker, then log a line per click, side by side.
        string Script(int x) => "echo ready\nuntil files contains \"go\" max 36000\n" +
                                string.Concat(Enumerable.Repeat($"click {x} 7\n", clicks));
        // Shared by the reader threads of both runs, hence the Interlocked increment. The first
        // copy to report makes it 1 and nothing happens; the second makes it 2 and creates the
        // marker that releases both.
        int ready = 0;
        var go = new Dictionary<string, Action>
        {
            ["ready"] = () =>
            {
                if (Interlocked.Increment(ref ready) == 2) File.WriteAllText(Path.Combine(data, "go"), "");
            },
        };
        var args = new[] { "--headless", "--data-dir", data, "--script", "-" };

        // RunTakingTurns blocks until its game exits, so each call gets its own task; run one
        // after the other, the first copy would wait for a second that had not started.
        var both = await Task.WhenAll(new[] { 3, 5 }.Select(x => Task.Run(() => RunTakingTurns(args, Script(x), go))));

        foreach (var r in both) Assert.True(r.ExitCode == 0, r.ToString());
        var lines = File.ReadAllLines(Path.Combine(data, "cabline.log"));
        // A line torn by the other copy would leave a fragment that does not begin with a date and
        // time.
        var stamp = new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \S");
        Assert.All(lines, l => Assert.Matches(stamp, l));
        // The x value tells the copies apart: 1500 lines with "click 3 7" and 1500 with "click 5
        // 7" show that neither lost or repeated a click.
        foreach (int x in new[] { 3, 5 })
            Assert.Equal(clicks, lines.Count(l => l.Contains($" click {x} 7: received by ", StringComparison.Ordinal)));
    }

    private static GameProcess.Result Run(ProcessStartInfo psi, string stdin)
    {
        using var p = Process.Start(psi)!;
        // Both streams are drained from the start, because a child that fills an unread pipe
        // blocks and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(stdin);
        // Closing the input gives the game the end of its script, which "--script -" reads from
        // there.
        p.StandardInput.Close();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within 180 s");
        }
        return new GameProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs the game on a script and does the named step each time the script echoes that name.</summary>
    private static GameProcess.Result RunTakingTurns(string[] args, string script, IReadOnlyDictionary<string, Action> steps)
    {
        using var p = Process.Start(GameProcess.StartInfo(args))!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(script);
        p.StandardInput.Close();
        var stdout = new System.Text.StringBuilder();
        var reading = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                stdout.AppendLine(line);
                // The whole trimmed line must equal a step's name, so ordinary output that merely
                // contains the name triggers nothing. The next line is not read until the step
                // returns.
                if (steps.TryGetValue(line.Trim(), out var step)) step();
            }
        });
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within 180 s");
        }
        // The process can exit before its last output has been read, so the reader must finish
        // before the text is taken. Waiting also rethrows an exception thrown by a step, which
        // would otherwise go unnoticed.
        reading.Wait();
        return new GameProcess.Result(p.ExitCode, stdout.ToString(), stderr.Result);
    }
}
