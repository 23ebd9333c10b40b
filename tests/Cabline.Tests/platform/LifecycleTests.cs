/*
 * Drives the engine one frame at a time and compares the calls noted by Recorder components with
 * exact expected lists. Each test builds scene objects, then mixes state changes with
 * Engine.RunFrame, so the place of every RunFrame call decides the result. The scene tests
 * register TwoPartScene and load it either step by step or in a single call. Engine state is
 * global, so the constructor resets it before each test.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

[Collection("Global state")]
public sealed class LifecycleTests
{
    public LifecycleTests() => Engine.Reset();

    [Fact]
    public void CallsComeInTheDocumentedOrder()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent when the object is active; Start waits for
        // the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.log);
        Engine.RunFrame();
        Engine.RunFrame();
        // The frame run while disabled adds no Update, and enabling again brings OnEnable without
        // a second Start.
        r.Enabled = false;
        Engine.RunFrame();
        r.Enabled = true;
        // Quit is asked for before the frame, yet that frame's Update still comes ahead of
        // OnApplicationQuit.
        Application.Quit();
        Engine.RunFrame();
        SceneObject.Destroy(o);
        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnEnable", "Update",
            "OnApplicationQuit", "OnDisable", "OnDestroy",
        }, r.log);
        Assert.True(Engine.HasQuit);
    }

    [Fact]
    public void InactiveObjectWakesWhenFirstActivated()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        Engine.RunFrame();
        // Even Awake is held back while the object is inactive.
        Assert.Empty(r.log);
        o.SetActive(true);
        Engine.RunFrame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, r.log);
        o.SetActive(false);
        Engine.RunFrame();
        Assert.Equal("OnDisable", r.log[^1]);
    }

    [Fact]
    public void ComponentsOfASceneBeingBuiltWaitUntilItGoesLive()
    {
        var log = new List<string>();
        SceneManager.Register(new TwoPartScene(log));
        var load = SceneManager.LoadAsync("two");
        Engine.RunFrame();
        Assert.Empty(log);                          // first build step ran, nothing is live yet
        // The first step yielded 0.5, and the range leaves room around it.
        Assert.InRange(load.Progress, 0.4f, 0.6f);
        Engine.RunFrame();
        Assert.True(load.IsDone);
        Assert.Equal("two", SceneManager.ActiveScene.Name);
        // Every object awakes before any is enabled; the scene's first frame starts and steps them.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, log);
    }

    [Fact]
    public void SceneChangeDestroysTheOldSceneButNotKeptObjects()
    {
        var keep = new SceneObject("keep");
        var keepLog = keep.AddComponent<Recorder>().log;
        SceneManager.KeepAcrossScenes(keep);
        var gone = new SceneObject("gone");
        var goneLog = gone.AddComponent<Recorder>().log;
        SceneManager.Register(new TwoPartScene(new List<string>()));
        // Load finishes the whole build before returning, so no frame is needed before the checks.
        SceneManager.Load("two");
        Assert.True(gone.IsDestroyed);
        Assert.Contains("OnDestroy", goneLog);
        Assert.False(keep.IsDestroyed);
        Assert.DoesNotContain("OnDestroy", keepLog);
        Assert.Same(keep, SceneManager.Find("keep"));
    }

    private sealed class TwoPartScene(List<string> log) : ISceneDefinition
    {
        public string Name => "two";

        public IEnumerable<float> Build(Scene scene)
        {
            var a = new SceneObject("a", scene);
            var ra = a.AddComponent<Recorder>();
            // Swapping the list after AddComponent works because Awake waits until the scene goes
            // live.
            ra.log = log;
            ra.tag = "a";
            yield return 0.5f;
            var b = new SceneObject("b", scene);
            var rb = b.AddComponent<Recorder>();
            rb.log = log;
            rb.tag = "b";
        }
    }
}
