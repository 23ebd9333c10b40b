using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// Which timed tasks a frame resumes, and in what order, whatever they wait for: seconds (short,
/// and longer than the scheduler's wheel of slots turns), a frame, a condition or the frame's end.
/// </summary>
[Collection("Global state")]
public sealed class TaskRoundTests
{
    public TaskRoundTests() => Engine.Reset();

    private sealed class Host : Component { }

    private static Host NewHost() => new SceneObject("h").AddComponent<Host>();

    private static IEnumerator<Wait?> After(Wait? wait, Action step)
    {
        yield return wait;
        step();
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(16.9f, 0)]     // just under a turn of the wheel
    [InlineData(17.1f, 0)]     // just over
    [InlineData(40f, 0)]
    [InlineData(100f, 7)]
    public void A_sleep_ends_in_the_first_frame_its_time_is_up(float seconds, int startFrame)
    {
        var host = NewHost();
        for (int i = 0; i < startFrame; i++) Engine.RunFrame();
        long startedAt = FrameClock.FrameCount;
        long resumedAt = -1;
        host.StartTask(After(Wait.Seconds(seconds), () => resumedAt = FrameClock.FrameCount));

        long expected = startedAt + 1;
        while (expected / (double)FrameClock.FramesPerSecond + 1e-6 < startedAt / (double)FrameClock.FramesPerSecond + seconds) expected++;
        while (FrameClock.FrameCount < expected + 120 && resumedAt < 0) Engine.RunFrame();

        Assert.Equal(expected, resumedAt);
    }

    [Fact]
    public void A_sleep_of_no_time_begun_in_any_frame_ends_in_the_next()
    {
        var host = NewHost();
        var late = new List<string>();
        for (int frame = 0; frame < 600; frame++)
        {
            long begun = FrameClock.FrameCount;
            long resumed = -1;
            host.StartTask(After(Wait.Seconds(0), () => resumed = FrameClock.FrameCount));
            Engine.RunFrame();
            if (resumed != begun + 1) late.Add($"begun in frame {begun}, resumed in {resumed}");
        }
        Assert.Empty(late);
    }

    [Fact]
    public void Sleepers_that_wake_together_resume_in_start_order_whenever_they_fell_asleep()
    {
        var host = NewHost();
        var order = new List<string>();
        // The first task falls asleep a frame after the second, for the same moment.
        host.StartTask(SleepAfterAFrame(1f, () => order.Add($"first {FrameClock.FrameCount}")));
        host.StartTask(After(Wait.Seconds(1f + 1f / 60), () => order.Add($"second {FrameClock.FrameCount}")));
        for (int i = 0; i < 90; i++) Engine.RunFrame();
        Assert.Equal(new[] { "first 61", "second 61" }, order);
    }

    private static IEnumerator<Wait?> SleepAfterAFrame(float seconds, Action step)
    {
        yield return null;
        yield return Wait.Seconds(seconds);
        step();
    }

    [Fact]
    public void Tasks_ready_in_the_same_frame_resume_in_the_order_they_were_started()
    {
        var host = NewHost();
        var order = new List<string>();
        bool go = false;
        Wait?[] waits = [Wait.Seconds(0.25f), Wait.Until(() => go), Wait.Seconds(0.25f), null, Wait.Until(() => go), Wait.Seconds(0.25f)];
        // Sleepers started later but with a shorter wait still keep their turn among the ready ones.
        for (int i = 0; i < waits.Length; i++)
        {
            string name = "t" + i;
            var wait = waits[i];
            host.StartTask(Chain(wait, () => order.Add(name)));
        }
        // Up to the frame before the sleepers' time; the next one wakes them as the condition turns true.
        while ((FrameClock.FrameCount + 1) / (double)FrameClock.FramesPerSecond + 1e-6 < 0.25) Engine.RunFrame();
        order.Clear();   // the plain frame wait resumed long ago, then waited again
        go = true;
        Engine.RunFrame();

        Assert.Equal(new[] { "t0", "t1", "t2", "t4", "t5" }, order.Where(n => n != "t3"));
        Assert.Equal(5, order.Count(n => n != "t3"));
    }

    /// <summary>Waits, steps, then keeps waiting frames (a frame-wait task steps every frame).</summary>
    private static IEnumerator<Wait?> Chain(Wait? first, Action step)
    {
        yield return first;
        step();
        if (first is null)
            while (true)
            {
                yield return null;
                step();
            }
    }

    [Fact]
    public void A_stopped_sleeper_never_wakes_and_others_in_its_slot_still_do()
    {
        var host = NewHost();
        int woke = 0;
        var stopped = host.StartTask(After(Wait.Seconds(1), () => woke += 100));
        host.StartTask(After(Wait.Seconds(1), () => woke += 1));
        Engine.RunFrame();
        stopped.Stop();
        for (int i = 0; i < 200; i++) Engine.RunFrame();
        Assert.Equal(1, woke);
        Assert.Equal(0, Cabline.Platform.TaskScheduler.RunningCount);
    }

    [Fact]
    public void A_task_started_by_a_resuming_task_waits_for_the_next_round_even_with_no_wait()
    {
        var host = NewHost();
        var log = new List<string>();
        host.StartTask(After(Wait.Seconds(0.1f), () =>
        {
            log.Add($"parent {FrameClock.FrameCount}");
            host.StartTask(StepsEachFrame(log));
        }));
        for (int i = 0; i < 10; i++) Engine.RunFrame();
        Assert.Equal(new[] { "parent 6", "child 6", "child 7", "child 8" }, log.Take(4));
    }

    private static IEnumerator<Wait?> StepsEachFrame(List<string> log)
    {
        for (int i = 0; i < 3; i++)
        {
            log.Add($"child {FrameClock.FrameCount}");
            yield return Wait.Seconds(0);
        }
    }

    [Fact]
    public void Many_sleepers_of_different_lengths_each_wake_once_at_their_time()
    {
        var host = NewHost();
        var wokeAt = new long[2000];
        for (int i = 0; i < wokeAt.Length; i++)
        {
            int k = i;
            // Lengths up to 40 s: several turns of the wheel, many tasks sharing a slot.
            host.StartTask(After(Wait.Seconds(k % 400 * 0.1f), () => wokeAt[k] = wokeAt[k] == 0 ? FrameClock.FrameCount : -1));
        }
        for (int f = 0; f < 41 * 60; f++) Engine.RunFrame();
        for (int i = 0; i < wokeAt.Length; i++)
        {
            float seconds = i % 400 * 0.1f;
            long expected = 1;
            while (expected / 60.0 + 1e-6 < seconds) expected++;
            Assert.True(wokeAt[i] == expected, $"task {i} ({seconds} s) woke at {wokeAt[i]}, expected {expected}");
        }
    }
}
