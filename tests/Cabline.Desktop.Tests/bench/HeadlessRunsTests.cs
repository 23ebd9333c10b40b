using Cabline.Bench;

namespace Cabline.Desktop.Tests.Bench;

/// <summary>The headless drive's runs made side by side: the order of their steps, how a run's figures come from its steps, and the child's answers.</summary>
public sealed class HeadlessRunsTests
{
    /// <summary>A run whose every step is written into a shared log; a step costs what the machine's load is when it is made.</summary>
    private sealed class ScriptedRun(int id, List<string> log, Func<int, double> batchCost, long driveFrames, Func<double> stretchCpu) : IHeadlessRun
    {
        private long left = driveFrames;

        public void Settle() => log.Add($"settle {id}");

        public double Batch(int pauseMs)
        {
            log.Add($"batch {id}");
            return batchCost(log.Count(l => l == $"batch {id}") - 1);
        }

        public Stretch Drive(long maxFrames)
        {
            log.Add($"drive {id}");
            long frames = Math.Min(maxFrames, left);
            left -= frames;
            return new Stretch(frames, stretchCpu() * frames / maxFrames, 1_000);
        }

        public bool Arrived => left == 0;
        public int LivePieces => 7;
    }

    [Fact]
    public void The_runs_take_turns_batch_by_batch_and_stretch_by_stretch_so_a_growing_load_slows_each_alike()
    {
        var log = new List<string>();
        int steps = 0;
        // The machine gets busier with every step made: a stretch of the drive costs 1 s of the thread's time plus a tenth per step before it.
        double Load() => 1e6 * (1 + 0.1 * steps++);
        var runs = Enumerable.Range(0, 3)
            .Select(id => (IHeadlessRun)new ScriptedRun(id, log, _ => 5, HeadlessDriveRuns.StretchFrames * 4L, Load)).ToList();

        var figures = HeadlessDriveRuns.Measure(runs);

        // Every run settles, then batch k of each run comes before batch k + 1 of any; the stretches of the drive the same.
        Assert.Equal(new[] { "settle 0", "settle 1", "settle 2", "batch 0", "batch 1", "batch 2", "batch 0" }, log.Take(7));
        var drives = log.Where(l => l.StartsWith("drive")).ToList();
        Assert.Equal(Enumerable.Repeat(new[] { "drive 0", "drive 1", "drive 2" }, 4).SelectMany(x => x), drives);
        Assert.Equal(HeadlessDriveRuns.Batches * 2 * 3, log.Count(l => l.StartsWith("batch")));
        // Frames a second: all of a run's frames over all their time. Turn by turn the runs' drives cost
        // 4 + 0.1 × (0+3+6+9) = 5.8 s, 6.2 s and 4 + 0.1 × (2+5+8+11) = 6.6 s, not the 4.6, 6.2 and 7.8 s one run after the other would.
        Assert.Equal(4 * HeadlessDriveRuns.StretchFrames / 5.8, figures[0].FramesPerCpuSecond, 6);
        Assert.Equal(4 * HeadlessDriveRuns.StretchFrames / 6.6, figures[2].FramesPerCpuSecond, 6);
        Assert.All(figures, f => Assert.Equal(4L * HeadlessDriveRuns.StretchFrames, f.Frames));
        Assert.All(figures, f => Assert.Equal(7, f.LivePieces));
    }

    [Fact]
    public void A_runs_frame_cost_is_the_median_of_its_batches_not_the_one_the_machine_happened_to_leave_alone()
    {
        var log = new List<string>();
        // At km 0 every batch but one costs 5 µs a frame, the one quiet batch 1 µs; after the drive 6 µs with a slow batch among them.
        var run = new ScriptedRun(0, log, k => k < HeadlessDriveRuns.Batches ? (k == 17 ? 1 : 5) : (k == 150 ? 40 : 6), 10, () => 1);

        var figure = HeadlessDriveRuns.Measure([run])[0];

        Assert.Equal(5, figure.FrameKm0Us);
        Assert.Equal(6, figure.FrameAfterUs);
    }

    [Fact]
    public void Frames_a_second_count_every_stretch_however_the_drive_was_cut()
    {
        Assert.Equal(25_000 / 0.15, Stretch.FramesPerCpuSecond([new Stretch(20_000, 100_000, 0), new Stretch(5_000, 50_000, 0)]), 6);
        Assert.True(double.IsNaN(Stretch.FramesPerCpuSecond([])));
    }

    [Fact]
    public void The_child_answers_each_command_on_a_line_of_its_own_which_the_parent_finds_among_the_games_log()
    {
        var log = new List<string>();
        var run = new ScriptedRun(0, log, k => 4.5 + k, 30_000, () => 2_000_000);
        var input = new StringReader("settle\nbatch 0\nbatch 0\ndrive 20000\ndrive 20000\nstate\nnonsense\nquit\nbatch 0\n");
        var output = new StringWriter();

        Assert.Equal(0, HeadlessRunChild.Answering(run, input, output));

        // The game's log may write lines of its own between the answers; the parent passes over them.
        var reader = new StringReader("boot: the kit read from its cache\n" + output.ToString().Replace("= 4.5", "log line\n= 4.5"));
        var answers = new List<string?>();
        string? answer;
        while ((answer = HeadlessRunChild.AnswerFrom(reader)) != null) answers.Add(answer);
        Assert.Equal(new[] { "ok", "4.5", "5.5", "20000 2000000 1000 0", "10000 1000000 1000 1", "7", "unknown", "bye" }, answers);
        // Nothing after "quit" is done.
        Assert.Equal(2, log.Count(l => l.StartsWith("batch")));
    }
}
