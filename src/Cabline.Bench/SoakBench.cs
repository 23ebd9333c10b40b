using System.Diagnostics;
using Cabline.Desktop;
using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Platform;
using Cabline.Platform.Automation;
using static Cabline.Game.Model.Enums;

namespace Cabline.Bench;

/// <summary>One checkpoint of a soak run.</summary>
/// <param name="LogLines">Log lines kept in memory; <paramref name="Events"/> and <paramref name="AdRequests"/> the analytics
/// events and ad requests kept for the automation paths: all three grow with play up to their caps, then stay.</param>
/// <param name="Tasks">Timed tasks running: a chain started again and again without the last one ending shows here.</param>
public sealed record SoakRow(double GameHours, long Frames, int Stations, int Money, int Upgrades, double HeapMb, double PeakMb, int LogLines, int Events, int AdRequests, int SceneObjects, int Tasks);

public sealed record SoakResult(IReadOnlyList<SoakRow> Rows, double WallSeconds, IReadOnlyList<string> Stalls)
{
    /// <summary>The player kept stopping at stations to the end: a stuck player would make any memory look flat.</summary>
    public bool KeptDriving => Stalls.Count == 0 && Rows.Count >= 3 && Rows[^1].Stations > Rows[1].Stations;

    /// <summary>Flat when the last checkpoint's heap and peak memory are within 5 % of the second one's.</summary>
    public bool Flat => Rows.Count >= 3 && Rows[^1].HeapMb <= Rows[1].HeapMb * 1.05 && Rows[^1].PeakMb <= Rows[1].PeakMb * 1.05;
}

/// <summary>
/// `cabline bench soak [--hours H]`: a scripted player drives the real game headless for H hours of
/// game time, stopping at every station and buying upgrades when it can afford them, and the managed
/// heap and the peak memory are taken at every game hour: both must stay flat.
/// </summary>
public static class SoakBench
{
    public const double DefaultHours = 10;

    public static IReadOnlyList<BenchFigure> Run(BenchOptions options)
    {
        double hours = options.Hours ?? DefaultHours;
        var dir = Path.Combine(Path.GetTempPath(), $"cabline-bench-soak-{Environment.ProcessId}");
        try
        {
            var r = SoakPlayer.Drive(hours, dir);
            var o = Console.Error;
            o.WriteLine("| game h | frames | stations | money | upgrades | heap MB | peak MB | log lines | events | ad requests | scene objects | tasks |");
            o.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
            foreach (var row in r.Rows)
                o.WriteLine($"| {row.GameHours:0.00} | {row.Frames} | {row.Stations} | {row.Money} | {row.Upgrades} | {row.HeapMb:0.0} | {row.PeakMb:0.0} | {row.LogLines} | {row.Events} | {row.AdRequests} | {row.SceneObjects} | {row.Tasks} |");
            foreach (var stall in r.Stalls.Take(10)) o.WriteLine("stalled: " + stall);
            bool pass = r.Flat && r.KeptDriving;
            o.WriteLine(pass ? "soak PASS: heap and peak memory flat (last checkpoint within 5 % of the second), stations stopped at to the end"
                : $"soak FAIL: {(r.Flat ? "" : "memory grew (or too few checkpoints); ")}{(r.KeptDriving ? "" : "the player stopped getting to stations")}");
            if (!pass) options.Failed = true;
            var last = r.Rows.Count > 0 ? r.Rows[^1] : new SoakRow(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
            return new[]
            {
                new BenchFigure("game_hours", last.GameHours, "h", $"{last.Frames} frames in {r.WallSeconds:0} s"),
                new BenchFigure("stations", last.Stations, "stops"),
                new BenchFigure("heap_mb_last", last.HeapMb, "MB", r.Rows.Count > 1 ? $"second checkpoint {r.Rows[1].HeapMb:0.0}" : ""),
                new BenchFigure("peak_mb_last", last.PeakMb, "MB", r.Rows.Count > 1 ? $"second checkpoint {r.Rows[1].PeakMb:0.0}" : ""),
                new BenchFigure("flat", r.Flat ? 1 : 0, "bool"),
            };
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>The scripted player of the soak run: a routine that yields once per frame it wants run.</summary>
public sealed class SoakPlayer
{
    private const long FramesPerHour = 3600L * 60;

    public int Stations { get; private set; }
    public int Upgrades { get; private set; }

    /// <summary>Waits that never ended, with the game's state then.</summary>
    public List<string> Stalls { get; } = new();

    /// <summary>Drives for <paramref name="hours"/> of game time; a checkpoint every game hour (a third of the run when shorter).</summary>
    public static SoakResult Drive(double hours, string dataDir)
    {
        var sw = Stopwatch.StartNew();
        var rows = new List<SoakRow>();
        var player = new SoakPlayer();
        try
        {
            Startup.Boot(new LaunchOptions { Headless = true, DataDir = dataDir, Seed = 1 });
            while (!AutomationRegistry.StartupSettled()) Engine.RunFrame();
            for (int t = 1; t <= 10; t++) SettingsStore.Current.SetInt(StoreKeys.Tutor(t), 1);

            long total = (long)(hours * FramesPerHour);
            long every = Math.Max(1, Math.Min(FramesPerHour, total / 3));
            long frames = 0;
            using var steps = player.Play().GetEnumerator();
            while (frames < total && steps.MoveNext())
            {
                Engine.RunFrame();
                frames++;
                if (frames % every == 0) rows.Add(player.Checkpoint(frames));
            }
        }
        finally
        {
            Engine.Reset();
            SettingsStore.Reset();
        }
        return new SoakResult(rows, sw.Elapsed.TotalSeconds, player.Stalls);
    }

    private SoakRow Checkpoint(long frames)
    {
        double heap = GC.GetTotalMemory(true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        return new SoakRow(frames / (double)FramesPerHour, frames, Stations, Money, Upgrades, heap, self.PeakWorkingSet64 / 1048576.0,
            Log.Lines.Count, AnalyticsClient.Events.Count, AdRequestLog.Requests.Count,
            SceneManager.LiveRoots().Sum(r => r.SelfAndDescendants().Count()), Cabline.Platform.TaskScheduler.RunningCount);
    }

    private static int Money => SettingsStore.Current.GetInt(StoreKeys.AllMoney);
    private static MainController Main => MainController.GetInstance();
    // Along the line, so the stations keep their places when the line moves back every 100 km.
    private static float CamZ => (float)Main.DistanceAlongLine;

    private IEnumerable<bool> Play()
    {
        Press("startScreen/start_button");
        foreach (var f in Frames(2)) yield return f;
        Press("chooseMenu/choose1");
        foreach (var f in Frames(2)) yield return f;
        foreach (var f in StopHere()) yield return f;
        for (int k = 1; ; k++)
        {
            float station = 50f + 2000f * k;
            foreach (var f in Until(() => CamZ >= station - 160f, () => Lever(80))) yield return f;
            Release();
            foreach (var f in Until(() => Main.speedCamera <= 0 && MainController.trainState != TrainState.StopAll)) yield return f;
            // Better station brakes stop sooner: creep up into the stop zone.
            while (CamZ < station - MainController.StopZoneBefore + 5f)
            {
                foreach (var f in Until(() => CamZ >= station - MainController.StopZoneBefore + 10f, () => Lever(15))) yield return f;
                Release();
                foreach (var f in Until(() => Main.speedCamera <= 0 && MainController.trainState != TrainState.StopAll)) yield return f;
            }
            foreach (var f in StopHere()) yield return f;
            foreach (var f in BuyWhatIsAffordable()) yield return f;
        }
    }

    private IEnumerable<bool> StopHere()
    {
        Press("gameMenu/cabin1/doors");
        foreach (var f in Frames(1)) yield return f;
        if (MainController.trainState == TrainState.Station) Stations++;
        foreach (var f in Until(() => MainController.doorState == DoorState.Opened)) yield return f;
        Press("gameMenu/cabin1/doors");
        foreach (var f in Until(() => MainController.doorState == DoorState.Closed && MainController.trainState == TrainState.None)) yield return f;
    }

    /// <summary>Through the upgrade panel: the next level of each part, then wagons, while a 3000 reserve stays.</summary>
    private IEnumerable<bool> BuyWhatIsAffordable()
    {
        var buyer = Main.GetComponent<Buyer>();
        if (buyer == null) yield break;
        var p = Main.currentPrefs;
        var wants = new List<(string button, int category, int index)>();
        if (p.currentEngine < 3) wants.Add(($"engine{p.currentEngine + 2}", ShopPrices.Engine, p.currentEngine + 1));
        if (p.currentStop < 3) wants.Add(($"stop{p.currentStop + 2}", ShopPrices.Stop, p.currentStop + 1));
        if (p.currentBrake < 3) wants.Add(($"brake{p.currentBrake + 2}", ShopPrices.Brake, p.currentBrake + 1));
        if (MainController.WagonCount(p) < 10) wants.Add(("wagon2_buy", ShopPrices.Wagons, 1));
        var affordable = wants.Where(w => w.index == 1 || Money - buyer.GetPrice(w.category, w.index) >= 3000).ToList();
        if (affordable.Count == 0) yield break;

        Press("gameMenu/cabin1/setprefs");
        foreach (var f in Frames(2)) yield return f;
        foreach (var (button, category, _) in affordable)
        {
            Press(category == ShopPrices.Wagons ? "prefsMenu/category3" : $"prefsMenu/category{(category == ShopPrices.Engine ? 1 : category == ShopPrices.Stop ? 2 : 4)}");
            foreach (var f in Frames(2)) yield return f;
            if (category == ShopPrices.Wagons)
            {
                Press("prefsMenu/wagon_add");
                foreach (var f in Frames(2)) yield return f;
            }
            // A locked fourth level first wants its unlock video; the second press then asks the price.
            for (int attempt = 0; attempt < 2; attempt++)
            {
                int before = Money;
                Press("prefsMenu/" + button);
                foreach (var f in Frames(3)) yield return f;
                if (ObjectPaths.Find("boxWindow") is { ActiveInHierarchy: true })
                {
                    Press("boxWindow/yes");
                    foreach (var f in Frames(3)) yield return f;
                    if (Money < before) Upgrades++;
                    break;
                }
                if (ObjectPaths.Find("shopMenu") is { ActiveInHierarchy: true })
                {
                    // The locked level sent the player to the shop: watch its unlock video and come back.
                    Press("shopMenu/" + (category == ShopPrices.Engine ? "shop_engine" : category == ShopPrices.Stop ? "shop_stop" : category == ShopPrices.Brake ? "shop_brake" : "shop_wagon"));
                    foreach (var f in Frames(5)) yield return f;
                    Press("shopMenu/shop_close");
                }
                foreach (var f in Frames(3)) yield return f;
            }
            Press("prefsMenu/panel_back");
            foreach (var f in Frames(2)) yield return f;
        }
        Press("prefsMenu/panel_close");
        foreach (var f in Frames(3)) yield return f;
    }

    // ---- input ----

    private static void Press(string path)
    {
        if (ObjectPaths.Find(path) is not { } o || !o.ActiveInHierarchy) return;
        Pointer.QueueDownOn(o);
        Pointer.QueueUpOn(o);
    }

    private static void Lever(float v)
    {
        if (Main.currentTrain?.speedSlider is not { } lever) return;
        if (lever.IsHeld && Math.Abs(lever.Value - v) < 0.5f) return;
        if (!lever.IsHeld) Pointer.QueueDownOn(lever.Owner, lever.PointOf(lever.Value));
        Pointer.QueueMove(lever.PointOf(v));
    }

    private static void Release()
    {
        if (Pointer.IsDown) Pointer.QueueUp(Pointer.Position);
    }

    private static IEnumerable<bool> Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            DismissPopups();
            yield return true;
        }
    }

    /// <summary>Frames until the condition holds, at most ten game minutes (then the player moves on).</summary>
    private IEnumerable<bool> Until(Func<bool> done, Action? hold = null, [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
    {
        for (int i = 0; !done(); i++)
        {
            if (i == 36_000)
            {
                Stalls.Add($"waited 10 game minutes at line {line}: {Describe()}");
                yield break;
            }
            if (!DismissPopups()) hold?.Invoke();
            yield return true;
        }
    }

    /// <summary>Where the player stood when it got stuck.</summary>
    private static string Describe()
    {
        var layers = new[] { "startScreen", "chooseMenu", "gameMenu", "boxWindow", "shopMenu", "prefsMenu", "missionMenu", "missionComplete", "missionNext", "shareMenu", "tutorialMenu", "passedStation" }
            .Where(n => ObjectPaths.Find(n) is { ActiveInHierarchy: true });
        return $"z {CamZ:0}, speed {Main.speedCamera:0.0}, {MainController.trainState}, doors {MainController.doorState}, lever held {Main.currentTrain?.speedSlider.IsHeld}, " +
               $"pointer down {Pointer.IsDown}, shown: {string.Join(" ", layers)}";
    }

    /// <summary>Mission screens close as a player would close them; anything else in the way is answered No.</summary>
    /// <summary>True while a popup is in the way (and being closed).</summary>
    private static bool DismissPopups()
    {
        string? close = ObjectPaths.Find("missionComplete") is { ActiveInHierarchy: true } ? "missionComplete/missioncomplete_close"
            : ObjectPaths.Find("missionNext") is { ActiveInHierarchy: true } ? "missionNext/missionnext_close"
            : ObjectPaths.Find("shopMenu") is { ActiveInHierarchy: true } ? "shopMenu/shop_close"
            // A box left open (a purchase refused for lack of money) holds the train: answer No.
            : ObjectPaths.Find("boxWindow") is { ActiveInHierarchy: true } ? "boxWindow/no"
            : null;
        if (close == null) return false;
        if (Pointer.IsDown) Release();   // one touch at a time: let go of the lever first
        else Press(close);
        return true;
    }
}
