using System.Numerics;
using System.Runtime.CompilerServices;
using Cabline.Platform;

namespace Cabline.Tests.Platform;

/// <summary>
/// A frame over a scene larger than the distance the per-frame walk and the task round fetch
/// ahead: every part still steps once, in order, past gaps left by parts turned off or destroyed,
/// and every task waking together resumes once, in start order, past stopped ones.
/// </summary>
[Collection("Global state")]
public sealed class LargeSceneWalkTests
{
    public LargeSceneWalkTests() => LaunchReset.Fresh();

    private sealed class Mover : Component
    {
        public int Index;
        public List<int>? Log;

        protected override void Update()
        {
            Log!.Add(Index);
            var p = Owner.LocalPosition;
            p.X += 1;
            Owner.LocalPosition = p;
        }
    }

    /// <summary>Parts 0..n-1; every <paramref name="offEvery"/>th is turned off and every <paramref name="goneEvery"/>th destroyed after the first frame.</summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(47, 3, 0)]
    [InlineData(97, 0, 5)]
    [InlineData(300, 3, 7)]
    [InlineData(1000, 2, 0)]   // half the list gone: its gaps are closed before the walk
    public void EveryPartStepsOnceInOrderPastTheGaps(int n, int offEvery, int goneEvery)
    {
        var log = new List<int>();
        var root = new SceneObject("root");
        var parts = new List<Mover>();
        for (int i = 0; i < n; i++)
        {
            var m = new SceneObject("p" + i, root).AddComponent<Mover>();
            m.Index = i;
            m.Log = log;
            parts.Add(m);
        }
        Engine.RunFrame();
        Engine.RunFrame();
        var expected = new List<int>();
        for (int i = 0; i < n; i++)
        {
            if (goneEvery > 0 && i % goneEvery == 1) SceneObject.Destroy(parts[i].Owner);
            else if (offEvery > 0 && i % offEvery == 1) parts[i].Enabled = false;
            else expected.Add(i);
        }
        log.Clear();
        Engine.RunFrame();
        Assert.Equal(expected, log);
        Assert.All(expected, i => Assert.Equal(new Vector3(3, 0, 0), parts[i].Owner.LocalPosition));
        Assert.All(expected, i => Assert.Equal(3f, parts[i].Owner.WorldMatrix.Translation.X));
    }

    private sealed class Host : Component { }

    private static IEnumerator<Wait?> SleepThenLog(int index, List<int> log)
    {
        yield return Wait.Seconds(0.25f);
        log.Add(index);
    }

    /// <summary>n tasks on n parts fall asleep together; every <paramref name="stopEvery"/>th is stopped, the object of every <paramref name="goneEvery"/>th destroyed.</summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(16, 3, 0)]
    [InlineData(17, 0, 0)]
    [InlineData(33, 0, 4)]
    [InlineData(500, 3, 7)]
    public void EveryTaskWakingTogetherResumesOnceInStartOrder(int n, int stopEvery, int goneEvery)
    {
        var log = new List<int>();
        var root = new SceneObject("root");
        var tasks = new List<TimedTask>();
        for (int i = 0; i < n; i++)
        {
            var host = new SceneObject("h" + i, root).AddComponent<Host>();
            tasks.Add(host.StartTask(SleepThenLog(i, log)));
        }
        var expected = new List<int>();
        for (int i = 0; i < n; i++)
        {
            if (goneEvery > 0 && i % goneEvery == 2) SceneObject.Destroy(tasks[i].Owner.Owner);
            else if (stopEvery > 0 && i % stopEvery == 2) tasks[i].Stop();
            else expected.Add(i);
        }
        for (int frame = 0; frame < 60; frame++) Engine.RunFrame();
        Assert.Equal(expected, log);
    }
}

/// <summary>
/// What the walk's cache hints take for granted about where fields lie: a move reads and writes an
/// object's position and its dirty mark, which lie side by side (one line fetched, not two far
/// apart); the walk reads a component's object and its two flags, and a part's step its own first
/// fields, all within the bytes fetched for each component.
/// </summary>
public sealed class WalkLayoutTests
{
    private sealed class OneField : Component
    {
        public float Value;
    }

    [Fact]
    public void AnObjectsPositionAndDirtyMarkLieSideBySide()
    {
        var (dirty, position) = new SceneObject("o", new Scene("layout")).TransformFieldOffsets();
        long from = Math.Min(dirty, position), to = Math.Max(dirty + 1, position + Unsafe.SizeOf<Vector3>());
        Assert.True(to - from <= 16, $"dirty mark at {dirty}, position at {position}: {to - from} bytes apart");
    }

    [Fact]
    public void WhatTheWalkReadsOfAComponentLiesInItsFetchedBytes()
    {
        var part = new OneField();
        var (owner, inList, started) = part.WalkFieldOffsets();
        nint own = HeapLayout.OffsetOf(part, ref Unsafe.As<float, byte>(ref part.Value));
        Assert.All(new[] { owner + IntPtr.Size, inList + 1, started + 1, own + sizeof(float) },
            end => Assert.InRange(end, 1, CacheHint.ComponentHotBytes));
    }
}
