using System.Diagnostics;
using System.Numerics;
using Cabline.Desktop;
using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;
using Cabline.Platform.Automation;
using static Cabline.Game.Model.Enums;

namespace Cabline.Bench;

/// <summary>What a monkey does at one frame. Targets are kept as name paths so a replay with fewer
/// actions finds the same control again (or skips the action when it is not there).</summary>
public sealed record MonkeyAction(long Frame, string Kind, string Target = "", float X = 0, float Y = 0, int Value = 0)
{
    public override string ToString() => Kind switch
    {
        "press" => $"frame {Frame}: press {Target}",
        "tap" => $"frame {Frame}: tap {Target} (hit test at its centre)",
        "click" => $"frame {Frame}: click {X:0} {Y:0}",
        "lever" => $"frame {Frame}: lever {Value}",
        "release" => $"frame {Frame}: lever release",
        "key" => $"frame {Frame}: key {Target}",
        "money" => $"frame {Frame}: set allmoney {Value}",
        _ => $"frame {Frame}: {Kind}",
    };
}

/// <summary>A broken invariant: where, which, and the actions that led there.</summary>
public sealed record MonkeyFailure(long Frame, string Invariant, string Detail, IReadOnlyList<MonkeyAction> Actions);

public sealed record MonkeyResult(int Seed, long Frames, double WallSeconds, IReadOnlyList<MonkeyAction> Actions, MonkeyFailure? Failure);

/// <summary>
/// Random play of the real game, headless and in-process, with the game's invariants checked after
/// every frame. The same seed gives the same run: the game's random source and the monkey's own are
/// both seeded from it, and every run starts on an empty data folder.
/// </summary>
public static class MonkeyRun
{
    private static readonly Key[] keys = { Key.Back, Key.H, Key.D, Key.R, Key.Space, Key.Up, Key.Down };

    /// <summary>Cab controls the tutorial lifts into its overlay; none may stay there once it closes.</summary>
    public static readonly string[] LiftedControlNames =
    {
        "doors", "beep", "speed_slider", "stop_button", "setprefs", "display", "display_c", "mission_text", "mission_text_current", "free",
    };

    /// <summary>Plays <paramref name="frames"/> frames with random actions; on a failure, shrinks the action list.</summary>
    public static MonkeyResult Play(int seed, long frames, string dataRoot, TimeSpan shrinkBudget)
    {
        var rng = new Random(seed);
        var recorded = new List<MonkeyAction>();
        var sw = Stopwatch.StartNew();
        var failure = Execute(seed, Path.Combine(dataRoot, "run"), frames, frame => NextActions(rng, frame), recorded);
        double wall = sw.Elapsed.TotalSeconds;
        if (failure != null) failure = Shrink(seed, dataRoot, failure, shrinkBudget);
        return new MonkeyResult(seed, failure?.Frame ?? frames, wall, recorded, failure);
    }

    /// <summary>Replays a fixed action list; the failure it shows, if any.</summary>
    public static MonkeyFailure? Replay(int seed, string dataDir, IReadOnlyList<MonkeyAction> actions, long frames)
    {
        var byFrame = actions.GroupBy(a => a.Frame).ToDictionary(g => g.Key, g => g.ToList());
        return Execute(seed, dataDir, frames, f => byFrame.TryGetValue(f, out var l) ? l : null, new List<MonkeyAction>());
    }

    // ---- one run ----

    private static MonkeyFailure? Execute(int seed, string dataDir, long frames, Func<long, IReadOnlyList<MonkeyAction>?> actionsAt, List<MonkeyAction> done)
    {
        try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { }
        try
        {
            var checker = Launch(seed, dataDir);
            var store = SettingsStore.Current;
            var pendingUps = new List<Action>();
            var waiting = new List<MonkeyAction>();
            for (long f = 0; f < frames; f++)
            {
                if (Engine.HasQuit)
                {
                    // Back on the start screen quits the app; the player starts it again on the same store.
                    pendingUps.Clear();
                    checker = Launch(seed, dataDir);
                    store = SettingsStore.Current;
                }
                // One input event per frame at most (a release, or a new action): the states are
                // checked between frames, and two inputs in one frame could take two steps at once.
                bool released = pendingUps.Count > 0;
                foreach (var up in pendingUps) up();
                pendingUps.Clear();
                if (actionsAt(f) is { } list) waiting.AddRange(list);
                if (!released && waiting.Count > 0)
                {
                    var a = waiting[0] with { Frame = f };
                    waiting.RemoveAt(0);
                    if (Apply(a, pendingUps)) done.Add(a);
                }
                try
                {
                    Engine.RunFrame();
                }
                catch (Exception e)
                {
                    return new MonkeyFailure(f, "no exception", e.ToString(), done.ToList());
                }
                // Starting over (the settings screen) is a first launch on a fresh store: the checks begin again.
                if (!ReferenceEquals(SettingsStore.Current, store))
                {
                    store = SettingsStore.Current;
                    checker = new InvariantChecker();
                }
                if (checker.Check() is { } broken) return new MonkeyFailure(f, broken.invariant, broken.detail, done.ToList());
            }
            return null;
        }
        finally
        {
            foreach (var k in keys) Keyboard.ReportUp(k);
            Engine.Reset();
            SettingsStore.Reset();
        }
    }

    private static InvariantChecker Launch(int seed, string dataDir)
    {
        SettingsStore.Reset();
        Startup.Boot(new LaunchOptions { Headless = true, DataDir = dataDir, Seed = seed });
        for (int i = 0; i < 6000 && !AutomationRegistry.StartupSettled(); i++) Engine.RunFrame();
        return new InvariantChecker();
    }

    private static IReadOnlyList<MonkeyAction>? NextActions(Random rng, long frame)
    {
        if (rng.Next(4) != 0) return null;   // an action every few frames
        int roll = rng.Next(100);
        MonkeyAction a;
        if (roll < 40)
        {
            var buttons = LiveButtons();
            if (buttons.Count == 0) return null;
            var b = buttons[rng.Next(buttons.Count)];
            a = new MonkeyAction(frame, rng.Next(2) == 0 ? "press" : "tap", PathOf(b));
        }
        else if (roll < 55) a = new MonkeyAction(frame, "click", X: (float)(rng.NextDouble() * UiRect.ReferenceWidth), Y: (float)(rng.NextDouble() * UiRect.ReferenceHeight));
        else if (roll < 70) a = new MonkeyAction(frame, "lever", Value: rng.Next(0, 121));
        else if (roll < 78) a = new MonkeyAction(frame, "release");
        else if (roll < 97) a = new MonkeyAction(frame, "key", keys[rng.Next(keys.Length)].ToString());
        else a = new MonkeyAction(frame, "money", Value: RandomWallet(rng));
        return new[] { a };
    }

    /// <summary>
    /// A wallet to set: often small (purchases refused), mostly ordinary, and sometimes a hair under
    /// the largest amount the store holds, so that fares and rewards meet the ceiling.
    /// </summary>
    private static int RandomWallet(Random rng) => rng.Next(5) switch
    {
        0 => rng.Next(0, 100),
        1 => int.MaxValue - rng.Next(0, 100_000),
        _ => rng.Next(0, 3_000_000),
    };

    /// <summary>Queues the action's input; the matching pointer-up or key-up goes into <paramref name="ups"/> for the next frame.</summary>
    private static bool Apply(MonkeyAction a, List<Action> ups)
    {
        switch (a.Kind)
        {
            case "press":
            {
                if (Resolve(a.Target) is not { } o) return false;
                Pointer.QueueDownOn(o);
                ups.Add(() => { if (!o.IsDestroyed) Pointer.QueueUpOn(o); });
                return true;
            }
            case "tap":
            {
                if (Resolve(a.Target)?.GetComponent<UiRect>() is not { } rect) return false;
                var p = rect.ScreenCenter;
                Pointer.QueueDown(p);
                ups.Add(() => Pointer.QueueUp(p));
                return true;
            }
            case "click":
            {
                var p = new Vector2(a.X, a.Y);
                Pointer.QueueDown(p);
                ups.Add(() => Pointer.QueueUp(p));
                return true;
            }
            case "lever":
            {
                if (MainController.instance?.currentTrain?.speedSlider is not { } lever || !lever.IsActiveAndEnabled) return false;
                Pointer.QueueDownOn(lever.Owner, lever.PointOf(lever.Value));
                Pointer.QueueMove(lever.PointOf(a.Value));
                return true;
            }
            case "release":
                if (!Pointer.IsDown) return false;
                Pointer.QueueUp(Pointer.Position);
                return true;
            case "key":
            {
                var k = Enum.Parse<Key>(a.Target);
                Keyboard.ReportDown(k);
                ups.Add(() => Keyboard.ReportUp(k));
                return true;
            }
            case "money":
                SettingsStore.Current.SetInt(StoreKeys.AllMoney, a.Value);
                return true;
        }
        return false;
    }

    // ---- finding controls ----

    /// <summary>
    /// The buttons the monkey picks from. The settings screen and its gear are left out: rebinding
    /// would hand the monkey's keys to other actions and starting over erases the progress the
    /// invariants follow (scripts/settings plays that screen; a random click may still open it).
    /// </summary>
    private static List<SceneObject> LiveButtons()
    {
        var list = new List<SceneObject>();
        foreach (var root in SceneManager.LiveRoots())
            foreach (var o in root.SelfAndDescendants())
                if (o.GetComponent<UiButton>() is { } b && b.IsActiveAndEnabled && b.Interactable && !OnSettingsScreen(o)) list.Add(o);
        return list;
    }

    private static bool OnSettingsScreen(SceneObject o)
    {
        if (o.Name == "settings_button") return true;
        for (var a = o; a != null; a = a.Parent) if (a.Name == "settingsMenu") return true;
        return false;
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var a = o; a != null; a = a.Parent) names.Add(a.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static SceneObject? Resolve(string path)
    {
        var names = path.Split('/');
        IEnumerable<SceneObject> level = SceneManager.LiveRoots();
        SceneObject? found = null;
        foreach (var n in names)
        {
            found = level.FirstOrDefault(o => o.Name == n && o.ActiveInHierarchy);
            if (found == null) return null;
            level = found.Children;
        }
        return found;
    }

    // ---- shrinking ----

    /// <summary>Delta debugging on the action list: drop chunks while the same invariant still breaks, until the budget runs out.</summary>
    private static MonkeyFailure Shrink(int seed, string dataRoot, MonkeyFailure failure, TimeSpan budget)
    {
        var sw = Stopwatch.StartNew();
        var best = failure;
        int attempt = 0;
        MonkeyFailure? Try(List<MonkeyAction> candidate)
        {
            long end = Math.Max(best.Frame, candidate.Count > 0 ? candidate[^1].Frame : 0) + 600;
            var r = Replay(seed, Path.Combine(dataRoot, "shrink" + (attempt++ % 2)), candidate, end);
            return r != null && r.Invariant == failure.Invariant ? r : null;
        }

        var current = best.Actions.ToList();
        if (Try(current) is not { } reproduced) return best;   // not reproducible in a replay: report as found
        best = reproduced;
        int chunks = 2;
        while (current.Count > 0 && sw.Elapsed < budget)
        {
            int size = Math.Max(1, (int)Math.Ceiling(current.Count / (double)chunks));
            bool reduced = false;
            for (int start = 0; start < current.Count && sw.Elapsed < budget; start += size)
            {
                var candidate = current.Take(start).Concat(current.Skip(start + size)).ToList();
                if (Try(candidate) is { } r)
                {
                    current = candidate;
                    best = r with { Actions = candidate };
                    chunks = Math.Max(chunks - 1, 2);
                    reduced = true;
                    break;
                }
            }
            if (!reduced)
            {
                if (size == 1) break;
                chunks = Math.Min(chunks * 2, current.Count);
            }
        }
        return best with { Actions = current };
    }

}

/// <summary>The game's invariants, checked after each frame against the frame before.</summary>
public sealed class InvariantChecker
{
    private static readonly Dictionary<TrainState, TrainState[]> trainMoves = new()
    {
        [TrainState.None] = new[] { TrainState.Move, TrainState.Stop, TrainState.Station, TrainState.StopAll },
        [TrainState.Move] = new[] { TrainState.Stop, TrainState.None, TrainState.Station, TrainState.StopAll },
        [TrainState.Stop] = new[] { TrainState.Move, TrainState.None, TrainState.Station, TrainState.StopAll },
        [TrainState.Station] = new[] { TrainState.None, TrainState.StopAll },
        // Resuming goes back to the remembered state, a moving train resumes braking.
        [TrainState.StopAll] = new[] { TrainState.None, TrainState.Stop, TrainState.Station },
    };

    private static readonly Dictionary<DoorState, DoorState[]> doorMoves = new()
    {
        [DoorState.Closed] = new[] { DoorState.None },
        [DoorState.None] = new[] { DoorState.Opened, DoorState.Closed },
        [DoorState.Opened] = new[] { DoorState.None, DoorState.Closed },
    };

    private TrainState train = MainController.trainState;
    private DoorState doors = MainController.doorState;
    private bool tutorialWasOpen;
    // Totals over all runs only ever grow.
    private int km = SettingsStore.Current.GetInt(StoreKeys.CountKm);
    private int carried = SettingsStore.Current.GetInt(StoreKeys.CountPassTravel);
    private int money = SettingsStore.Current.GetInt(StoreKeys.AllMoney);

    /// <summary>
    /// The wallet stays within 0 … <see cref="int.MaxValue"/>: a credit that ran past the top would
    /// wrap round to a large negative amount, so a wallet that was in the upper half and is below 0
    /// now has wrapped.
    /// </summary>
    public const string WalletRange = "allmoney within 0 … 2147483647";

    public (string invariant, string detail)? Check()
    {
        var store = SettingsStore.Current;
        int before = money;
        money = store.GetInt(StoreKeys.AllMoney);
        if (money < 0 && before > int.MaxValue / 2) return (WalletRange, $"allmoney {before} -> {money}: a credit wrapped past the top");
        if (money < 0) return ("allmoney >= 0", $"allmoney is {money}");
        int nowKm = store.GetInt(StoreKeys.CountKm), nowCarried = store.GetInt(StoreKeys.CountPassTravel);
        if (nowKm < km) return ("countkm never decreases", $"countkm {km} -> {nowKm}");
        if (nowCarried < carried) return ("countpasstravel never decreases", $"countpasstravel {carried} -> {nowCarried}");
        km = nowKm;
        carried = nowCarried;

        var main = MainController.instance;
        if (main == null) return null;
        var p = main.currentPrefs;
        if (p.currentEngine is < 0 or > 3 || p.currentStop is < 0 or > 3 || p.currentBrake is < 0 or > 3)
            return ("levels 0 to 3", $"engine {p.currentEngine}, stop {p.currentStop}, brake {p.currentBrake}");
        if (main.currentTrain != null && MainController.choose >= 1 && MainController.choose <= main.startPrefs.Count)
        {
            var s = main.startPrefs[MainController.choose - 1];
            int total = p.wagonReserve + p.wagonCoupe + p.wagonSV;
            if (total > 10) return ("at most 10 wagons", $"{total} wagons");
            if (p.wagonReserve < s.wagonReserve || p.wagonCoupe < s.wagonCoupe || p.wagonSV < s.wagonSV)
                return ("wagons never below the train's start", $"train {MainController.choose}: {p.wagonReserve}/{p.wagonCoupe}/{p.wagonSV}, start {s.wagonReserve}/{s.wagonCoupe}/{s.wagonSV}");
        }

        var t = MainController.trainState;
        if (t != train && !trainMoves[train].Contains(t)) return ("trainState transitions", $"{train} -> {t}");
        train = t;
        var d = MainController.doorState;
        if (d != doors && !doorMoves[doors].Contains(d)) return ("doorState transitions", $"{doors} -> {d}");
        doors = d;

        if (WayBackBroken(main) is { } noWay) return ("a way back to the start screen", noWay);
        if (PauseBroken(main) is { } running) return ("the train paused while a panel view or dialog is open", running);

        var menu = main.screenController.tutorialMenu;
        bool open = menu.ActiveInHierarchy;
        if (tutorialWasOpen && !open)
        {
            var stray = menu.SelfAndDescendants().FirstOrDefault(o => o != menu && MonkeyRun.LiftedControlNames.Contains(o.Name));
            if (stray != null) return ("tutorial gives its lifted controls back", $"\"{stray.Name}\" is still under tutorialMenu after it closed");
        }
        tutorialWasOpen = open;
        return null;
    }

    /// <summary>Names of the controls that lead back to the start screen, directly or by closing what lies over it.</summary>
    private static readonly HashSet<string> wayBackNames = new(StringComparer.Ordinal)
    {
        "choose_back", "back_button", "missions_back", "shop_close", "share_close", "no", "yes", "close",
        "missioncomplete_close", "missionnext_close", "panel_close", "panel_back", "tutor_back",
        "alert_cancel", "alert_ok", "info_close", "ad_close", "settings_close", "rebind_cancel", "start_over_no",
    };

    private List<SceneObject> waysBack = new();

    /// <summary>
    /// Off the start screen, some control the player can see and reach (the topmost one at its
    /// centre) leads back: a back or close button, or the control a tutorial step lifted. The cab
    /// interface without a cab counts as no way on: its buttons drive a run that is not there.
    /// </summary>
    private string? WayBackBroken(MainController main)
    {
        var screens = main.screenController;
        if (screens.startScreen.ActiveInHierarchy || Cabline.Game.Services.AdPlayer.Showing) return null;
        bool cabShown = main.currentTrain?.cabin.ActiveInHierarchy == true;
        bool overTheCab = !screens.chooseMenu.ActiveInHierarchy && !screens.shopMenu.ActiveInHierarchy && !screens.missionMenu.ActiveInHierarchy;
        if (overTheCab && !cabShown) return "the game screen shows with no cab and no run";

        if (AnyWayBack(screens)) return null;
        // Overlays are made when first needed: look again before calling it broken.
        waysBack = SceneManager.LiveRoots().SelectMany(r => r.SelfAndDescendants()).Where(o => wayBackNames.Contains(o.Name)).ToList();
        return AnyWayBack(screens) ? null : "no back or close control is visible and on top";
    }

    private bool AnyWayBack(Cabline.Game.UI.ScreenController screens)
    {
        foreach (var control in waysBack)
            if (!control.IsDestroyed && Reachable(control)) return true;
        // A tutorial step's lifted control is its way on.
        if (screens.tutorialMenu.ActiveInHierarchy)
            foreach (var lifted in screens.tutorialMenu.Children)
                if (MonkeyRun.LiftedControlNames.Contains(lifted.Name) && Reachable(lifted)) return true;
        return false;
    }

    private static bool Reachable(SceneObject control)
    {
        if (!control.ActiveInHierarchy || control.GetComponent<UiRect>() is not { } rect) return false;
        var handler = Pointer.HandlerFor(Pointer.HitTest(rect.ScreenCenter));
        return handler is Component c && (c.Owner == control || IsBelow(c.Owner, control));
    }

    private static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (var a = o.Parent; a != null; a = a.Parent)
            if (a == ancestor) return true;
        return false;
    }

    /// <summary>During a run, every open panel view, box or mission screen holds the train paused.</summary>
    private static string? PauseBroken(MainController main)
    {
        if (main.currentTrain?.cabin.ActiveInHierarchy != true) return null;
        var screens = main.screenController;
        var open = new[] { screens.prefsMenu, screens.boxWindow, screens.missionComplete, screens.missionNext }
            .Where(layer => layer.ActiveInHierarchy).Select(layer => layer.Name).ToList();
        if (open.Count == 0 || MainController.trainState == TrainState.StopAll) return null;
        return $"{string.Join(", ", open)} open, trainState {MainController.trainState}";
    }
}
