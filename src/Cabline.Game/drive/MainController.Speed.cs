using System.Numerics;
using Cabline.Game.Model;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Drive;

// The train's motion: lever and emergency stop, the per-frame speed model with its bands and load,
// braking to a standstill, pause and resume, needles, engine sounds, distance and fines.
public sealed partial class MainController
{
    /// <summary>Current speed (km/h on the gauges, scene units per second along the line).</summary>
    public float speedCamera;

    /// <summary>This frame's speed step, set by the acceleration or the braking step.</summary>
    public float speedConst;

    /// <summary>Load of the wagons, subtracted from every gain and every loss.</summary>
    public float trainConst;

    public TrainState lastState = TrainState.None;

    /// <summary>The emergency-stop button is held.</summary>
    public bool emergencyStop;

    /// <summary>The next emergency stop counts for the missions (once per standstill).</summary>
    public bool startEmergencyStop = true;

    /// <summary>A missed station costs one and a half times the last boarding's fares.</summary>
    public const float PassedStationFactor = Fares.PassedStationFactor;

    public Train.Engine CurrentEngine => allEngine[currentPrefs.currentEngine];
    public Train.Stop CurrentStop => allStop[currentPrefs.currentStop];
    public Train.Brake CurrentBrake => allBrake[currentPrefs.currentBrake];

    private SoundSource? EngineSound => currentPrefs.currentEngine < engineSounds.Count ? engineSounds[currentPrefs.currentEngine] : null;
    private SoundSource? BrakingSound => currentPrefs.currentStop < stopSounds.Count ? stopSounds[currentPrefs.currentStop] : null;

    // ---- motion step ----

    /// <summary>The train's step of this frame (after the oncoming trains have moved).</summary>
    private readonly ShownNumber shownKm = new(" km");

    public void trainMove()
    {
        if (trainState is TrainState.Station or TrainState.StopAll || currentTrain == null) return;
        var cab = currentTrain;

        currentKm = KmAlongLine();
        int total = countKm + currentKm;
        if (Store.GetInt(StoreKeys.CountKm) != total) Store.SetInt(StoreKeys.CountKm, total);
        countAllKm.Text = shownKm.For(total);

        missionController.startMission(2, total);
        missionController.startMission(18, total);
        missionController.startMission(8, (int)speedCamera);

        if (trainState is TrainState.Move or TrainState.Stop)
        {
            mainCam.Position += mainCam.Forward * speedCamera * FrameClock.DeltaTime;
            ShiftLineWhenFar();
        }

        if (trainState == TrainState.Move)
        {
            if (startRepeatAll)
            {
                startRepeatAll = false;
                // A chain ends only when it wakes to an idle train; a stop shorter than its wait leaves
                // it running, and a second chain beside it would build twice and never end either.
                if (railsChain is not { IsRunning: true }) railsChain = StartTask(repeatRailsWait(0.1f));
                if (blocksChain is not { IsRunning: true }) blocksChain = StartTask(addBlockWait(0.1f));
            }
            startTrainSpeed();
            speedCamera = DriveRules.CappedForTrain(choose, speedCamera);

            if (speedCamera <= cab.speedSlider.Value)
            {
                speedCamera = DriveRules.AfterGain(speedCamera, speedConst, CurrentEngine);
                StopSound(BrakingSound);
            }
            else if (speedCamera > 0f)
            {
                // Holding the lever, the speed settles around it by a gain and a loss in turn. A loss
                // that only takes back the last gain is that settling, not braking: it keeps the engine
                // humming instead of cutting it and restarting the brake squeal every other frame.
                if (DriveRules.IsSettling(speedCamera, cab.speedSlider.Value)) StationBrakeLoss();
                else
                {
                    stopTrainSpeed();
                    PlayOnce(BrakingSound);
                }
                speedCamera -= speedConst;
            }
            else
            {
                speedCamera = 0f;
                trainState = TrainState.None;
                startRepeatAll = true;
                startEmergencyStop = true;
                StopSound(BrakingSound);
                StopSound(EngineSound);
                ShowStopPlaceTutorial();
            }
        }
        else if (trainState == TrainState.Stop)
        {
            StopSound(EngineSound);
            StopSound(startS);
            runSoundWaitCor?.Stop();

            if (emergencyStop) speedConst = DriveRules.EmergencyLoss(CurrentBrake, trainConst);
            else stopTrainSpeed();

            if (speedCamera > 0f)
            {
                speedCamera -= speedConst;
                // The handle follows the speed down, unless a hand holds it in a brake notch.
                if (!LeverBinding.HeldInNotch(cab.speedSlider)) cab.speedSlider.Value = speedCamera;
                PlayOnce(BrakingSound);
            }
            else
            {
                speedCamera = 0f;
                startRepeatAll = true;
                StopSound(BrakingSound);
                trainState = TrainState.None;
                startEmergencyStop = true;
                ShowStopPlaceTutorial();
            }
        }

        rotateArrows();
    }

    /// <summary>Come to rest in a stop zone: the tutorial points at the doors.</summary>
    private void ShowStopPlaceTutorial()
    {
        if (currentTrain != null && currentTrain.displayPlace.ActiveSelf)
            tutorialController.showTutor(8, TutorText(7), CabinName, "doors");
    }

    /// <summary>The gain of this frame from the engine level's band of the current speed.</summary>
    public void startTrainSpeed() => speedConst = DriveRules.Gain(CurrentEngine, speedCamera, trainConst, speedConst);

    /// <summary>The station-brake loss of this frame, in the engine level's bands.</summary>
    public void stopTrainSpeed()
    {
        StationBrakeLoss();
        StopSound(EngineSound);
        StopSound(startS);
    }

    private void StationBrakeLoss() =>
        speedConst = DriveRules.BrakeLoss(CurrentEngine, CurrentStop, speedCamera, trainConst, speedConst);

    /// <summary>How far above the held lever a loss still counts as settling.</summary>
    public const float SettleBand = DriveRules.SettleBand;

    public void rotateArrows()
    {
        if (currentTrain == null) return;
        currentTrain.speedArrow.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 0, DriveRules.SpeedNeedleDegrees(speedCamera)));
        currentTrain.tahoArrow.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(0, 0, DriveRules.TahoNeedleDegrees(speedCamera)));
    }

    // ---- lever ----

    public void touchSlider()
    {
        if (TutorialController.currentTutorB) return;
        if (Store.GetInt(StoreKeys.Tutor(5)) == 0) tutorialController.closeTutor();
        if (Store.GetInt(StoreKeys.Tutor(5)) == 1 && Store.GetInt(StoreKeys.Tutor(6)) == 0) tutorialController.closeTutor();
        if (trainState is TrainState.Station or TrainState.StopAll) return;

        if (speedCamera < 0f) speedCamera = 0f;
        trainState = TrainState.Move;

        if (speedCamera < DriveRules.StartSoundBelow)
        {
            if (startS.IsPlaying) return;
            startS.Play();
            runSoundWaitCor?.Stop();
            runSoundWaitCor = StartTask(runSoundWait(9f));
        }
        else PlayOnce(EngineSound);
    }

    public void moveSlider()
    {
        if (trainState is TrainState.Station or TrainState.StopAll)
        {
            if (currentTrain != null) currentTrain.speedSlider.Value = 0;
        }
        else touchSlider();
    }

    public void detachSlider()
    {
        if (TutorialController.currentTutorB || trainState is TrainState.Station or TrainState.StopAll) return;
        trainState = TrainState.Stop;
        runSoundWaitCor?.Stop();
    }

    /// <summary>The start sound runs its course, then the engine takes over.</summary>
    private IEnumerator<Wait?> runSoundWait(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        StopSound(startS);
        PlayOnce(EngineSound);
    }

    // ---- emergency stop ----

    public void emergencyStopDown()
    {
        emergencyStop = true;
        PlayOnce(brakeS);
        getFine(false);
        if (startEmergencyStop)
        {
            startEmergencyStop = false;
            missionController.startMission(7, 1);
        }
        if (Store.GetInt(StoreKeys.Tutor(7)) == 0) tutorialController.closeTutor();
    }

    public void emergencyStopUp() => emergencyStop = false;

    // ---- fines ----

    /// <summary>Charges a fine from the last boarding's fares: a missed station, or an emergency stop.</summary>
    public void getFine(bool passed)
    {
        float factor = Fares.FineFactor(passed, currentPrefs.currentBrake, allBrake);
        countNotFine = 0;
        int fine = Fares.Fine(factor, currentPass, passPrice);
        SetMoney(Fares.AfterFine(Store.GetInt(StoreKeys.AllMoney), fine));
    }

    /// <summary>The fares of a boarding: passengers per wagon type times the type's fare.</summary>
    public static int FaresOf(Train.Pass pass, IReadOnlyList<int> fares) => Fares.Total(pass, fares);

    /// <summary>A fine: the factor times the fares of the last boarding, truncated toward zero.</summary>
    public static int FineFor(float factor, Train.Pass pass, IReadOnlyList<int> fares) => Fares.Fine(factor, pass, fares);

    /// <summary>Writes the wallet and shows it on both money labels.</summary>
    public void SetMoney(int money)
    {
        Store.SetInt(StoreKeys.AllMoney, money);
        countMoney.number = money;
        countMoneyChoose.Text = "$ " + Digits(money);
    }

    // ---- pause and resume ----

    private TrainPause? pause;

    /// <summary>The holds on the train's pause: panels, boxes, mission screens and ads pause and resume through it.</summary>
    public TrainPause Pause => pause ??= new TrainPause(this);

    /// <summary>The pause itself: the state is remembered for the resume. Callers go through <see cref="Pause"/>.</summary>
    public void stopTrainMotion()
    {
        if (trainState != TrainState.StopAll) lastState = trainState;
        trainState = TrainState.StopAll;
        StopSound(startS);
        StopSound(EngineSound);
        StopSound(BrakingSound);
    }

    /// <summary>The resume itself, back to the remembered state (a moving train brakes). Callers go through <see cref="Pause"/>.</summary>
    public void startTrainMotion()
    {
        trainState = lastState == TrainState.Move ? TrainState.Stop : lastState;
        startRepeatAll = true;
    }
}
