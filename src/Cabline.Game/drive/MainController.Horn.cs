using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;

namespace Cabline.Game.Drive;

// The cab's horn and wipers, and the two buttons that ask for an interstitial.
public sealed partial class MainController
{
    /// <summary>The horn may sound (false for two seconds after each sounding).</summary>
    public bool startBeep = true;

    /// <summary>Presses of the every-third-press ad button.</summary>
    public int clickIndex;

    public const float HornLockout = 2f;

    protected override void OnEnable() => clickIndex = 0;

    public void beepButton()
    {
        if (TutorialController.currentTutorB || !startBeep) return;
        startBeep = false;
        PlayOnce(At(beepSounds, choose - 1));
        missionController.startMission(5, 1);
        StartTask(BeepWait(HornLockout));
        if (Store.GetInt(StoreKeys.Tutor(4)) == 0) tutorialController.closeTutor();
    }

    private IEnumerator<Wait?> BeepWait(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        startBeep = true;
    }

    /// <summary>Starts the blades looping, or lets them finish their sweep and stop.</summary>
    public void wiperButton()
    {
        if (currentTrain == null) return;
        wiperS.Play();

        var first = currentTrain.wiper1.GetComponent<Animation>();
        var motion = At(wiperSounds, choose - 1);
        if (first != null)
        {
            if (first.IsPlaying)
            {
                StopSound(motion);
                first.WrapMode = WrapMode.Default;
            }
            else
            {
                first.Play();
                first.WrapMode = WrapMode.Loop;
                PlayOnce(motion);
            }
        }

        if (choose != 3 && currentTrain.wiper2?.GetComponent<Animation>() is { } second)
        {
            if (second.IsPlaying) second.WrapMode = WrapMode.Default;
            else
            {
                second.Play();
                second.WrapMode = WrapMode.Loop;
            }
        }
    }

    public void OnClickAd() => AdService.interstitial();

    public void OnClickIndex()
    {
        clickIndex++;
        if (clickIndex >= 3)
        {
            AdService.interstitial();
            clickIndex = 0;
        }
    }
}
