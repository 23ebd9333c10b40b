using Cabline.Game.Drive;
using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Garage;

/// <summary>
/// Free money: the timer and the count of grants, and the request for the money video (its reward
/// and the offer on the start screen come with the reward handling).
/// Class-wide state: <see cref="timer"/> and <see cref="countShow"/>; <see cref="Reset"/> clears both.
/// </summary>
public sealed class GetMoney : Component
{
    public static float timer;
    public static int countShow;

    public const string MoneyVideo = "ShowMoney";

    /// <summary>Asks for the money video; the run controller remembers that it is the one pending.</summary>
    public static void confirmMoneyVideo()
    {
        MainController.videoType = VideoType.ShowMoney;
        AdService.rewardedVideo(MoneyVideo);
    }

    public static void Reset()
    {
        timer = 0;
        countShow = 0;
    }
}
