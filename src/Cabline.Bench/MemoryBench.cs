using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Cabline.Bench;

/// <summary>
/// `bench memory [--minutes M]`: the peak resident memory of a drive of train 1 at full lever (three
/// minutes unless told), in the window and headless, each the real game started as a child with a
/// warm kit cache of its own. The peak is the child's VmHWM, read when the drive's last line comes
/// (the game is still running then); beside it what it is made of: anonymous and file-backed
/// memory, the managed heap once the game scene was live, and the bytes of the textures the game
/// sent to the GPU (which a software driver keeps in the process: width × height × 4, × 4/3 with mipmaps).
/// </summary>
public static class MemoryBench
{
    /// <summary>How often the child's memory is read while it drives.</summary>
    private const int PollMs = 100;

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        double minutes = options.Minutes ?? 3;
        var dir = Path.Combine(Path.GetTempPath(), "cabline-memory-" + Guid.NewGuid().ToString("N")[..10]);
        string cache = Path.Combine(dir, "cache");
        var figures = new List<BenchFigure>();
        try
        {
            // The first start fills the cache; the drives measured after it read the kit from there.
            Drive(Path.Combine(dir, "warm"), cache, headless: true, seconds: 1);
            string load = LoadAverage();
            var headless = Drive(Path.Combine(dir, "headless"), cache, headless: true, minutes * 60);
            figures.AddRange(headless.Figures("headless", minutes, "target at most 150"));
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                var window = Drive(Path.Combine(dir, "window"), cache, headless: false, minutes * 60);
                figures.AddRange(window.Figures("window", minutes, "default window size; target at most 250"));
            }
            else Console.Error.WriteLine("memory: no DISPLAY, the window drive is left out");
            figures.Add(new BenchFigure("machine_load", Environment.ProcessorCount, "cores", $"load average {load} before the drives, {LoadAverage()} after"));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return figures;
    }

    /// <summary>The drive's script: the tutorials marked seen, train 1 chosen, full lever, then waiting.</summary>
    public static string Script(double seconds)
    {
        var text = new StringBuilder();
        for (int i = 1; i <= 10; i++) text.Append("set tutor").Append(i).Append(" 1\n");
        text.Append("tap startScreen/start_button\ntap chooseMenu/choose1\nlever 100\n");
        text.Append("wait ").Append(seconds.ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("print clock\n");
        return text.ToString();
    }

    /// <summary>What one drive's process held at its end (its peak included) and what its log says it made.</summary>
    public sealed record Usage(double PeakMb, double AnonMb, double FileMb, double ManagedMb, double TextureMb, int ExitCode,
        double CryptoMb = double.NaN, double FontFilesMb = double.NaN, double LlvmMb = double.NaN)
    {
        public IEnumerable<BenchFigure> Figures(string prefix, double minutes, string target)
        {
            string how = $"a {minutes:0.##}-minute drive of train 1 at full lever, warm kit cache{(ExitCode == 0 ? "" : $", exit {ExitCode}")}";
            yield return new BenchFigure(prefix + "_peak_rss_mb", PeakMb, "MiB", $"VmHWM at the drive's end; {how}; {target}");
            yield return new BenchFigure(prefix + "_rss_anon_mb", AnonMb, "MiB", "anonymous resident memory at the end (heaps, GPU copies)");
            yield return new BenchFigure(prefix + "_rss_file_mb", FileMb, "MiB", "file-backed resident memory at the end (code, fonts)");
            if (!double.IsNaN(ManagedMb)) yield return new BenchFigure(prefix + "_managed_mb", ManagedMb, "MiB", "managed heap after the compaction once the game scene was live");
            if (prefix == "window") yield return new BenchFigure(prefix + "_texture_mb", TextureMb, "MiB", "textures of a million pixels or more sent to the GPU (x 4/3 with mipmaps)");
            if (!double.IsNaN(CryptoMb)) yield return new BenchFigure(prefix + "_crypto_mb", CryptoMb, "MiB", "resident memory of the system's crypto libraries (libcrypto, libssl) at the end; nothing needs them");
            if (!double.IsNaN(LlvmMb) && prefix == "window") yield return new BenchFigure(prefix + "_llvm_mb", LlvmMb, "MiB", "resident pages of libLLVM (llvmpipe's shader compiler) at the end; the window gives back what only its start used");
            if (!double.IsNaN(FontFilesMb)) yield return new BenchFigure(prefix + "_font_files_mb", FontFilesMb, "MiB", "resident pages of mapped font files at the end");
        }
    }

    /// <summary>Runs the drive to its end and returns its memory as last read before it exited.</summary>
    public static Usage Drive(string data, string cache, bool headless, double seconds)
    {
        Directory.CreateDirectory(data);
        string script = Path.Combine(data, "drive.cabline");
        File.WriteAllText(script, Script(seconds));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameProgram.Path);
        if (headless) psi.ArgumentList.Add("--headless");
        foreach (var a in new[] { "--data-dir", data, "--script", script }) psi.ArgumentList.Add(a);
        psi.Environment["CABLINE_CACHE_DIR"] = cache;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(data, "config");
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var status = new Dictionary<string, double>();
        var lastSeen = new Dictionary<string, double>();
        (double crypto, double fonts, double llvm) mapped = (double.NaN, double.NaN, double.NaN);
        // The last line of the drive comes while the game still runs: its memory is read there.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var now = Status(p.Id);
            var files = MappedFiles(p.Id);
            lock (status)
            {
                if (now.Count > 0) foreach (var (k, v) in now) status[k] = v;
                if (files.Count > 0) mapped = (ResidentMb(files, IsCrypto), ResidentMb(files, IsFont), ResidentMb(files, IsLlvm));
            }
        };
        p.BeginOutputReadLine();
        while (!p.WaitForExit(PollMs))
        {
            var now = Status(p.Id);
            lock (status) foreach (var (k, v) in now) lastSeen[k] = v;
        }
        p.WaitForExit();
        lock (status)
        {
            foreach (var (k, v) in lastSeen) status.TryAdd(k, v);
            double Mb(string key) => status.TryGetValue(key, out var kb) ? kb / 1024 : double.NaN;
            string log = ReadLog(Path.Combine(data, "cabline.log"));
            return new Usage(Math.Max(Mb("VmHWM"), lastSeen.TryGetValue("VmHWM", out var hwm) ? hwm / 1024 : 0), Mb("RssAnon"), Mb("RssFile"),
                ManagedMb(log), TextureMb(log), p.ExitCode, mapped.crypto, mapped.fonts, mapped.llvm);
        }
    }

    private static bool IsCrypto(string path)
    {
        string name = Path.GetFileName(path);
        return name.StartsWith("libcrypto", StringComparison.Ordinal) || name.StartsWith("libssl", StringComparison.Ordinal);
    }

    private static bool IsLlvm(string path) => Path.GetFileName(path).StartsWith("libLLVM", StringComparison.Ordinal);

    private static bool IsFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ||
        path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static double ResidentMb(Dictionary<string, double> files, Func<string, bool> which) =>
        files.Where(f => which(f.Key)).Sum(f => f.Value) / 1024;

    /// <summary>The resident kB of each mapped file of the process, from /proc/PID/smaps; empty once the process is gone.</summary>
    public static Dictionary<string, double> MappedFiles(int pid)
    {
        var files = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            string? path = null;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                // A mapping's first line: "start-end perms offset dev inode [path]"; its figures follow as "Name: value kB".
                int space = line.IndexOf(' ');
                if (space > 0 && line.AsSpan(0, space).IndexOf('-') > 0 && line.AsSpan(0, space).IndexOf(':') < 0)
                {
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    path = fields.Length == 6 && fields[5].StartsWith('/') ? fields[5] : null;
                }
                else if (path != null && line.StartsWith("Rss:", StringComparison.Ordinal) &&
                         double.TryParse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double kb))
                    files[path] = files.GetValueOrDefault(path) + kb;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return files;
    }

    /// <summary>The kB figures of /proc/PID/status (VmHWM, VmRSS, RssAnon, RssFile); empty once the process is gone.</summary>
    public static Dictionary<string, double> Status(int pid)
    {
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                int colon = line.IndexOf(':');
                if (colon <= 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
                if (double.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double kb))
                    values[line[..colon]] = kb;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return values;
    }

    private static string ReadLog(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>The managed heap the game logged after its compaction once the game scene was live; NaN when it did not.</summary>
    public static double ManagedMb(string log)
    {
        var m = Regex.Match(log, @"Heap compacted[^\n]*-> (\d+) MiB managed");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>The bytes of the large textures the log says went to the GPU, the last upload of each name counted.</summary>
    public static double TextureMb(string log)
    {
        var last = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (Match m in Regex.Matches(log, @"Texture (\S+) (\d+)x(\d+) uploaded( with mipmaps)?"))
        {
            double bytes = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) * double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) * 4;
            last[m.Groups[1].Value] = m.Groups[4].Success ? bytes * 4 / 3 : bytes;
        }
        return last.Values.Sum() / (1024 * 1024);
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
