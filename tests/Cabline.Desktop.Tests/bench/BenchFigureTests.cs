using Cabline.Bench;

namespace Cabline.Desktop.Tests.Bench;

/// <summary>The benchmark helpers that turn measurements into figures: settling, spread, the profile's top methods.</summary>
public sealed class BenchFigureTests
{
    [Fact]
    public void A_figure_is_taken_only_after_two_batches_in_a_row_agree()
    {
        // A warm-up that falls 100, 60, 40, then settles near 20: the figure is the fastest settled batch.
        var batches = new Queue<double>([100, 60, 40, 20.5, 20, 20, 21, 20, 19, 22, 5]);
        double figure = SteadyState.Fastest(batches.Dequeue, rounds: 5);
        Assert.Equal(19, figure);
        Assert.Single(batches);   // 20.5 and 20 agreed; the five after them were measured
    }

    [Fact]
    public void A_warm_up_that_never_settles_stops_after_its_limit()
    {
        int calls = 0;
        double figure = SteadyState.Fastest(() => ++calls * 10.0, rounds: 3, maxWarmup: 4);
        Assert.Equal(7, calls);
        Assert.Equal(50, figure);
    }

    [Theory]
    [InlineData(new[] { 10.0, 10.0, 10.0 }, 0.0)]
    [InlineData(new[] { 9.0, 10.0, 11.0 }, 0.2)]
    [InlineData(new[] { 30.0, 10.0, 20.0 }, 1.0)]
    public void Spread_is_the_range_over_the_median(double[] runs, double expected) =>
        Assert.Equal(expected, SteadyState.Spread(runs), 6);

    [Fact]
    public void The_repeats_of_a_figures_runs_take_turns_so_a_load_that_grows_meanwhile_slows_every_run_alike()
    {
        // The machine gets busier with every measurement made: each takes 10 plus the number made before it.
        var order = new List<(int run, int repeat)>();
        var runs = InterleavedRuns.Measure(3, 4, (run, repeat) =>
        {
            order.Add((run, repeat));
            return 10 + order.Count - 1;
        });

        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (0, 2), (1, 2), (2, 2), (0, 3), (1, 3), (2, 3) }, order);
        Assert.Equal(new double[] { 10, 13, 16, 19 }, runs[0]);
        Assert.Equal(new double[] { 12, 15, 18, 21 }, runs[2]);
        // The runs' figures are 2 apart; made one run after the other they would be 8 apart (10, 14, 18).
        Assert.Equal(new double[] { 10, 11, 12 }, runs.Select(r => InterleavedRuns.Fastest(r)));
        Assert.Equal(new double[] { 14.5, 15.5, 16.5 }, runs.Select(r => InterleavedRuns.Median(r)));
    }

    [Theory]
    [InlineData(new[] { double.NaN, 12.0, 11.0, 30.0 }, 11.0, 12.0)]
    [InlineData(new[] { double.NaN, double.NaN }, double.NaN, double.NaN)]
    public void A_repeat_that_gave_no_figure_is_left_out_of_its_run(double[] repeats, double fastest, double median)
    {
        Assert.Equal(fastest, InterleavedRuns.Fastest(repeats));
        Assert.Equal(median, InterleavedRuns.Median(repeats));
    }

    [Fact]
    public void Each_measured_batch_starts_after_its_pause_and_its_untimed_priming()
    {
        var steps = new List<string>();
        double figure = SteadyState.Fastest(() =>
        {
            steps.Add("batch");
            return 10 - steps.Count(s => s == "batch");
        }, rounds: 2, maxWarmup: 1, prime: () => steps.Add("prime"));

        // The warm-up batch needs no priming; each measured one follows its own.
        Assert.Equal(new[] { "batch", "prime", "batch", "prime", "batch" }, steps);
        Assert.Equal(7, figure);
    }

    [Fact]
    public void The_capped_CPU_figure_counts_the_time_of_every_thread_of_the_process()
    {
        // A worker spends 300 ms of its own CPU time while the measuring thread only waits for it:
        // a clock of the measuring thread alone (or the wall) would not see it, the driver's
        // rasteriser threads would go uncounted the same way.
        double processFrom = ProcessCpu.Milliseconds(), ownFrom = ThreadClock.NowMicroseconds();
        var worker = new Thread(() =>
        {
            double from = ThreadClock.NowMicroseconds();
            double x = 0;
            while (ThreadClock.NowMicroseconds() - from < 300_000) x += Math.Sqrt(x + 1);
            GC.KeepAlive(x);
        });
        worker.Start();
        worker.Join();
        double process = ProcessCpu.Milliseconds() - processFrom, own = (ThreadClock.NowMicroseconds() - ownFrom) / 1000;

        Assert.InRange(process, 290, double.MaxValue);
        Assert.InRange(own, 0, 100);
    }

    [Fact]
    public void A_window_frames_CPU_time_counts_the_work_of_every_thread_it_waited_for_and_only_the_sessions_frames()
    {
        // The game's thread waits for a worker (as for the driver's rasteriser threads) that spends 80 ms
        // of CPU in one frame: a clock of the game's thread alone would see almost nothing of it.
        static void Burn(int ms)
        {
            var worker = new Thread(() =>
            {
                double from = ThreadClock.NowMicroseconds();
                double x = 0;
                while (ThreadClock.NowMicroseconds() - from < ms * 1000) x += Math.Sqrt(x + 1);
                GC.KeepAlive(x);
            });
            worker.Start();
            worker.Join();
        }
        var frames = new SessionCpuFrames(10, 10);
        frames.Frame(inSession: false, driving: false);
        Burn(600);
        frames.Frame(inSession: false, driving: false);   // before the session: not one of its frames
        Assert.True(double.IsNaN(frames.WorstMs));
        Burn(80);
        frames.Frame(inSession: true, driving: true);

        Assert.InRange(frames.WorstMs, 78, 500);
        Assert.InRange(frames.DrivingMedianMs, 78, 500);
    }

    [Fact]
    public void The_profile_names_the_largest_rows_and_sums_unnamed_code_per_library()
    {
        const string listing = """
            # Samples: 4K of event 'cpu-clock:ppp'
            #
                20.00%  [JIT] tid 26111             [.] 0x00007efff8502a6e
                 9.00%  [JIT] tid 26111             [.] instance void [Cabline.Platform] Cabline.Platform.SceneObject::MarkWorldDirty()[Optimized]   -      -
                 8.00%  [JIT] tid 26111             [.] 0x00007efff8512a5b
                 5.00%  swrast_dri.so               [.] 0x000000000061f9a2
                 4.00%  swrast_dri.so               [.] 0x00000000006d2cb6
                 3.50%  [kernel.kallsyms]           [k] clear_page_erms
                 1.00%  libc.so.6                   [.] memcpy
            """;
        var top = DriveProfile.TopMethods(listing, 5);
        Assert.Equal(new[]
        {
            (28.0, "code generated at run time, unnamed (the GL driver's shaders and rasteriser)"),
            (9.0, "instance void [Cabline.Platform] Cabline.Platform.SceneObject::MarkWorldDirty()"),
            (9.0, "swrast_dri.so, unnamed code"),
            (3.5, "clear_page_erms"),
            (1.0, "memcpy"),
        }, top);
    }
}
