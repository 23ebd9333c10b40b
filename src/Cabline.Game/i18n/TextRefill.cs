using Cabline.Game.Drive;
using Cabline.Game.Garage;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.I18n;

/// <summary>
/// Refills, in the language just chosen, the texts the controllers wrote once: the screen
/// controller's static labels, the mission lists and lines, the tutorial texts and the step on
/// show, the shop's price captions, the choice card's rows and the distance counter. Labels that
/// hold a fixed caption follow by themselves (<see cref="TableText"/>); texts written anew on every
/// change of the game (the cab display, dialogs, toasts) follow at their next writing.
/// </summary>
internal static class TextRefill
{
    public static void Refill(SceneObject controller)
    {
        var screens = controller.GetComponent<ScreenController>();
        screens?.setText();

        TutorialController.tutorText = LanguageController.createTutorial();
        var tutorial = controller.GetComponent<TutorialController>();
        if (tutorial != null && screens?.tutorialMenu is { ActiveSelf: true } overlay
            && tutorial.currentTutor >= 1 && tutorial.currentTutor <= TutorialController.tutorText.Count
            && SFun.getChildSceneObject(overlay, "tutor_text")?.GetComponent<UiText>() is { } step)
            step.Text = TutorialController.tutorText[tutorial.currentTutor - 1];

        var missions = controller.GetComponent<MissionController>();
        if (missions != null)
        {
            MissionController.missionArray = LanguageController.createMissions();
            MissionController.missionNumArray = LanguageController.createMissionNum();
            if (missions.missionText != null) missions.checkMission();
        }

        controller.GetComponent<Buyer>()?.setPrices();

        var run = controller.GetComponent<MainController>();
        if (run != null && run.screenController != null)
        {
            run.setChoose();
            // The distance counter carries its unit from the start of a run on.
            if (run.currentTrain != null && run.countAllKm != null)
                run.countAllKm.Text = MainController.Digits(SettingsStore.Current.GetInt(StoreKeys.CountKm)) + LanguageController.kmS[LanguageController.langNum];
        }
        Log.Info($"Texts refilled in \"{TextLanguage.Chosen}\"");
    }
}
