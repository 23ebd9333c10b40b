using Cabline.Bench;

namespace Cabline.Desktop.Tests.Bench;

/// <summary>How the report's window figures make a run out of showcase passes and window drives: a quiet stretch of the machine falls on every run alike.</summary>
public sealed class WindowRunsTests
{
    /// <summary>
    /// A machine that is quiet for one stretch of its time: a pass started in it draws its frames in 65 ms
    /// of CPU time, any other in 78 ms; a pass takes its two loops' warm-ups and frames and a window's set-up.
    /// </summary>
    private sealed class QuietStretch(double from, double to)
    {
        private const int SetupFrames = 300;
        private double clock;
        public readonly List<(int run, int frames, int rideStart)> Passes = new();

        public IReadOnlyList<BenchFigure> Pass(int run, int frames, int rideStart)
        {
            Passes.Add((run, frames, rideStart));
            double cpu = clock >= from && clock < to ? 65 : 78;
            clock += 2 * (RenderBench.WarmupFrames + frames) + SetupFrames;
            // Wall frames a tenth of the CPU time, ours 10 % above the bare loop's.
            return
            [
                new BenchFigure("frame_ms", cpu / 10 * 1.1, "ms"), new BenchFigure("bare_frame_ms", cpu / 10, "ms"),
                new BenchFigure("ratio", 1.1, "x"),
                new BenchFigure("frame_cpu_ms", cpu * 1.02, "ms"), new BenchFigure("bare_frame_cpu_ms", cpu, "ms"),
                new BenchFigure("frame_cpu_mean_ms", cpu * 1.02, "ms"), new BenchFigure("bare_frame_cpu_mean_ms", cpu, "ms"),
            ];
        }
    }

    [Fact]
    public void A_quiet_stretch_that_gives_one_run_most_of_its_few_long_passes_moves_the_cpu_figure_only_by_each_runs_share_of_short_ones()
    {
        // Three long passes a run, each run the middle one of its passes' figures: the stretch covers the
        // third run's first two passes and one each of the others', so the third run reads quiet, the others busy.
        var before = new QuietStretch(3240, 8200);
        var oldRuns = InterleavedRuns.Measure(3, 3, (r, _) => before.Pass(r, RenderBench.MeasuredFrames, 0).Single(f => f.Name == "bare_frame_cpu_ms").Value)
            .Select(InterleavedRuns.Median).ToArray();
        Assert.Equal(new double[] { 78, 78, 65 }, oldRuns);
        Assert.True(SteadyState.Spread(oldRuns) > 0.15);

        // The same stretch of the machine's time over the report's shorter passes, each run all its frames over their count.
        var after = new QuietStretch(3240, 8200);
        var figures = WindowRuns.Showcase(3, (r, _, frames, rideStart) => after.Pass(r, frames, rideStart));

        foreach (var name in new[] { "window_frame_cpu_ms", "window_bare_frame_cpu_ms" })
            Assert.InRange(SteadyState.Spread(figures[name]), 0, 0.05);
        Assert.Equal((5 * 78 + 65) / 6.0, figures["window_bare_frame_cpu_ms"][0], 6);
        Assert.Equal((4 * 78 + 2 * 65) / 6.0, figures["window_bare_frame_cpu_ms"][1], 6);
        Assert.Equal((4 * 78 + 2 * 65) / 6.0, figures["window_bare_frame_cpu_ms"][2], 6);
        Assert.All(figures["window_cpu_ratio"], x => Assert.Equal(1.02, x, 6));
        // Wall time stays the run's least disturbed pass, the ratio the middle one of its passes'.
        Assert.All(figures["window_bare_frame_ms"], x => Assert.Equal(6.5, x, 6));
        Assert.All(figures["window_ratio"], x => Assert.Equal(1.1, x, 6));
    }

    [Fact]
    public void Every_run_draws_each_half_of_the_ride_as_often_so_the_runs_draw_the_same_frames()
    {
        var machine = new QuietStretch(0, 0);
        WindowRuns.Showcase(3, (r, _, frames, rideStart) => machine.Pass(r, frames, rideStart));

        Assert.Equal(3 * WindowRuns.Passes, machine.Passes.Count);
        Assert.All(machine.Passes, p => Assert.Equal(WindowRuns.PassFrames, p.frames));
        for (int run = 0; run < 3; run++)
        {
            var starts = machine.Passes.Where(p => p.run == run).Select(p => p.rideStart).ToList();
            Assert.Equal(WindowRuns.Passes / 2, starts.Count(s => s == 0));
            Assert.Equal(WindowRuns.Passes / 2, starts.Count(s => s == WindowRuns.PassFrames));
        }
        // Between them the halves are the whole ride a single pass of `bench render` measures.
        Assert.Equal(RenderBench.MeasuredFrames, 2 * WindowRuns.PassFrames);
    }

    [Fact]
    public void A_runs_drive_frame_is_its_middle_drives_least_disturbed_batch_so_one_drive_that_met_a_quiet_moment_does_not_decide_it()
    {
        // Each run's drives read 4.8-5.2 ms in their fastest batch; one drive of the second run and one of the
        // third met a quiet moment. The fastest drives would read 4.8, 3.9 and 4.2 ms: 19 % apart. The drives'
        // medians over all their frames read a millisecond more: a busy second or two in each.
        double[][] frames =
        [
            [5.0, 4.8, 5.2, 4.9, 5.1],
            [5.1, 3.9, 5.0, 4.9, 5.2],
            [4.2, 5.0, 4.9, 5.1, 5.2],
        ];
        Assert.True(SteadyState.Spread(frames.Select(InterleavedRuns.Fastest).ToArray()) > 0.15);
        int[] made = new int[3];
        var figures = WindowRuns.Drive(3, r =>
        {
            int k = made[r]++;
            double frame = frames[r][k];
            // The worst frame 12 ms, the session's median frame (worst / ratio) that drive's frame.
            return [("window_frame_ms", frame + 1), ("window_frame_batch_ms", frame), ("window_worst_frame_ms", 12.0), ("window_worst_over_median", 12.0 / frame), ("window_draw_calls", 13.0)];
        });

        Assert.Equal(new[] { 5.0, 5.0, 5.0 }, figures["drive_window_frame_ms"]);
        Assert.Equal(new[] { 13.0, 13.0, 13.0 }, figures["drive_window_draw_calls"]);
        Assert.False(figures.ContainsKey("drive_window_frame_batch_ms"));
        // Worst / median: the median worst frame over the median of the sessions' median frames.
        Assert.Equal(new[] { 12 / 5.0, 12 / 5.0, 12 / 5.0 }, figures["drive_window_worst_over_median"].Select(x => Math.Round(x, 9)));
        Assert.All(made, m => Assert.Equal(WindowRuns.Drives, m));
    }

    [Fact]
    public void A_repeat_that_gave_no_figure_is_left_out_of_its_runs_mean()
    {
        Assert.Equal(11, InterleavedRuns.Mean([double.NaN, 10, 12]));
        Assert.True(double.IsNaN(InterleavedRuns.Mean([double.NaN])));
    }
}
