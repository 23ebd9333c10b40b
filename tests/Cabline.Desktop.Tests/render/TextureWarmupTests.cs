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
}
