/*
 * Checks in which frame each step of a timed task runs and what ends a task early. A task is an
 * iterator that yields waits; a test starts it on a component, runs frames by hand and compares
 * the frame numbers or words the iterator left in a list. Seconds become frames at 60 a second, so
 * the results do not hang on the speed of the machine.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

[Collection("Global state")]
public sealed class TimedTaskTests
{
    /// <summary>
    /// Expected frame numbers are absolute and count from 0, so each case needs a freshly reset
    /// engine.
    /// </summary>
    public TimedTaskTests() => Engine.Reset();

    private sealed class Host : Component { }

    /// <summary>Records the frame of each step.</summary>
    private static IEnumerator<Wait?> Steps(List<long> frames, params Wait?[] waits)
    {
        // With n waits a task that runs to its end leaves n + 1 entries, one before the first wait
        // and one after each.
        frames.Add(FrameClock.FrameCount);
        foreach (var w in waits)
        {
            yield return w;
            frames.Add(FrameClock.FrameCount);
        }
    }

    /// <summary>
    /// As a float, 0.1 is slightly more than a tenth, so multiplied by 60 in double precision it
    /// lies just above 6; the expected answer is still 6 frames, not 7.
    /// </summary>
    public static TheoryData<string, Wait?[], long[]> Waits => new()
    {
        // The first step runs when started (frame 0 here); each wait resumes in a later frame.
        { "one frame", new Wait?[] { Wait.Frame }, new long[] { 0, 1 } },
        { "null is one frame", new Wait?[] { null, null }, new long[] { 0, 1, 2 } },
        { "1.5 s is 90 frames", new Wait?[] { Wait.Seconds(1.5f) }, new long[] { 0, 90 } },
        { "0 s still waits a frame", new Wait?[] { Wait.Seconds(0) }, new long[] { 0, 1 } },
        { "0.1 s rounds up to 6 frames", new Wait?[] { Wait.Seconds(0.1f) }, new long[] { 0, 6 } },
        // Started between frames: the next frame to end is frame 1.
        { "end of the frame", new Wait?[] { Wait.EndOfFrame }, new long[] { 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsResumeInTheRightFrame(string what, Wait?[] waits, long[] expectedFrames)
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var frames = new List<long>();
        host.StartTask(Steps(frames, waits));
        // Goes past the longest wait of 90 frames, so a step too many would be seen as well.
        for (int i = 0; i < 120; i++) Engine.RunFrame();
        Assert.True(expectedFrames.SequenceEqual(frames), $"{what}: {string.Join(",", frames)}");
    }

    [Fact]
    public void EndOfFrameRunsAfterTheFramesUpdates()
    {
        var o = new SceneObject("h");
        var r = o.AddComponent<Recorder>();
        Engine.RunFrame();
        r.log.Clear();
        r.StartTask(MarkAtEndOfFrame(r.log));
        // Step and EndFrame are called apart, in place of RunFrame, so that "drawn" can be logged
        // between the updates and the end of the frame.
        Engine.Step();
        r.log.Add("drawn");
        Engine.EndFrame();
        Assert.Equal(new[] { "task start", "Update", "drawn", "task end" }, r.log);
    }

    private static IEnumerator<Wait?> MarkAtEndOfFrame(List<string> log)
    {
        log.Add("task start");
        // This wait carries the task into the coming Step. The next one must then end in that same
        // frame's EndFrame, as the test runs only one frame.
        yield return Wait.Frame;
        yield return Wait.EndOfFrame;
        log.Add("task end");
    }

    [Fact]
    public void StoppedTaskTakesNoFurtherStep()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var frames = new List<long>();
        var task = host.StartTask(Steps(frames, Wait.Seconds(1), Wait.Seconds(1)));
        Engine.RunFrame();
        task.Stop();
        // The two waits would be over after 120 frames, so 200 are enough to show a step that was
        // not stopped.
        for (int i = 0; i < 200; i++) Engine.RunFrame();
        Assert.Equal(new long[] { 0 }, frames);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void TaskCanStopItselfAndWaitForAnother()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        TimedTask? inner = null;
        IEnumerator<Wait?> Inner()
        {
            yield return Wait.Seconds(0.5f);
            log.Add($"inner done {FrameClock.FrameCount}");
        }
        IEnumerator<Wait?> Outer()
        {
            inner = host.StartTask(Inner());
            // Inner started in frame 0 and its half second is 30 frames; Outer sees that it has
            // ended one frame later, in 31.
            yield return Wait.For(inner);
            log.Add($"outer resumed {FrameClock.FrameCount}");
        }
        host.StartTask(Outer());
        for (int i = 0; i < 60; i++) Engine.RunFrame();
        Assert.Equal(new[] { "inner done 30", "outer resumed 31" }, log);
    }

    [Theory]
    [InlineData("deactivate the object")]
    [InlineData("deactivate a parent")]
    [InlineData("destroy the object")]
    public void TasksOfAnObjectThatGoesAwayStop(string how)
    {
        var parent = new SceneObject("p");
        var o = new SceneObject("o", parent);
        var host = o.AddComponent<Host>();
        var frames = new List<long>();
        // Left alone, this would record 0, 1, 2, 3; the object goes away after frame 1.
        var task = host.StartTask(Steps(frames, Wait.Frame, Wait.Frame, Wait.Frame));
        Engine.RunFrame();
        switch (how)
        {
            case "deactivate the object": o.SetActive(false); break;
            case "deactivate a parent": parent.SetActive(false); break;
            default: SceneObject.Destroy(o); break;
        }
        for (int i = 0; i < 5; i++) Engine.RunFrame();
        // Turning the object on again must not revive the task. A destroyed object is left out of
        // this.
        if (how != "destroy the object") o.SetActive(true);
        parent.SetActive(true);
        for (int i = 0; i < 5; i++) Engine.RunFrame();
        Assert.Equal(new long[] { 0, 1 }, frames);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void DisablingTheComponentAloneKeepsItsTasks()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var frames = new List<long>();
        host.StartTask(Steps(frames, Wait.Frame, Wait.Frame));
        // Unlike deactivating the object, this leaves the task running to its end.
        host.Enabled = false;
        for (int i = 0; i < 3; i++) Engine.RunFrame();
        Assert.Equal(new long[] { 0, 1, 2 }, frames);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefused()
    {
        var o = new SceneObject("o");
        var host = o.AddComponent<Host>();
        o.SetActive(false);
        // The refusal comes from StartTask itself, at the call and not in a later frame.
        Assert.Throws<InvalidOperationException>(() => host.StartTask(Steps(new List<long>())));
    }
}
