using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// What a component's tasks cost and who they belong to: sleeping again and again makes no garbage,
/// an object going away stops every task its component still runs (however many it started, however
/// many have finished), and a copy of an object does not share its template's tasks.
/// </summary>
[Collection("Global state")]
public sealed class TaskOwnershipTests
{
    public TaskOwnershipTests() => Engine.Reset();

    private sealed class Host : Component { }

    private static IEnumerator<Wait?> SleepForever(float seconds, Action? step = null)
    {
        while (true)
        {
            yield return Wait.Seconds(seconds);
            step?.Invoke();
        }
    }

    private static IEnumerator<Wait?> Frames(int count, Action step)
    {
        for (int i = 0; i < count; i++)
        {
            yield return null;
            step();
        }
    }

    [Theory]
    [InlineData(6)]      // few enough that no slot of the sleep wheel outgrows the room it has from the start
    [InlineData(400)]    // many falling asleep together: each slot they wake into would have to grow
    public void Tasks_sleeping_the_same_lengths_again_and_again_allocate_nothing_a_frame(int sleepers)
    {
        var root = new SceneObject("root");
        int steps = 0;
        for (int i = 0; i < sleepers; i++)
        {
            var host = new SceneObject("h" + i, root).AddComponent<Host>();
            host.StartTask(SleepForever(i % 2 == 0 ? 0.25f : 0.1f, () => steps++));
        }
        // Long enough for every list to have grown once, far less than a turn of the wheel (1024 frames).
        for (int i = 0; i < 120; i++) Engine.RunFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Engine.RunFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(steps > sleepers * 40, $"only {steps} steps: the sleepers did not run");
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 20)]     // started, left to finish, then more started: the finished ones are dropped
    [InlineData(12, 40)]
    public void An_object_going_away_stops_every_task_its_component_runs(int running, int finished)
    {
        var o = new SceneObject("o");
        var host = o.AddComponent<Host>();
        int stepsAfterDestroy = 0;
        bool destroyed = false;
        for (int i = 0; i < finished; i++) host.StartTask(Frames(1, () => { }));
        Engine.RunFrame();
        Engine.RunFrame();
        var tasks = Enumerable.Range(0, running)
            .Select(i => host.StartTask(Frames(1000, () => { if (destroyed) stepsAfterDestroy++; })))
            .ToList();
        Engine.RunFrame();
        Assert.Equal(running, Cabline.Platform.TaskScheduler.RunningCount);

        SceneObject.Destroy(o);
        destroyed = true;
        for (int i = 0; i < 5; i++) Engine.RunFrame();

        Assert.All(tasks, t => Assert.False(t.IsRunning));
        Assert.Equal(0, stepsAfterDestroy);
        Assert.Equal(0, Cabline.Platform.TaskScheduler.RunningCount);
    }

    [Fact]
    public void A_copy_does_not_share_its_templates_tasks()
    {
        var template = new SceneObject("template");
        int templateSteps = 0;
        template.AddComponent<Host>().StartTask(SleepForever(0.1f, () => templateSteps++));
        var copy = SceneObject.Instantiate(template);
        Assert.NotNull(copy.GetComponent<Host>());

        SceneObject.Destroy(copy);
        for (int i = 0; i < 60; i++) Engine.RunFrame();

        Assert.True(templateSteps >= 9, $"the template's task took {templateSteps} steps after its copy was destroyed");
    }
}
