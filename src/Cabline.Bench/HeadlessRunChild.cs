using System.Diagnostics;
using System.Globalization;
using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>
/// A run of the headless drive in a child process, stepped by its parent one command at a time over
/// its standard input: "settle", "batch PAUSE_MS", "drive MAX_FRAMES", "state", "quit". Each answer
/// is one line starting with "= "; anything else the child prints (the game's log) is passed over.
/// </summary>
internal sealed class HeadlessRunChild : IHeadlessRun, IDisposable
{
    /// <summary>Set in a child's environment to "DATA_DIR|DISTANCE|WARMUP_DISTANCE": the child serves one run.</summary>
    public const string Variable = "CABLINE_BENCH_HEADLESS_RUN";

    private const string Answer = "= ";

    private readonly Process? process;
    private bool dead, arrived;
    private int livePieces;

    private HeadlessRunChild(Process? process)
    {
        this.process = process;
        dead = process == null;
    }

    public static HeadlessRunChild Start(string data, float distance, float warmupDistance)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(HeadlessRunChild).Assembly.Location);
        psi.Environment[Variable] = string.Join('|', data, HeadlessDriveRuns.Number(distance), HeadlessDriveRuns.Number(warmupDistance));
        try
        {
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            return new HeadlessRunChild(p);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"report: a headless run could not be started ({e.Message}); its figures are left out");
            return new HeadlessRunChild(null);
        }
    }

    /// <summary>Waits until the child has made its warm-up drive and is up to speed in the measured one.</summary>
    public void WaitReady() => ReadAnswer();

    public void Settle() => Ask("settle");

    public double Batch(int pauseMs) => Parse(Ask($"batch {pauseMs}")).FirstOrDefault(double.NaN);

    public Stretch Drive(long maxFrames)
    {
        var v = Parse(Ask($"drive {maxFrames}"));
        if (v.Length < 4)
        {
            arrived = true;   // a child that is gone drives no further
            return new Stretch(0, 0, 0);
        }
        arrived = v[3] != 0;
        return new Stretch((long)v[0], v[1], v[2]);
    }

    public bool Arrived => arrived || dead;

    public int LivePieces
    {
        get
        {
            var v = Parse(Ask("state"));
            if (v.Length > 0) livePieces = (int)v[0];
            return livePieces;
        }
    }

    private string? Ask(string command)
    {
        if (dead) return null;
        try
        {
            process!.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return Died();
        }
        return ReadAnswer();
    }

    private string? ReadAnswer()
    {
        if (dead) return null;
        return AnswerFrom(process!.StandardOutput) ?? Died();
    }

    /// <summary>The next answer of <paramref name="output"/>, past any other line; null at its end.</summary>
    internal static string? AnswerFrom(TextReader output)
    {
        string? line;
        while ((line = output.ReadLine()) != null)
            if (line.StartsWith(Answer, StringComparison.Ordinal)) return line[Answer.Length..];
        return null;
    }

    private string? Died()
    {
        if (!dead) Console.Error.WriteLine("report: a headless run's process ended early; its figures are left out");
        dead = true;
        return null;
    }

    private static double[] Parse(string? answer) =>
        answer == null ? Array.Empty<double>() :
        answer.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).ToArray();

    public void Dispose()
    {
        if (process == null) return;
        try
        {
            if (!dead) Ask("quit");
            if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException) { }
        process.Dispose();
    }

    /// <summary>The child's side: makes the warm-up drive, starts the measured one, then answers its parent's commands until "quit".</summary>
    public static int Serve(string setting, TextReader input, TextWriter output)
    {
        var parts = setting.Split('|');
        if (parts.Length != 3 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float distance)
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float warmup))
        {
            Console.Error.WriteLine($"{Variable} must be DATA_DIR|DISTANCE|WARMUP_DISTANCE, not \"{setting}\"");
            return 2;
        }
        string data = parts[0];
        var warm = HeadlessDrive.Start(Path.Combine(data, "warmup"), warmup);
        while (!warm.Arrived) warm.Drive(long.MaxValue);
        Engine.Reset();
        var drive = HeadlessDrive.Start(Path.Combine(data, "measured"), distance);
        output.WriteLine(Answer + "ready");
        output.Flush();
        return Answering(new InProcessHeadlessRun(drive), input, output);
    }

    /// <summary>Answers each command of <paramref name="input"/> on <paramref name="run"/>, one "= " line each, until "quit" or the end.</summary>
    internal static int Answering(IHeadlessRun run, TextReader input, TextWriter output)
    {
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            long argument = words.Length > 1 && long.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ? a : 0;
            string answer;
            switch (words[0])
            {
                case "quit":
                    output.WriteLine(Answer + "bye");
                    output.Flush();
                    return 0;
                case "settle":
                    run.Settle();
                    answer = "ok";
                    break;
                case "batch":
                    answer = HeadlessDriveRuns.Number(run.Batch((int)argument));
                    break;
                case "drive":
                    var s = run.Drive(argument);
                    answer = string.Join(' ', s.Frames.ToString(CultureInfo.InvariantCulture), HeadlessDriveRuns.Number(s.CpuMicroseconds),
                        HeadlessDriveRuns.Number(s.WallMicroseconds), run.Arrived ? "1" : "0");
                    break;
                case "state":
                    answer = run.LivePieces.ToString(CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"headless run: unknown command \"{words[0]}\"");
                    answer = "unknown";
                    break;
            }
            output.WriteLine(Answer + answer);
            output.Flush();
        }
        return 0;
    }
}
