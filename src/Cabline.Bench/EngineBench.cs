using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>
/// The engine's own costs: a headless frame of a scene of N objects, each with a per-frame
/// component and a running timed task, and one settings-store write.
/// </summary>
public static class EngineBench
{
    public static IReadOnlyList<BenchFigure> Run()
    {
        var figures = new List<BenchFigure>();
        var perFrame = new Dictionary<int, double>();
        foreach (int n in new[] { 1_000, 10_000, 100_000 })
        {
            perFrame[n] = FrameCost(n);
            figures.Add(new BenchFigure($"frame_{n}_objects", perFrame[n], "µs", $"the fastest of {Rounds} batches {PauseMs} ms apart, each after a tenth of a batch untimed, {ThreadClock.Note}, {SteadyState.Note}"));
        }
        figures.Add(new BenchFigure("scaling_10k_to_100k", perFrame[100_000] / perFrame[10_000], "x", "frame at 100k objects / at 10k; target at most 12"));
        figures.AddRange(Split());
        figures.Add(new BenchFigure("store_write", StoreWriteRuns.MicrosecondsPerWrite(1)[0], "µs", StoreWriteRuns.Measure));
        Engine.Reset();
        return figures;
    }

    /// <summary>A part that moves its object a little every frame.</summary>
    private sealed class Drifter : Component
    {
        private float phase;

        protected override void Update()
        {
            phase += FrameClock.DeltaTime;
            var p = Owner.LocalPosition;
            p.Z += 0.01f;
            Owner.LocalPosition = p;
        }

        public IEnumerator<Wait?> Blink()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                phase = 0;
            }
        }
    }

    /// <summary>A part with a task like the drifter's and no per-frame step.</summary>
    private sealed class Sleeper : Component
    {
        private float phase;

        public IEnumerator<Wait?> Blink()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                phase += 1;
            }
        }
    }

    /// <summary>What the scene's pieces do in a split figure.</summary>
    private enum Pieces { StepAndTask, StepOnly, TaskOnly }

    /// <summary>
    /// The frame taken apart, at 10k and 100k objects: the same scene with the per-frame steps only
    /// (no tasks), with the tasks only (parts without a per-frame step), and the heap a piece holds.
    /// </summary>
    private static IEnumerable<BenchFigure> Split()
    {
        foreach (var (pieces, label, what) in new[]
        {
            (Pieces.StepOnly, "steps_only", "the same scene without the tasks: the per-frame walk and the moves"),
            (Pieces.TaskOnly, "tasks_only", "the same scene with parts that have no per-frame step: the timed tasks alone (all wake together, every 15th frame)"),
        })
        {
            double small = FrameCost(10_000, pieces), large = FrameCost(100_000, pieces);
            yield return new BenchFigure($"frame_10000_objects_{label}", small, "µs", what);
            yield return new BenchFigure($"frame_100000_objects_{label}", large, "µs", what);
            yield return new BenchFigure($"scaling_10k_to_100k_{label}", large / small, "x", "at 100k objects / at 10k");
        }
        var (heap, stride) = Footprint(100_000);
        yield return new BenchFigure("heap_bytes_per_object", heap, "B",
            "live managed heap of the 100k scene over its pieces (each an object, a name, a part and a task, with the engine's lists of them), after a full compacting collection");
        yield return new BenchFigure("bytes_between_pieces", stride, "B",
            "how far apart in memory the parts of two pieces made one after the other lie (the median), after that collection: the step of the per-frame walk through memory");
    }

    private static (double HeapPerPiece, double Stride) Footprint(int n)
    {
        Engine.Reset();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var root = Build(n, Pieces.StepAndTask);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        double perPiece = (GC.GetTotalMemory(forceFullCollection: true) - before) / (double)n;
        // Read with no collection in between, so that no object moves while the addresses are read.
        var steps = new List<double>(n);
        if (GC.TryStartNoGCRegion(1 << 20))
        {
            long previous = 0;
            foreach (var piece in root.Children)
            {
                object part = piece.Components[0];
                long at = System.Runtime.CompilerServices.Unsafe.As<object, nint>(ref part);
                if (previous != 0) steps.Add(Math.Abs(at - previous));
                previous = at;
            }
            GC.EndNoGCRegion();
        }
        Engine.Reset();
        return (perPiece, steps.Count > 0 ? Median(steps) : double.NaN);
    }

    private static SceneObject Build(int n, Pieces pieces)
    {
        var root = new SceneObject("bench");
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("piece" + i, root);
            if (pieces == Pieces.TaskOnly)
            {
                var s = o.AddComponent<Sleeper>();
                s.StartTask(s.Blink());
                continue;
            }
            var d = o.AddComponent<Drifter>();
            if (pieces == Pieces.StepAndTask) d.StartTask(d.Blink());
        }
        return root;
    }

    private const int Rounds = 9, PauseMs = 50;

    private static double FrameCost(int n, Pieces pieces = Pieces.StepAndTask)
    {
        Engine.Reset();
        Build(n, pieces);
        // As the game does once its scene is live: a full, compacting collection, so the frames walk a
        // heap laid out the same way in every run, whatever the building left behind.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // A batch is a whole number of the tasks' 15-frame cycles, so each holds the same work.
        int frames = n >= 100_000 ? 30 : 300;
        double cost = SteadyState.Fastest(() =>
        {
            double from = ThreadClock.NowMicroseconds();
            for (int i = 0; i < frames; i++) Engine.RunFrame();
            return (ThreadClock.NowMicroseconds() - from) / frames;
        }, rounds: Rounds, pauseMs: PauseMs, prime: () =>
        {
            // A tenth of a batch, untimed: the scene back in the caches after the pause.
            for (int i = 0; i < frames / 10; i++) Engine.RunFrame();
        });
        return cost;
    }

    public static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
