using Cabline.Platform;

namespace Cabline.Bench;

/// <summary>
/// What one committed settings-store write costs the thread that makes it, for several runs made
/// side by side: each run has a store file of its own, and the runs' rounds of writes take turns
/// (see <see cref="InterleavedRuns"/>), so a load on the machine or its shared disk that changes over
/// the seconds of the measurement falls on every run alike. A commit appends to the database's
/// write-ahead log, which is copied back into the database now and then, with a flush to the disk:
/// the wait for that flush is how busy the shared disk is, not the store's work, so the thread's CPU
/// time is counted. A run's figure is all its timed writes over all their time: the copies back
/// come about every other round, so the rounds are of two kinds, and the fastest round (or the
/// median one) would pick a kind, not count each write's share of the copies.
/// </summary>
internal static class StoreWriteRuns
{
    public const int Rounds = 40, Writes = 500, PauseMs = 25, PrimeWrites = 50;

    /// <summary>How a run's figure is taken, for its note.</summary>
    public static string Measure =>
        $"committed integer write, {ThreadClock.Note} (the append to the database's log and its copies back into the database, not the waits for the disk), all the writes of {Rounds} rounds of {Writes} over their time (the rounds {PauseMs} ms apart, each after {PrimeWrites} untimed writes, the runs' rounds taking turns)";

    /// <summary>Microseconds a write, one figure per run.</summary>
    public static double[] MicrosecondsPerWrite(int runs)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cabline-bench-store-" + Environment.ProcessId);
        var stores = new List<SettingsStore>();
        try
        {
            for (int r = 0; r < runs; r++) stores.Add(SettingsStore.Open(Path.Combine(dir, $"store{r}.db")));
            var keys = Enumerable.Range(0, 50).Select(i => "bench" + i).ToArray();
            var values = new int[runs];
            void Write(int r, int count)
            {
                for (int i = 0; i < count; i++) stores[r].SetInt(keys[values[r] % keys.Length], ++values[r]);
            }
            // One untimed round each first: the statements are prepared and the log files grown.
            for (int r = 0; r < runs; r++) Write(r, Writes);
            // The stores' own garbage is part of a write; what an earlier benchmark of this process left is not.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            var rounds = InterleavedRuns.Measure(runs, Rounds, (r, _) =>
            {
                Thread.Sleep(PauseMs);
                // The store's code and pages back in the caches after the pause, as for the frames.
                Write(r, PrimeWrites);
                double from = ThreadClock.NowMicroseconds();
                Write(r, Writes);
                return (ThreadClock.NowMicroseconds() - from) / Writes;
            });
            // Every round is as long: the mean of the rounds is all the writes over all their time.
            return rounds.Select(run => run.Average()).ToArray();
        }
        finally
        {
            foreach (var s in stores) s.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
