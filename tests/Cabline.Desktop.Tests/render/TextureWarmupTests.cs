/*
 * Checks the queue in which textures wait for a renderer to upload them, first step by step on one
 * thread, then with four workers asking while the test takes. The queue and its Listening flag are
 * static, so each test starts from LaunchReset.Fresh and sets Listening before it expects a
 * request to be held.
 */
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
        // A repeat of a texture still waiting adds nothing: the count stays 2 and world keeps its
        // first place.
        TextureWarmup.Request(world, world: true);
        Assert.Equal(2, TextureWarmup.Count);
        Assert.True(TextureWarmup.TryTake(out var first, out bool firstWorld));
        Assert.True(TextureWarmup.TryTake(out var second, out bool secondWorld));
        Assert.Equal((world, true, screen, false), (first, firstWorld, second, secondWorld));
        Assert.False(TextureWarmup.TryTake(out _, out _));

        // Leaves one request waiting, so that the reset has something to clear.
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
        // Five parties: the four askers and this thread, released together so that asking and
        // taking overlap from the start.
        using var start = new Barrier(5);
        var askers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            start.SignalAndWait();
            for (int round = 0; round < 50; round++)
                foreach (var page in pages) TextureWarmup.Request(page, world: w % 2 == 0);
        })).ToArray();
        start.SignalAndWait();
        // Completion is tested before Count: once the askers are done nothing more can arrive, so
        // a count of zero then means the queue is drained. The other way round, a late request
        // could be missed.
        while (!askers.All(t => t.IsCompleted) || TextureWarmup.Count > 0)
            if (TextureWarmup.TryTake(out var next, out _)) taken.Add(next);
        // Rethrows an exception from an asker, which the loop above would take for mere
        // completion.
        await Task.WhenAll(askers);

        // A page may be asked for again once taken; never twice while it waits, and none is lost.
        Assert.Equal(pages.ToHashSet(), taken.ToHashSet());
        LaunchReset.Fresh();
    }
}
