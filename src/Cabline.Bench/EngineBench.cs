using System.Diagnostics;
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
        FrameCost(1_000);   // warms the JIT up so the first figure is not a compile time
        foreach (int n in new[] { 1_000, 10_000, 100_000 })
        {
            double us = FrameCost(n);
            figures.Add(new BenchFigure($"frame_{n}_objects", us, "µs", "median of 5 rounds"));
        }
        figures.Add(new BenchFigure("store_write", StoreWriteCost(), "µs", "committed integer write, median of 5 rounds"));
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

    private static double FrameCost(int n)
    {
        Engine.Reset();
        var root = new SceneObject("bench");
        for (int i = 0; i < n; i++)
        {
            var o = new SceneObject("piece" + i, root);
            var d = o.AddComponent<Drifter>();
            d.StartTask(d.Blink());
        }
        int frames = n >= 100_000 ? 30 : 200;
        for (int i = 0; i < 60; i++) Engine.RunFrame();
        var rounds = new List<double>();
        for (int r = 0; r < 5; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Engine.RunFrame();
            rounds.Add(sw.Elapsed.TotalMicroseconds / frames);
        }
        return Median(rounds);
    }

    internal static double StoreWriteCost()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            using var store = SettingsStore.Open(Path.Combine(dir, "store.db"));
            const int writes = 2000;
            var rounds = new List<double>();
            int value = 0;
            for (int r = 0; r < 5; r++)
            {
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < writes; i++) store.SetInt("bench" + (i % 50), ++value);
                rounds.Add(sw.Elapsed.TotalMicroseconds / writes);
            }
            return Median(rounds);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
