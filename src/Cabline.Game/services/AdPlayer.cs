using Cabline.Game.Automation;
using Cabline.Game.Drive;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Services;

/// <summary>The kinds of ad the stand-in services play.</summary>
public enum AdKind { Interstitial, InterstitialVideo, Rewarded }

/// <summary>
/// Plays the stand-in ads one after another. In a window an ad is an overlay above the game for a
/// few seconds (the settings say how long) that swallows the pointer; a moving train is paused for
/// it, as a phone's ad would pause the game. A rewarded video closed before its end is not watched.
/// In a headless run an ad takes no time: an interstitial closes at once and a rewarded video ends
/// in the next frame, answered as <see cref="AdAnswers.Current"/> said when it was asked for.
/// Class-wide state: the queue, the ad on show and the counters; <see cref="Reset"/> clears them.
/// </summary>
public sealed class AdPlayer : Component
{
    private sealed class Play
    {
        public required AdKind Kind;
        public required string Label;
        public required AdAnswer Answer;
        public required Action<bool>? Ended;
        public required long AskedInFrame;
        public float Duration;
    }

    private static readonly List<Play> queue = new();
    private static readonly List<(Action<bool> answer, long askedInFrame)> unplayed = new();
    private static Play? current;
    private static float elapsed;
    private static bool pausedDrive;

    /// <summary>Ads shown to the end or closed, this launch (diagnostics for scripts).</summary>
    public static int interstitialsShown;
    public static int rewardedWatched;
    public static int rewardedClosed;

    /// <summary>Whether an ad is on show (window runs).</summary>
    public static bool Showing => current != null;

    /// <summary>The kind of the ad on show, or empty.</summary>
    public static string ShowingKind => current?.Kind.ToString() ?? "";

    /// <summary>Seconds left of the ad on show.</summary>
    public static float SecondsLeft => current == null ? 0f : Math.Max(0f, current.Duration - elapsed);

    public static void Reset()
    {
        queue.Clear();
        unplayed.Clear();
        current = null;
        elapsed = 0;
        pausedDrive = false;
        interstitialsShown = rewardedWatched = rewardedClosed = 0;
        InterstitialPacing.Reset();
        AdOverlayView.Reset();
    }

    /// <summary>
    /// Shows an interstitial when it can: false (logged) within the least gap after the last one
    /// (<see cref="InterstitialPacing"/>) or while another ad is on show or waiting, since an
    /// interstitial is never kept for later.
    /// </summary>
    public static bool ShowInterstitial(AdKind kind, string who)
    {
        if (!InterstitialPacing.Allows(who, Describe(kind))) return false;
        if (ServiceMode.AdsTakeNoTime)
        {
            interstitialsShown++;
            InterstitialPacing.Shown();
            Log.Info($"{who}: {Describe(kind)} shown and closed at once");
            return true;
        }
        if (current != null || queue.Count > 0)
        {
            Log.Info($"{who}: {Describe(kind)} not shown: another ad is on screen");
            return false;
        }
        Enqueue(kind, who, AdAnswer.Watch, null);
        InterstitialPacing.Shown();
        return true;
    }

    /// <summary>Queues a rewarded video; <paramref name="ended"/> runs once, later, with whether it was watched to the end.</summary>
    public static void PlayRewarded(string who, AdAnswer answer, Action<bool> ended) => Enqueue(AdKind.Rewarded, who, answer, ended);

    /// <summary>A video that cannot be shown: <paramref name="ended"/> runs once, in the next frame, with no.</summary>
    public static void AnswerUnplayed(Action<bool> ended)
    {
        AdServiceObject.Ensure();
        unplayed.Add((ended, FrameClock.FrameCount));
    }

    private static void Enqueue(AdKind kind, string who, AdAnswer answer, Action<bool>? ended)
    {
        AdServiceObject.Ensure();
        queue.Add(new Play { Kind = kind, Label = who, Answer = answer, Ended = ended, AskedInFrame = FrameClock.FrameCount });
    }

    /// <summary>The overlay's close button: the ad on show ends now (a rewarded video unwatched).</summary>
    public static void CloseCurrent()
    {
        if (current == null) return;
        End(current.Kind != AdKind.Rewarded);
    }

    protected override void Update()
    {
        AnswerUnplayed();
        if (ServiceMode.AdsTakeNoTime)
        {
            AnswerAtOnce();
            return;
        }
        if (current == null)
        {
            if (queue.Count == 0) return;
            Begin(queue[0]);
            queue.RemoveAt(0);
        }
        var play = current!;
        elapsed += FrameClock.DeltaTime;
        if (play.Kind == AdKind.Rewarded && play.Answer == AdAnswer.Close && elapsed >= play.Duration * 0.4f)
        {
            // The script asked for videos closed before the end: close it as a player would.
            End(false);
            return;
        }
        if (elapsed >= play.Duration)
        {
            End(true);
            return;
        }
        AdOverlayView.Show(play.Kind, elapsed / play.Duration, play.Duration - elapsed);
    }

    private static void AnswerUnplayed()
    {
        if (unplayed.Count == 0) return;
        AnswerUnplayedBefore(FrameClock.FrameCount);
    }

    // Apart from the check above: the filter's closure would be made at every call, even with nothing to answer.
    private static void AnswerUnplayedBefore(long now)
    {
        var due = unplayed.Where(u => u.askedInFrame < now).ToList();
        unplayed.RemoveAll(u => u.askedInFrame < now);
        foreach (var (answer, _) in due) answer(false);
    }

    private static void AnswerAtOnce()
    {
        if (queue.Count == 0) return;
        AnswerAtOnceBefore(FrameClock.FrameCount);
    }

    // Apart from the check above: the filter's closure would be made every frame of a headless run.
    private static void AnswerAtOnceBefore(long now)
    {
        var due = queue.Where(p => p.AskedInFrame < now).ToList();
        if (due.Count == 0) return;
        queue.RemoveAll(p => p.AskedInFrame < now);
        foreach (var play in due)
        {
            current = play;
            End(play.Kind != AdKind.Rewarded || play.Answer == AdAnswer.Watch);
        }
    }

    private static void Begin(Play play)
    {
        current = play;
        elapsed = 0;
        var settings = AppSettings.Current;
        float seconds = play.Kind == AdKind.Rewarded
            ? (float)settings.GetDouble("rewardedVideoSeconds")
            : (float)settings.GetDouble("interstitialSeconds");
        play.Duration = Math.Max(0.5f, seconds);
        Log.Info($"{play.Label}: {Describe(play.Kind)} on screen for {play.Duration:0.#} s");
        PauseDrive();
        AdOverlayView.Show(play.Kind, 0f, play.Duration);
    }

    private static void End(bool watched)
    {
        var play = current!;
        current = null;
        elapsed = 0;
        if (play.Kind == AdKind.Rewarded)
        {
            if (watched) rewardedWatched++;
            else rewardedClosed++;
            Log.Info($"{play.Label}: rewarded video {(watched ? "watched to the end" : "closed before the end")}");
        }
        else
        {
            interstitialsShown++;
            Log.Info($"{play.Label}: {Describe(play.Kind)} closed");
        }
        if (queue.Count == 0 || ServiceMode.AdsTakeNoTime)
        {
            AdOverlayView.Hide();
            ResumeDrive();
        }
        play.Ended?.Invoke(watched);
    }

    /// <summary>A train in motion stops for the ad; at a station or standing still there is nothing to pause.</summary>
    private static void PauseDrive()
    {
        if (pausedDrive) return;
        var run = MainController.instance;
        if (run?.currentTrain == null || !run.currentTrain.cabin.ActiveInHierarchy) return;
        if (MainController.trainState is not (TrainState.Move or TrainState.Stop)) return;
        run.Pause.Hold(PauseReason.Ad);
        pausedDrive = true;
    }

    /// <summary>The ad lets go of the train; it drives on unless a panel, a box or a screen still holds it.</summary>
    private static void ResumeDrive()
    {
        if (!pausedDrive) return;
        pausedDrive = false;
        MainController.instance?.Pause.Release(PauseReason.Ad);
    }

    private static string Describe(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "interstitial",
        AdKind.InterstitialVideo => "interstitial video",
        _ => "rewarded video",
    };
}

/// <summary>The object of the ad service, kept across scenes: the reward receiver, the bus's step and the ad player.</summary>
internal static class AdServiceObject
{
    public const string ObjectName = "AdService";

    private static SceneObject? root;

    /// <summary>The service's object, made when it does not exist yet (one per app).</summary>
    public static SceneObject Ensure()
    {
        if (root != null && !root.IsDestroyed && root.Scene == SceneManager.PersistentScene) return root;
        root = SceneManager.PersistentScene.Roots.FirstOrDefault(r => r.Name == ObjectName && r.GetComponent<RewardReceiver>() != null);
        if (root != null) return root;
        root = new SceneObject(ObjectName, SceneManager.PersistentScene);
        root.AddComponent<RewardReceiver>();
        root.AddComponent<EventBusPump>();
        root.AddComponent<AdPlayer>();
        return root;
    }

    public static RewardReceiver? Receiver => Ensure().GetComponent<RewardReceiver>();

    public static void Reset() => root = null;
}
