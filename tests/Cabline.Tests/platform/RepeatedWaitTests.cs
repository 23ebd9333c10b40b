/*
 * Runs the same routine twice, once with a new wait per step and once with a single reused wait,
 * and compares the frame numbers at which it resumed.
 */
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>A wait yielded again and again with a new length paces its routine as fresh waits of those lengths would.</summary>
[Collection("Global state")]
public sealed class RepeatedWaitTests
{
    public RepeatedWaitTests() => Engine.Reset();

    private sealed class Host : Component { }

    private static IEnumerator<Wait?> Steps(List<long> frames, Func<float, Wait> wait, params float[] seconds)
    {
        // The starting frame is noted too, which is why a full run holds one entry more than there
        // are waits.
        frames.Add(FrameClock.FrameCount);
        foreach (var s in seconds)
        {
            yield return wait(s);
            frames.Add(FrameClock.FrameCount);
        }
    }

    private static List<long> Run(Func<float, Wait> wait, float[] seconds)
    {
        // Both runs must begin from the same engine state, or their frame numbers could not be
        // compared.
        Engine.Reset();
        var host = new SceneObject("h").AddComponent<Host>();
        var frames = new List<long>();
        host.StartTask(Steps(frames, wait, seconds));
        for (int i = 0; i < 400; i++) Engine.RunFrame();
        return frames;
    }

    [Theory]
    [InlineData(new[] { 1.5f, 0.1f, 0f, 2f })]
    [InlineData(new[] { 0.5f, 0.5f, 0.25f })]
    public void Each_step_resumes_in_the_frame_a_new_wait_of_its_length_would(float[] seconds)
    {
        var fresh = Run(Wait.Seconds, seconds);
        var repeated = Wait.Repeated();
        var reused = Run(s => repeated.Next(s), seconds);

        // Without this check, two runs that both stalled at the same step would still count as
        // equal.
        Assert.Equal(seconds.Length + 1, fresh.Count);
        Assert.Equal(fresh, reused);
    }
}
