using Cabline.Platform;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Render;

[Collection("Global state")]
public sealed class TextureWarmupTests
{
    [Fact]
    public void Requests_wait_only_while_a_renderer_listens_each_texture_once_in_order()
    {
        LaunchReset.Fresh();
        var world = new Texture(4, 4, "world");
        var screen = new Texture(4, 4, "screen");

        TextureWarmup.Request(world, world: true);   // headless: nobody uploads, nothing is held
        Assert.Equal(0, TextureWarmup.Count);

        TextureWarmup.Listening = true;
        TextureWarmup.Request(world, world: true);
        TextureWarmup.Request(screen, world: false);
        TextureWarmup.Request(world, world: true);
        Assert.Equal(2, TextureWarmup.Count);
        Assert.True(TextureWarmup.TryTake(out var first, out bool firstWorld));
        Assert.True(TextureWarmup.TryTake(out var second, out bool secondWorld));
        Assert.Equal((world, true, screen, false), (first, firstWorld, second, secondWorld));
        Assert.False(TextureWarmup.TryTake(out _, out _));

        TextureWarmup.Request(screen, world: false);
        LaunchReset.Fresh();
        Assert.Equal(0, TextureWarmup.Count);
        Assert.False(TextureWarmup.Listening);
    }

    [Fact]
    public async Task Requests_from_workers_while_the_renderer_takes_them_each_arrive_once()
    {
        // The kit read from its cache asks from a worker while the window's thread takes.
        LaunchReset.Fresh();
        TextureWarmup.Listening = true;
        var pages = Enumerable.Range(0, 64).Select(i => new Texture(2, 2, "page" + i)).ToArray();
        var taken = new List<Texture>();
        using var start = new Barrier(5);
        var askers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            start.SignalAndWait();
            for (int round = 0; round < 50; round++)
                foreach (var page in pages) TextureWarmup.Request(page, world: w % 2 == 0);
        })).ToArray();
        start.SignalAndWait();
        while (!askers.All(t => t.IsCompleted) || TextureWarmup.Count > 0)
            if (TextureWarmup.TryTake(out var next, out _)) taken.Add(next);
        await Task.WhenAll(askers);

        // A page may be asked for again once taken; never twice while it waits, and none is lost.
        Assert.Equal(pages.ToHashSet(), taken.ToHashSet());
        LaunchReset.Fresh();
    }

    /// <summary>Pixels kept elsewhere (as a page of the kit's cache file is), counting their reads.</summary>
    private sealed class CountedSource : IPixelSource
    {
        public int Reads;

        public bool TryLoad(Span<Color32> into)
        {
            Interlocked.Increment(ref Reads);
            into.Fill(new Color32(1, 2, 3, 4));
            return true;
        }
    }

    private static bool Eventually(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20));

    [Fact]
    public void The_first_page_is_read_on_a_worker_when_asked_for_and_each_next_one_once_the_one_before_is_up()
    {
        LaunchReset.Fresh();
        TextureWarmup.Listening = true;
        CountedSource a = new(), b = new(), c = new();
        var pageA = new Texture(8, 8, "a", a);
        var pageB = new Texture(8, 8, "b", b);
        var pageC = new Texture(8, 8, "c", c);

        TextureWarmup.Request(pageA, world: true);
        TextureWarmup.Request(pageB, world: false);
        TextureWarmup.Request(pageC, world: false);
        Assert.True(Eventually(() => pageA.HoldsPixels), "the first page was not read ahead");
        Assert.False(pageB.HoldsPixels);   // only one page's pixels at a time

        Assert.True(TextureWarmup.TryTake(out var first, out _));
        TextureWarmup.ReadNextAhead(first);
        first.DropPixels();   // its upload lets them go just after
        Assert.True(Eventually(() => pageB.HoldsPixels), "the next page was not read ahead");
        Assert.False(pageC.HoldsPixels);
        Assert.Equal((1, 1, 0), (a.Reads, b.Reads, c.Reads));
        LaunchReset.Fresh();
    }
}
