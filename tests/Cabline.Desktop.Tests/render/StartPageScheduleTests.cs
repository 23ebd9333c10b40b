/*
 * Feeds a StartPageSchedule invented frame numbers and a settled flag, then counts the releases it
 * asks for. Asked is checked straight after a call, while the effects of the release delegate are
 * checked only once Wait has returned true, so no result depends on when a release happens to run.
 */
using Cabline.Desktop.Backend;

namespace Cabline.Desktop.Tests.Render;

/// <summary>
/// The start gives its file pages back three times: after the boot, after the first frames, once
/// the start screen has settled; never again after that, and never two releases at once.
/// </summary>
public sealed class StartPageScheduleTests
{
    private sealed class CountingRelease
    {
        /// <summary>
        /// The number of calls inside Run at this moment, changed through Interlocked because
        /// overlapping calls would come from different threads.
        /// </summary>
        private int running;
        public int Calls;
        public bool Overlapped;

        public ReadOnlyPageRelease.Outcome? Run()
        {
            // Increment returns the new value: 1 for a lone call, 2 if another has not yet reached
            // its decrement. The sleep below holds that gap open so an overlap would show.
            if (Interlocked.Increment(ref running) > 1) Overlapped = true;
            Thread.Sleep(20);
            Interlocked.Increment(ref Calls);
            Interlocked.Decrement(ref running);
            return null;
        }
    }

    [Fact]
    public void The_boot_the_first_frames_and_the_settled_start_each_release_once()
    {
        var release = new CountingRelease();
        var schedule = new StartPageSchedule(release.Run);
        bool settled = false;
        schedule.Booted();
        // The lambda captures the variable, not its value, so setting settled further down changes
        // what the schedule sees.
        schedule.AfterFrame(1, () => settled);
        Assert.Equal(1, schedule.Asked);
        schedule.AfterFrame(StartPageSchedule.EarlyFrames, () => settled);
        Assert.Equal(2, schedule.Asked);
        for (int frame = StartPageSchedule.EarlyFrames + 1; frame < 10; frame++) schedule.AfterFrame(frame, () => settled);
        Assert.Equal(2, schedule.Asked);
        settled = true;
        for (int frame = 10; frame < 200; frame++) schedule.AfterFrame(frame, () => settled);

        Assert.True(schedule.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(3, schedule.Asked);
        Assert.Equal(3, release.Calls);
        Assert.False(release.Overlapped);
    }

    [Fact]
    public void Once_the_start_has_settled_it_is_asked_no_more()
    {
        var schedule = new StartPageSchedule(() => null);
        int asked = 0;
        bool Settled()
        {
            asked++;
            return true;
        }
        // Settled says yes the first time, so 99 frames must lead to one question.
        for (int frame = 1; frame < 100; frame++) schedule.AfterFrame(frame, Settled);
        Assert.Equal(1, asked);
        Assert.True(schedule.Wait(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_release_that_throws_does_not_stop_the_next()
    {
        int calls = 0;
        // The first call raises calls to 1 and throws; the second raises it to 2 and returns null.
        var schedule = new StartPageSchedule(() => Interlocked.Increment(ref calls) == 1 ? throw new InvalidOperationException("smaps gone") : null);
        schedule.Booted();
        schedule.AfterFrame(StartPageSchedule.EarlyFrames, () => false);
        Assert.True(schedule.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(2, calls);
    }
}
