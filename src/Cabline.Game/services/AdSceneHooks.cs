using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.Services;

/// <summary>
/// The game scene's ad and reward pieces, put in place once the layers are built and bound:
/// <list type="bullet">
/// <item>free money: the start screen's "free" button opens the offer; its picture and highlight are the ones <see cref="GetMoney"/> tints and runs;</item>
/// <item>the passed-station notice carries <see cref="OnPassAd"/>, the mission-complete panel <see cref="OnMissonCompleteAd"/>;</item>
/// <item>the run controller's "ads" object carries <see cref="ShowVideoAd"/>; the video badge of the locked train 2 opens the native alert, whose Yes starts that video;</item>
/// <item>three information buttons along the start screen's bottom carry <see cref="OnBtnClickEvent"/>;</item>
/// <item>every third press of the cab's mission button asks for an interstitial (<see cref="MainController.OnClickIndex"/>), and so does every close of the share card (<see cref="MainController.OnClickAd"/>).</item>
/// </list>
/// </summary>
public static class AdSceneHooks
{
    public const string AdsObjectName = "ads";
    public const string InfoButtonsName = "info_buttons";

    public static void Attach(SceneObject controllerObject, InterfaceLayers layers)
    {
        var main = controllerObject.GetComponent<MainController>()
            ?? throw new InvalidOperationException($"\"{controllerObject.Name}\" carries no MainController");
        var extras = controllerObject.GetComponent<AndroidExtras>();

        AttachFreeMoney(controllerObject, layers);

        layers.passedStation.AddComponent<OnPassAd>();
        layers.missionComplete.AddComponent<OnMissonCompleteAd>();

        var ads = new SceneObject(AdsObjectName, controllerObject);
        ads.AddComponent<ShowVideoAd>();
        main.ads = ads;
        AttachTrainTwoBadge(layers, extras);

        BuildInfoButtons(layers.startScreen);

        ControlBindings.OnTap(layers.gameMenu, "mission_button", main.OnClickIndex);
        ControlBindings.OnTap(layers.shareMenu, "share_close", main.OnClickAd);
    }

    private static void AttachFreeMoney(SceneObject controllerObject, InterfaceLayers layers)
    {
        var money = controllerObject.GetComponent<GetMoney>();
        if (money == null)
        {
            Log.Info("AdSceneHooks: no free-money component on the controller object; the free button does nothing");
            return;
        }
        var button = Find(layers.startScreen, "free");
        money.curMoney = button.GetComponent<UiImage>();
        money.freelight = SFun.getChildSceneObject(layers.startScreen, "freelight");
        // The offer is open at every start of the app, so its highlight runs from the first frame.
        if (money.freelight?.GetComponent<Animation>() is { } light) light.PlayOnStart = true;
        ControlBindings.OnTap(layers.startScreen, "free", money.FreeMoney);
    }

    /// <summary>The badge on the locked train-2 card: the native alert offers the video, as the card's own question does.</summary>
    private static void AttachTrainTwoBadge(InterfaceLayers layers, AndroidExtras? extras)
    {
        var card = Find(layers.chooseMenu, "choose2");
        var badge = SFun.getChildSceneObject(card, "icon_video");
        if (badge == null || extras == null)
        {
            Log.Info("AdSceneHooks: no video badge on train 2 or no alert component; the badge is only a picture");
            return;
        }
        badge.AddComponent<UiButton>().OnTap += () =>
        {
            int lang = LanguageController.langNum;
            MainController.videoType = VideoType.Choose;
            extras.showAlertDialog(LanguageController.showAdsS[lang], LanguageController.showAdsYesS[lang], LanguageController.showAdsNoS[lang]);
        };
    }

    /// <summary>More games, privacy policy and customer service in a row along the bottom, between free money and the social links.</summary>
    private static void BuildInfoButtons(SceneObject startScreen)
    {
        var root = SFun.getChildSceneObject(startScreen, "rootstart") ?? startScreen;
        var row = Box(root, InfoButtonsName, 520, 950, 880, 80);
        var clicks = row.AddComponent<OnBtnClickEvent>();
        var face = OverlayCanvas.Art("button_grey");
        var buttons = new (string name, string caption, Action tap)[]
        {
            ("info_more_games", "更多游戏", clicks.OnMoreBtnClick),
            ("info_privacy", "隐私政策", clicks.OnPrivacyBtnClick),
            ("info_service", "客服", clicks.OnShowBtnClick),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = Button(row, buttons[i].name, 520 + i * 300, 952, 280, 76, face, buttons[i].caption, 34);
            b.GetComponent<UiButton>()!.OnTap += buttons[i].tap;
        }
        UiCaptions.Attach(row);
    }

    private static SceneObject Find(SceneObject root, string name) =>
        SFun.getChildSceneObject(root, name) ?? throw new InvalidOperationException($"the interface has no \"{name}\" under \"{root.Name}\"");
}
