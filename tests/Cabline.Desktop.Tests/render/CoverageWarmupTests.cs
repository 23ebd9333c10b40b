using System.Numerics;
using Cabline.Desktop.Backend;
using Cabline.Platform;
using Cabline.Tests;

namespace Cabline.Desktop.Tests.Render;

/// <summary>
/// The cells of a scene's large pictures are worked out while the scene is still being built, so its
/// first frame finds them ready: once per picture, however many loading frames pass.
/// </summary>
[Collection("Global state")]
public sealed class CoverageWarmupTests
{
    public CoverageWarmupTests() => LaunchReset.Fresh();

    /// <summary>An opaque page that counts how often its pixels are read.</summary>
    private sealed class CountingSource : IPixelSource
    {
        public int Reads;

        public bool TryLoad(Span<Color32> into)
        {
            Interlocked.Increment(ref Reads);
            into.Fill(new Color32(200, 100, 50, 255));
            return true;
        }
    }

    /// <summary>A scene built in two steps: the canvas with a large picture first, then nothing more.</summary>
    private sealed class TwoStepScene(Sprite picture) : ISceneDefinition
    {
        public string Name => "coverage-warmup-test";

        public IEnumerable<float> Build(Scene scene)
        {
            var canvas = new SceneObject("canvas", scene);
            canvas.AddComponent<UiCanvas>();
            canvas.AddComponent<UiRect>();
            var back = new SceneObject("back", canvas);
            back.AddComponent<UiRect>();
            back.AddComponent<UiImage>().Sprite = picture;
            yield return 0.5f;
            yield return 1f;
        }
    }

    [Fact]
    public void The_pictures_of_a_scene_being_built_are_worked_out_before_it_goes_live_and_only_once()
    {
        var source = new CountingSource();
        var page = new Texture(1024, 512, "page", source);
        var picture = new Sprite("cab", page, new RectF(0, 0, 1024, 512), 100f, new Vector2(0.5f, 0.5f));
        var coverage = new CoverageCache();
        using var warmup = new CoverageWarmup(coverage);
        SceneManager.Register(new TwoStepScene(picture));
        var load = SceneManager.LoadAsync("coverage-warmup-test");

        Engine.Step();   // the first step: the canvas and its picture are placed
        Assert.False(load.IsDone);
        warmup.BeforeFrame();
        Assert.True(warmup.Wait(TimeSpan.FromSeconds(30)));
        int reads = source.Reads;
        Assert.True(reads > 0, "the picture placed in the scene being built was not worked out");
        Assert.False(page.HoldsPixels);   // read back only for this: let go again

        while (!load.IsDone)
        {
            warmup.BeforeFrame();
            Engine.Step();
        }
        warmup.BeforeFrame();   // the scene is live
        Assert.True(warmup.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(reads, source.Reads);
        Assert.NotNull(coverage.Of(picture));
        Assert.Equal(reads, source.Reads);   // the first frame's own look-up finds the cells
    }
}
