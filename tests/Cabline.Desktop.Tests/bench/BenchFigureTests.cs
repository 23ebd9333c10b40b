using Cabline.Bench;

namespace Cabline.Desktop.Tests.Bench;

/// <summary>The benchmark helpers that turn measurements into figures: settling, spread, the profile's top methods.</summary>
public sealed class BenchFigureTests
{
    [Fact]
    public void A_figure_is_taken_only_after_two_batches_in_a_row_agree()
    {
        // A warm-up that falls 100, 60, 40, then settles at 20: the figure is the settled value.
        var batches = new Queue<double>([100, 60, 40, 20.5, 20, 20, 21, 20, 19, 20, 99]);
        double figure = SteadyState.Median(batches.Dequeue, rounds: 5);
        Assert.Equal(20, figure);
        Assert.Single(batches);   // 20.5 and 20 agreed; the five after them were measured
    }

    [Fact]
    public void A_warm_up_that_never_settles_stops_after_its_limit()
    {
        int calls = 0;
        double figure = SteadyState.Median(() => ++calls * 10.0, rounds: 3, maxWarmup: 4);
        Assert.Equal(7, calls);
        Assert.Equal(60, figure);
    }

    [Theory]
    [InlineData(new[] { 10.0, 10.0, 10.0 }, 0.0)]
    [InlineData(new[] { 9.0, 10.0, 11.0 }, 0.2)]
    [InlineData(new[] { 30.0, 10.0, 20.0 }, 1.0)]
    public void Spread_is_the_range_over_the_median(double[] runs, double expected) =>
        Assert.Equal(expected, SteadyState.Spread(runs), 6);

    [Fact]
    public void The_profile_names_the_first_rows_of_a_perf_listing_with_their_share()
    {
        const string listing = """
            # Samples: 4K of event 'cpu-clock:ppp'
            #
                24.51%  [.] instance void [Cabline.Platform] Cabline.Platform.SceneObject::MarkWorldDirty()[Optimized]   -      -
                13.15%  [.] llvmpipe_rasterize_tri
                 9.63%  [k] clear_page_erms
                 2.00%  [.] 0x00000000005e4172
                 1.00%  [.] memcpy
                 0.50%  [.] left out
            """;
        var top = DriveProfile.TopMethods(listing, 5);
        Assert.Equal(5, top.Count);
        Assert.Equal((24.51, "instance void [Cabline.Platform] Cabline.Platform.SceneObject::MarkWorldDirty()"), top[0]);
        Assert.Equal(new[] { 13.15, 9.63, 2.00, 1.00 }, top.Skip(1).Select(t => t.Share));
        Assert.Equal("llvmpipe_rasterize_tri", top[1].Name);
    }
}
