/*
 * Draws the state that AdPlayer holds: Begin calls Show with a share of 0, Update repeats the call
 * each frame while the ad runs, and End calls Hide once the queue is empty. Show goes through
 * Build first, which fills the static references that Show then writes to. The view does not
 * decide when an ad is over; a tap on the close button goes back to AdPlayer.
 */
using Cabline.Game.I18n;
using System.Globalization;
using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.Services;

/// <summary>
/// The ad on screen: a dark backdrop that keeps every tap from the game, a card with the ad's
/// title, a "screen" whose bar runs while the video plays, the seconds left and a close button.
/// Built on first use on a canvas of its own above the game's.
/// </summary>
internal static class AdOverlayView
{
    public const string RootName = "adOverlay";

    private static SceneObject? root;
    private static UiText? title, countdown, hint;
    private static UiImage? progress;
    /// <summary>
    /// The kind whose captions are on the card; null makes the next Show write them again.
    /// </summary>
    private static AdKind? shownKind;

    public static bool Visible => root is { IsDestroyed: false, ActiveSelf: true };

    public static void Show(AdKind kind, float progressShare, float secondsLeft)
    {
        var o = Build();
        if (!o.ActiveSelf) o.SetActive(true);
        if (kind != shownKind)
        {
            shownKind = kind;
            title!.Text = UiCaptions.Of(kind == AdKind.Rewarded ? "视频广告 · VIDEO AD" : "广告 · AD");
            hint!.Text = UiCaptions.Of(kind == AdKind.Rewarded
                ? "看完视频即可获得奖励 · Watch to the end for the reward"
                : "广告即将关闭 · The ad closes by itself");
        }
        progress!.FillAmount = Math.Clamp(progressShare, 0f, 1f);
        // Rounded up, so 0 appears only when no time is left: 1.2 s into a 5 s ad leaves 3.8 s,
        // shown as "4" beside a bar filled to 0.24.
        countdown!.Text = Math.Ceiling(Math.Max(0f, secondsLeft)).ToString(CultureInfo.InvariantCulture);
    }

    public static void Hide()
    {
        if (root is { IsDestroyed: false }) root.SetActive(false);
        shownKind = null;
    }

    /// <summary>
    /// Only forgets the references and destroys nothing itself; the next Show goes through the
    /// whole of Build.
    /// </summary>
    public static void Reset()
    {
        root = null;
        title = countdown = hint = null;
        progress = null;
        shownKind = null;
    }

    private static SceneObject Build()
    {
        // Reused only while it is alive and in the current persistent scene, so later calls, one
        // per frame, stop here.
        if (root is { IsDestroyed: false } && root.Scene == SceneManager.PersistentScene) return root;
        var o = OverlayCanvas.Ensure(ref root, RootName, OverlayCanvas.AdOrder, startActive: false);
        Backdrop(o, "ad_backdrop", new Color(0f, 0f, 0f, 0.88f));
        Picture(o, "ad_card", 420, 150, 1080, 780, OverlayCanvas.Art("dialog_box"), catchesPointer: true);
        title = Label(o, "ad_title", 440, 170, 900, 100, "", 48, Color.White).GetComponent<UiText>();

        var screen = Picture(o, "ad_screen", 480, 300, 960, 420, null, Navy);
        Picture(screen, "ad_screen_icon", 880, 380, 160, 160, OverlayCanvas.Art("icon_video"), keepAspect: true);
        Label(screen, "ad_screen_text", 500, 560, 920, 80, "Cabline · 列车司机", 44, Gold);
        Picture(screen, "ad_progress_back", 500, 670, 920, 24, null, new Color(1f, 1f, 1f, 0.25f));
        progress = Picture(screen, "ad_progress", 500, 670, 920, 24, null, Gold).GetComponent<UiImage>();
        progress!.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;

        hint = Label(o, "ad_hint", 460, 740, 1000, 70, "", 36, Navy).GetComponent<UiText>();
        countdown = PlateLabel(o, "ad_countdown", 1240, 180, 100, 80, "", 44, Color.White, Navy with { A = 0.8f }).GetComponent<UiText>();
        var close = Picture(o, "ad_close", 1370, 170, 100, 100, OverlayCanvas.Art("button_round"), catchesPointer: true);
        Picture(close, "ad_close_icon", 1392, 192, 56, 56, OverlayCanvas.Art("icon_close"), keepAspect: true);
        // Closing ends a rewarded video as unwatched but counts an interstitial as shown; with no
        // ad on show the tap does nothing.
        close.AddComponent<UiButton>().OnTap += AdPlayer.CloseCurrent;
        UiCaptions.Attach(o);
        return o;
    }
}
