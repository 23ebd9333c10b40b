using System.Diagnostics;
using System.Globalization;
using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>
/// One kill of the crash run: what the child had reported, what the store held afterwards, how many
/// keys were compared with the journal of writes, and the key whose write the kill interrupted (if any).
/// </summary>
public sealed record CrashKill(int Number, double AfterSeconds, int ReportedMoney, int ReportedKm, int StoredMoney, int StoredKm, string? Problem,
    int KeysChecked = 0, string? MidWriteKey = null, int? KillPoint = null, int GroupsChecked = 0, int TornGroups = 0, string? KillPointKind = null)
{
    /// <summary>True when the store killed the child inside an open group, between two of its writes.</summary>
    public bool MidGroup => KillPointKind == nameof(StoreCrashPoint.InsideGroup);

    public bool MidWrite => MidWriteKey != null;

    /// <summary>True when the child killed itself at a store crash point instead of being killed by the timer.</summary>
    public bool AtCrashPoint => KillPoint != null;
}

public sealed record CrashResult(IReadOnlyList<CrashKill> Kills, string? StartProblem)
{
    public bool Passed => StartProblem == null && Kills.All(k => k.Problem == null);
}

/// <summary>
/// `cabline bench crash [--kills N] [--seed S]`: a headless child drives from station to station,
/// writing fares and kilometres to the store, buying a wagon and selling it again at every stop, and
/// now and then taking the first-start grant; it is killed (SIGKILL) at random moments, every other
/// time by the store itself at a random crash point of its writes (right after a journal line, inside
/// a group, right after a commit), so kills land mid-write and mid-group. After every kill the store
/// must open cleanly, hold values no older than the child last reported, hold in every slot the last
/// or the last-but-one value the children journalled for it, and hold every group of writes whole or
/// not at all (see <see cref="CrashStoreCheck"/>); and the game must start normally on it.
/// </summary>
public static class CrashBench
{
    public const int DefaultKills = 50;
    public const string JournalFileName = "store-writes.jsonl";

    /// <summary>What the drive prints once the game has started and its script begins.</summary>
    public const string ReadyLine = "ready";

    /// <summary>How long a child may take to start before it is killed unready (a loaded machine is slow, not broken).</summary>
    public const int StartupLimitMs = 120_000;

    /// <summary>Crash points a child may be told to die at, counted from its start: start-up and a few stations.</summary>
    public const int CrashPointRange = 400;

    /// <summary>How long a child told to die at a crash point may drive before the timer kills it anyway.</summary>
    public const double CrashPointBackstopSeconds = 12;

    /// <summary>The wallet each drive starts with, so that every stop can pay for a wagon.</summary>
    public const int DriveMoney = 1_000_000;

    /// <summary>The store the children of a run in <paramref name="dir"/> write.</summary>
    public static string StorePath(string dir) => Path.Combine(dir, "data", AppFolders.StoreFileName);

    /// <summary>The journal every child of a run in <paramref name="dir"/> appends its store writes to.</summary>
    public static string JournalPath(string dir) => Path.Combine(dir, JournalFileName);

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        int kills = options.Kills ?? DefaultKills;
        var dir = Path.Combine(Path.GetTempPath(), $"cabline-bench-crash-{Environment.ProcessId}");
        try
        {
            var sw = Stopwatch.StartNew();
            var r = Execute(kills, options.Seed ?? 1, dir, Console.Error);
            if (!r.Passed) options.Failed = true;
            Console.Error.WriteLine(r.Passed ? $"crash passed: {kills} kills" : "crash FAILED");
            int fewestKeys = r.Kills.Count == 0 ? 0 : r.Kills.Min(k => k.KeysChecked);
            int mostKeys = r.Kills.Count == 0 ? 0 : r.Kills.Max(k => k.KeysChecked);
            return new[]
            {
                new BenchFigure("kills", r.Kills.Count, "kills", $"{sw.Elapsed.TotalSeconds:0} s in all"),
                new BenchFigure("bad_stores", r.Kills.Count(k => k.Problem != null), "kills",
                    "store unreadable, recovered, older than reported, or a value neither the last nor the last-but-one journalled"),
                new BenchFigure("failed_starts", r.StartProblem == null ? 0 : 1, "bool", r.StartProblem ?? ""),
                new BenchFigure("mid_write_kills", r.Kills.Count(k => k.MidWrite), "kills",
                    "kills that landed between a journal line and its commit (a single write or a group)"),
                new BenchFigure("crash_point_kills", r.Kills.Count(k => k.AtCrashPoint), "kills",
                    "kills the store made itself at a chosen crash point of its writes"),
                new BenchFigure("mid_group_kills", r.Kills.Count(k => k.MidGroup), "kills",
                    "kills the store made inside an open group, after some of its writes and before its commit"),
                new BenchFigure("torn_groups", r.Kills.Sum(k => k.TornGroups), "groups",
                    "groups of writes (purchases, sales, grants) the store held partly old and partly new"),
                new BenchFigure("groups_checked", r.Kills.Sum(k => k.GroupsChecked), "groups",
                    "journalled groups compared with the store over all kills"),
                new BenchFigure("keys_checked", r.Kills.Sum(k => k.KeysChecked), "keys",
                    $"compared with the journal over all kills, {fewestKeys}-{mostKeys} per kill"),
            };
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <param name="slowStart">A pause before each drive child starts (a stand-in for a machine too busy to start it quickly).</param>
    public static CrashResult Execute(int kills, int seed, string dir, TextWriter log, TimeSpan slowStart = default)
    {
        var data = Path.Combine(dir, "data");
        var config = Path.Combine(dir, "config");
        var journalPath = JournalPath(dir);
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        var rng = new Random(seed);
        var results = new List<CrashKill>();
        string? startProblem = null;
        int lastKm = 0;
        for (int k = 1; k <= kills; k++)
        {
            // Counted from the child's ready line, so a slow start-up on a busy machine cannot eat the drive.
            double after = 0.5 + rng.NextDouble() * 5.0;
            // Every other child dies at a crash point of the store instead, most of them after start-up.
            int? killAt = k % 2 == 0 ? 1 + rng.Next(CrashPointRange) : null;
            // Now and then the grant is taken away, so the next start takes it again (and may be killed in it).
            if (k % 4 == 1) TakeAwayGrant(dir);
            var (reportedMoney, reportedKm, ready, pointKind) = RunAndKill(data, config, journalPath, killAt != null ? CrashPointBackstopSeconds : after,
                slowStart, killAt);
            // What the child printed last was in the store then; a value from before this run also counts.
            reportedKm = Math.Max(reportedKm, lastKm);

            string? problem = null;
            int money = 0, km = 0;
            IReadOnlyList<StoreEntry> entries = Array.Empty<StoreEntry>();
            try
            {
                using var store = SettingsStore.Open(StorePath(dir));
                money = store.GetInt("allmoney");
                km = store.GetInt("countkm");
                entries = store.Entries();
                if (store.Recovered) problem = "the store was unreadable and had to be started afresh";
            }
            catch (Exception e)
            {
                problem = "the store did not open: " + e.Message;
            }
            // Kilometres only add (no script sets them), so an older value is lost data. Money goes up and
            // down (fares, wagons bought and sold), so it must be at or after the reported write in the journal.
            var journal = StoreWriteJournal.Read(journalPath);
            if (problem == null && !ready && killAt == null) problem = $"the child did not print \"{ReadyLine}\" within {StartupLimitMs / 1000} s";
            if (problem == null && !NotOlderThanReported(journal, "allmoney", reportedMoney, money))
                problem = $"allmoney {money} is older than the reported {reportedMoney}";
            if (problem == null && km < reportedKm) problem = $"countkm {km} is older than the reported {reportedKm}";
            var verdict = CrashStoreCheck.Compare(journal, entries);
            if (problem == null && !verdict.Passed) problem = "the store does not match the journal of writes: " + verdict.Problem;
            results.Add(new CrashKill(k, after, reportedMoney, reportedKm, money, km, problem, verdict.KeysChecked, verdict.MidWriteKey,
                killAt, verdict.GroupsChecked, verdict.TornGroups.Count, pointKind));
            string midWrite = verdict.MidWriteKey is { } key ? $"killed mid-write of \"{key}\"" : "no write in flight";
            string when = killAt is { } point ? $"at store crash point {point} ({pointKind ?? "not reached"})" : $"{after:0.00} s after ready";
            log.WriteLine($"kill {k,3} {when}: reported money {reportedMoney} km {reportedKm}, stored money {money} km {km}, " +
                          $"{verdict.KeysChecked} keys and {verdict.GroupsChecked} groups checked, {midWrite}" +
                          $"{(problem != null ? "  FAILED: " + problem : "")}");
            lastKm = Math.Max(lastKm, km);

            if (problem == null && (k % 10 == 0 || k == kills))
            {
                startProblem = StartsNormally(data, config, journalPath);
                if (startProblem != null)
                {
                    log.WriteLine($"after kill {k} the game did not start normally: {startProblem}");
                    break;
                }
            }
        }
        return new CrashResult(results, startProblem);
    }

    /// <summary>Train 1 as it starts: three reserve wagons, so the fourth, bought at every stop, may be sold again.</summary>
    public const string StartingTrain = "{\"wagonReserve\":3,\"wagonCoupe\":0,\"wagonSV\":0,\"currentEngine\":0,\"currentStop\":0,\"currentBrake\":0}";

    /// <summary>
    /// The drive: every station stopped at, a reserve wagon bought and sold again at each stop, the
    /// wallet printed after every change of it and the kilometres after each stop.
    /// </summary>
    public static string DriveScript(int stations)
    {
        var s = new System.Text.StringBuilder();
        for (int t = 1; t <= 10; t++) s.AppendLine($"set tutor{t} 1");
        s.AppendLine(FormattableString.Invariant($"set allmoney {DriveMoney}"));
        s.AppendLine("sets trainprefs1 " + ScriptQuoted(StartingTrain));
        s.AppendLine("echo " + ReadyLine);
        s.AppendLine("tap startScreen/start_button");
        s.AppendLine("tap chooseMenu/choose1");
        AppendStop(s);
        for (int k = 1; k <= stations; k++)
        {
            s.AppendLine("lever 80");
            s.AppendLine(FormattableString.Invariant($"until camera.z >= {MainStationZ(k) - 160} max 240"));
            s.AppendLine("lever release");
            s.AppendLine("until MainController.speedCamera <= 0 max 60");
            s.AppendLine("frames 1");
            AppendStop(s);
        }
        return s.ToString();
    }

    private static float MainStationZ(int k) => 50f + 2000f * k;

    private static void AppendStop(System.Text.StringBuilder s)
    {
        s.AppendLine("press gameMenu/cabin1/doors");
        s.AppendLine("wait 3.2");
        s.AppendLine("press gameMenu/cabin1/doors");
        s.AppendLine("wait 1.6");
        AppendMoney(s);
        s.AppendLine("echo @km");
        s.AppendLine("print store.countkm");
        // A purchase (the price and the wagon) and a sale (the wagon and its price): two groups.
        s.AppendLine("tap gameMenu/cabin1/setprefs");
        s.AppendLine("tap prefsMenu/category3");
        s.AppendLine("tap prefsMenu/wagon_add");
        s.AppendLine("tap prefsMenu/wagon1_buy");
        s.AppendLine("tap boxWindow/yes");
        AppendMoney(s);
        s.AppendLine("tap prefsMenu/panel_back");
        s.AppendLine("tap prefsMenu/wagon4");
        s.AppendLine("tap boxWindow/yes");
        AppendMoney(s);
        s.AppendLine("tap prefsMenu/panel_close");
    }

    private static void AppendMoney(System.Text.StringBuilder s)
    {
        s.AppendLine("echo @money");
        s.AppendLine("print store.allmoney");
    }

    private static string ScriptQuoted(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>
    /// Whether <paramref name="stored"/> is the value of <paramref name="key"/> the child reported last or
    /// one journalled after it (the journal's last occurrence of each counts).
    /// </summary>
    public static bool NotOlderThanReported(StoreJournalContents journal, string key, int reported, int stored)
    {
        if (reported == stored || reported == 0) return true;   // 0: nothing reported yet
        if (!journal.Keys.TryGetValue(key, out var history)) return false;
        int reportedAt = -1, storedAt = -1;
        for (int i = 0; i < history.Ints.Count; i++)
        {
            if (history.Ints[i] == reported) reportedAt = i;
            if (history.Ints[i] == stored) storedAt = i;
        }
        return reportedAt >= 0 && storedAt > reportedAt;
    }

    /// <summary>Deletes "firstmoney", journalled as any write, so that the next start takes the first-start grant again.</summary>
    private static void TakeAwayGrant(string dir)
    {
        using var journal = StoreWriteJournal.Open(JournalPath(dir));
        using var store = SettingsStore.Open(StorePath(dir));
        if (!store.HasKey("firstmoney")) return;
        journal.RecordDelete("firstmoney");
        store.DeleteKey("firstmoney");
    }

    private static ProcessStartInfo Child(string data, string config, string journalPath, TimeSpan slowStart = default, int? killAt = null)
    {
        var psi = new ProcessStartInfo(slowStart > TimeSpan.Zero ? "sh" : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (slowStart > TimeSpan.Zero)
        {
            foreach (var a in new[] { "-c", FormattableString.Invariant($"sleep {slowStart.TotalSeconds:0.###}; exec \"$0\" \"$@\""), "dotnet" })
                psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(GameProgram.Path);
        foreach (var a in new[] { "--headless", "--data-dir", data, "--script", "-" }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = config;
        psi.Environment["CABLINE_STORE_JOURNAL"] = journalPath;
        if (killAt is { } point) psi.Environment[StoreCrashPoints.KillAtVariable] = point.ToString(CultureInfo.InvariantCulture);
        return psi;
    }

    /// <summary>
    /// Starts the drive, kills it <paramref name="seconds"/> after its ready line, and gives what it had
    /// reported last and whether it got ready at all.
    /// </summary>
    private static (int money, int km, bool ready, string? pointKind) RunAndKill(string data, string config, string journalPath, double seconds, TimeSpan slowStart,
        int? killAt)
    {
        using var p = Process.Start(Child(data, config, journalPath, slowStart, killAt))!;
        int money = 0, km = 0;
        string? expecting = null;
        var gate = new object();
        using var ready = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { ready.Set(); return; }   // the child is gone: stop waiting for it
            lock (gate)
            {
                if (e.Data == ReadyLine) { ready.Set(); return; }
                if (e.Data == "@money" || e.Data == "@km") { expecting = e.Data; return; }
                if (expecting != null && int.TryParse(e.Data.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                {
                    if (expecting == "@money") money = v; else km = v;
                }
                expecting = null;
            }
        };
        // The store says on stderr where it killed the child: "store crash point N: KIND, killing the process".
        string? pointKind = null;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("store crash point ", StringComparison.Ordinal) && line.Split(':', ',') is { Length: >= 2 } parts)
                pointKind = parts[1].Trim();
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.StandardInput.Write(DriveScript(60));
        p.StandardInput.Close();
        bool gotReady = ready.Wait(StartupLimitMs) && !p.HasExited;
        if (gotReady) p.WaitForExit((int)(seconds * 1000));
        // Take the last report before the kill: anything printed was written to the store before it.
        (int money, int km) reported;
        lock (gate) reported = (money, km);
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        return (reported.money, reported.km, gotReady, pointKind);
    }

    /// <summary>A child that only checks the start screen: null when it came up and the run exited 0.</summary>
    private static string? StartsNormally(string data, string config, string journalPath)
    {
        using var p = Process.Start(Child(data, config, journalPath))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write("expect active.startScreen == true\nexpect store.allmoney >= 3000\nquit\n");
        p.StandardInput.Close();
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            return "no exit within 120 s";
        }
        return p.ExitCode == 0 ? null : $"exit {p.ExitCode}: {stdout.Result} {stderr.Result}";
    }
}
