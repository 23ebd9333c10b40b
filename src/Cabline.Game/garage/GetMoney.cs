using System.Globalization;
using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Garage;

/// <summary>
/// Free money: the start screen offers a money video up to three times, then waits three hours
/// (counted only while the app runs) before offering it again. The component counts the wait down,
/// tints the button and runs its highlight while the offer is open, credits a watched money video
/// in the next frame, and keeps the open wait message counting down.
/// Class-wide state: <see cref="timer"/> and <see cref="countShow"/>; <see cref="Reset"/> clears both.
/// </summary>
public sealed class GetMoney : Component
{
    /// <summary>Seconds until the offer opens again; 0 while it is open. Never stored.</summary>
    public static float timer;

    /// <summary>Money videos granted since the offer last opened. Never stored.</summary>
    public static int countShow;

    private static double remaining;

    public const string MoneyVideo = "ShowMoney";

    /// <summary>Grants before the wait starts, and the wait.</summary>
    public const int GrantsBeforeWait = 3;
    public const float WaitSeconds = 10800f;

    /// <summary>The grant: 500 included to 2000 excluded.</summary>
    public const int MinGrant = 500;
    public const int MaxGrantExclusive = 2000;

    /// <summary>The time left as hours, minutes and seconds, two digits each.</summary>
    public string curTime = "00:00:00";

    /// <summary>The start screen's free-money button picture, tinted to show whether the offer is open.</summary>
    public UiImage? curMoney;

    /// <summary>The highlight behind the button, running while the offer is open.</summary>
    public SceneObject? freelight;

    public Color openColor = Color.White;
    public Color closeColor = new(0.45f, 0.45f, 0.5f);

    /// <summary>The last grant, for diagnostics.</summary>
    public int lastGrant;

    private static SettingsStore Store => SettingsStore.Current;

    private static int Lang => LanguageController.langNum;

    private ScreenController? Screens => GetComponent<ScreenController>() ?? MainController.instance?.screenController;

    /// <summary>The start screen's free-money button: the offer while it is open, else the wait with its time.</summary>
    public void FreeMoney()
    {
        var screens = Screens;
        if (screens == null)
        {
            Log.Info("FreeMoney: no screen controller beside the free-money component; nothing is offered");
            return;
        }
        if (timer <= 0 && countShow <= GrantsBeforeWait - 1)
        {
            ScreenController.showBoxState = ShowBox.GetMoney;
            screens.showBox(LanguageController.watchMoneyS[Lang], true, true, false, false);
            if (Store.GetInt(StoreKeys.Tutor(11)) == 0)
            {
                var tutorial = GetComponent<TutorialController>() ?? MainController.instance?.tutorialController;
                if (tutorial != null) tutorial.closeTutor();
                else Log.Info("FreeMoney: no tutorial controller; step 11 stays open");
            }
            return;
        }
        ScreenController.showBoxState = ShowBox.WaitMoney;
        screens.showBox(LanguageController.waitS[Lang] + curTime, false, false, true, false);
    }

    /// <summary>Asks for the money video; the run controller remembers that it is the one pending.</summary>
    public static void confirmMoneyVideo()
    {
        MainController.videoType = VideoType.ShowMoney;
        AdService.rewardedVideo(MoneyVideo);
    }

    /// <summary>The money video was watched: it counts toward the three, and the next frame pays it.</summary>
    public static void rewardShowMoney()
    {
        countShow++;
        if (countShow == GrantsBeforeWait)
        {
            timer = WaitSeconds;
            remaining = WaitSeconds;
        }
        MainController.videoType = VideoType.CompletedMoney;
    }

    /// <summary>"hh:mm:ss" of whole seconds, the fraction dropped.</summary>
    public static string FormatTime(float seconds)
    {
        int total = (int)Math.Max(0f, seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", total / 3600, total % 3600 / 60, total % 60);
    }

    protected override void Update()
    {
        if (timer > 0)
        {
            // Counted in double precision: a float near 10800 loses a little of every 1/60 s step,
            // which would stretch the three hours by half a minute. A timer set from outside is taken over.
            if (timer != (float)remaining) remaining = timer;
            remaining = Math.Max(0, remaining - FrameClock.DeltaTime);
            timer = (float)remaining;
            curTime = FormatTime(timer);
            if (curMoney != null && curMoney.Color != closeColor)
            {
                curMoney.Color = closeColor;
                Highlight()?.Stop();
            }
        }
        else if (curMoney != null && curMoney.Color != openColor)
        {
            // Once, on the first frame after the wait ran out: the offer opens again.
            curMoney.Color = openColor;
            countShow = 0;
            Highlight()?.Play();
        }

        if (MainController.videoType == VideoType.CompletedMoney)
        {
            MainController.videoType = VideoType.None;
            Grant();
        }

        if (ScreenController.showBoxState == ShowBox.WaitMoney && ScreenController.windowText != null)
            ScreenController.windowText.Text = LanguageController.waitS[Lang] + curTime;
    }

    /// <summary>A random 500 … 1999 into the wallet, told in the dialog box; no mission counts it.</summary>
    private void Grant()
    {
        int amount = SharedRandom.RangeInclusive(MinGrant, MaxGrantExclusive - 1);
        lastGrant = amount;
        Wallet.Credit(amount);
        Log.Info($"Free money: {amount}");
        var screens = Screens;
        if (screens == null)
        {
            Log.Info("GetMoney: no dialog to tell the grant in");
            return;
        }
        ScreenController.showBoxState = ShowBox.GetMoney;
        screens.showBox(LanguageController.getMoneyS[Lang] + amount.ToString(CultureInfo.InvariantCulture) + "$", false, false, true, false);
    }

    private Animation? Highlight() => freelight?.GetComponent<Animation>();

    public static void Reset()
    {
        timer = 0;
        remaining = 0;
        countShow = 0;
    }
}
