using System.Globalization;
using Cabline.Game.I18n;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Game.UI;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Game.Drive;

// Stations: the cab display and its lamps, the stop zone, doors, the passenger exchange and fares,
// the missed-station fine and the traffic light on departure.
public sealed partial class MainController
{
    /// <summary>The run's first station has not been recycled yet (no approach, zone or miss logic).</summary>
    public bool firstStation = true;

    /// <summary>No departure yet in this run: nobody alights.</summary>
    public bool startGame = true;

    /// <summary>The doors were opened at the current station.</summary>
    public bool stationStop;

    /// <summary>The doors were opened and closed again at the current station.</summary>
    public bool stationDoors;

    /// <summary>The display's text line holds a station message rather than the distance.</summary>
    public bool anothetText;

    /// <summary>Kilometres to the next station, as shown.</summary>
    public float distanceToNearest;

    public int currentStationStop;
    public int passedStationCount;

    /// <summary>Station stops since the last fine.</summary>
    public int countNotFine;

    /// <summary>The cab is counted inside a station's stop zone from this far before it …</summary>
    public const float StopZoneBefore = StationRules.StopZoneBefore;

    /// <summary>… to this far past it.</summary>
    public const float StopZoneAfter = StationRules.StopZoneAfter;

    /// <summary>The display announces a station from this far out.</summary>
    public const float ApproachDistance = StationRules.ApproachDistance;

    public static bool InStopZone(float stationZ, float camZ) => StationRules.InStopZone(stationZ, camZ);

    /// <summary>The first listed station that still exists, and its index; null when there is none.</summary>
    private SceneObject? CurrentStation(out int index)
    {
        for (index = 0; index < stationArray.Count; index++)
            if (!stationArray[index].IsDestroyed) return stationArray[index];
        return null;
    }

    // ---- station watch ----

    public void checkStation()
    {
        if (stationArray.Count == 0 || currentTrain == null) return;
        var station = CurrentStation(out int index);
        if (station == null) return;
        var cab = currentTrain;
        float z = station.Position.Z;
        float c = mainCam.Position.Z;

        float? next = index + 1 < stationArray.Count && !stationArray[index + 1].IsDestroyed ? stationArray[index + 1].Position.Z : null;
        distanceToNearest = StationRules.KmToNext(z, next, c);

        if (!stationStop && !firstStation)
        {
            bool ahead = StationRules.IsAhead(z, c);
            if (ahead && !cab.displayStop.ActiveSelf && !cab.displayPlace.ActiveSelf && !cab.displayPassed.ActiveSelf)
                cab.displayStop.SetActive(true);
            if (ahead && !screenController.tutorialMenu.ActiveSelf && Store.GetInt(StoreKeys.Tutor(6)) == 0)
            {
                stopTrainMotion();
                tutorialController.showTutor(6, TutorText(5), CabinName, "speed_slider");
                SetTutorialTap(false);
            }

            if (StationRules.IsFastClose(z, c, speedCamera) && !screenController.tutorialMenu.ActiveSelf && Store.GetInt(StoreKeys.Tutor(7)) == 0)
            {
                stopTrainMotion();
                tutorialController.showTutor(7, TutorText(6), CabinName, "stop_button");
                SetTutorialTap(true);
            }

            if (InStopZone(z, c))
            {
                if (cab.displayStop.ActiveSelf) cab.displayStop.SetActive(false);
                if (!cab.displayPlace.ActiveSelf)
                {
                    cab.displayPlace.SetActive(true);
                    anothetText = true;
                }
                SetDisplayText(StationRules.AsksForDoors(speedCamera) ? LanguageController.openD[Lang] : LanguageController.placeStop[Lang]);
            }
            else if (StationRules.IsPassed(z, c) && cab.displayPlace.ActiveSelf)
            {
                anothetText = false;
                passedStationCount++;
                screenController.passedStation.SetActive(true);
                missionController.startMission(11, 1);
                missionController.startMission(12, 1);
                getFine(true);
                cab.displayStop.SetActive(false);
                cab.displayPlace.SetActive(false);
                cab.displayPassed.SetActive(true);
                StartTask(stationPassedWait(PassedNoticeSeconds));
            }
        }
        else if (firstStation)
        {
            if (StationRules.HasLeftFirstStation(z, c)) anothetText = false;
        }

        if (anothetText) return;
        SetDisplayText(nextStationText.Begin().Append(LanguageController.nextS[Lang]).Append(" ")
                       .Append(distanceToNearest, "F2").Append(LanguageController.kmS[Lang]).Text);
    }

    private readonly ReusedText nextStationText = new();

    /// <summary>How long the missed-station notice and its lamp stay up.</summary>
    public const float PassedNoticeSeconds = 2f;

    /// <summary>Ends the missed-station notice and its lamp.</summary>
    private IEnumerator<Wait?> stationPassedWait(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        currentTrain?.displayPassed.SetActive(false);
        screenController.passedStation.SetActive(false);
    }

    // ---- doors ----

    /// <summary>Whether the doors may be worked now: in the current station's stop zone, not worked there yet.</summary>
    public bool checkStationDoors()
    {
        if (stationDoors || stationArray.Count < 2) return false;
        var station = CurrentStation(out _);
        return station != null && InStopZone(station.Position.Z, mainCam.Position.Z);
    }

    /// <summary>The doors button: opens closed doors in a stop zone, closes open ones.</summary>
    public void closeDoors()
    {
        if (TutorialController.currentTutorB)
        {
            Log.Info("未到站");
            return;
        }
        if (currentTrain == null || !checkStationDoors()) return;
        var cab = currentTrain;

        if (doorState == DoorState.Closed)
        {
            anothetText = true;
            SetDisplayText(LanguageController.closeD[Lang]);
            doorState = DoorState.None;
            cab.redDoor.SetActive(true);
            cab.greenDoor.SetActive(false);
            PlayOnce(At(openSounds, choose - 1));
            if (Store.GetInt(StoreKeys.Tutor(1)) == 0) tutorialController.closeTutor();
            if (Store.GetInt(StoreKeys.Tutor(6)) != 0 && Store.GetInt(StoreKeys.Tutor(8)) == 0) tutorialController.closeTutor();
            stopTrainStation();
            waitPassWaitCour = StartTask(waitPassWait(1.5f, false));
        }
        else if (doorState == DoorState.Opened)
        {
            anothetText = false;
            doorState = DoorState.None;
            cab.redDoor.SetActive(false);
            cab.greenDoor.SetActive(true);
            PlayOnce(At(closeSounds, choose - 1));
            if (Store.GetInt(StoreKeys.Tutor(3)) == 0) tutorialController.closeTutor();
            waitPassWaitCour = StartTask(waitPassWait(1.5f, true));
        }
    }

    /// <summary>Halts the train at the station at once, whatever its speed, and counts the stop.</summary>
    public void stopTrainStation()
    {
        stationStop = true;
        startRepeatAll = true;
        speedCamera = 0f;
        trainState = TrainState.Station;

        if (!firstStation)
        {
            int before = currentStationStop;
            currentStationStop++;
            if (before == 0)
                AnalyticsClient.LogEvent("Stop station", new Dictionary<string, object> { ["Count"] = currentStationStop });
            missionController.startMission(1, 1);
            missionController.startMission(19, 1);
            adStationCounter++;
            if (adStationCounter % 2 == 0) OmbrixLocator.getPlugin().ShowInterstitial();
        }

        countNotFine++;
        missionController.startMission(10, countNotFine);

        if (currentTrain != null)
        {
            currentTrain.displayStop.SetActive(false);
            currentTrain.displayPlace.SetActive(false);
            currentTrain.displayPassed.SetActive(false);
        }
        StopSound(EngineSound);
        StopSound(startS);
        Cabline.Game.Automation.RecordingChecks.StationStop();
    }

    /// <summary>After opening: the passenger exchange. After closing: the departure.</summary>
    private IEnumerator<Wait?> waitPassWait(float waitTime, bool open)
    {
        yield return Wait.Seconds(waitTime);
        if (open) Depart();
        else ExchangePassengers();
    }

    private void ExchangePassengers()
    {
        PlayOnce(cheerS);
        int boarding = SharedRandom.RangeInclusive(Boarding.Fewest, Boarding.Most);
        int alighting = SharedRandom.RangeInclusive(Boarding.Fewest, Boarding.Most);

        currentPass = PassengersFor(boarding, currentPrefs);

        countpasstrain += boarding;
        if (!startGame) countpasstrain -= alighting;
        if (countpasstrain < 0) countpasstrain = 0;
        countPassTrain.number = countpasstrain;

        int money = Garage.Wallet.Credit(FaresOf(currentPass, passPrice));

        if (!startGame)
        {
            int travel = Store.GetInt(StoreKeys.CountPassTravel) + alighting;
            Store.SetInt(StoreKeys.CountPassTravel, travel);
            countPassTravel.number = travel;
        }

        // The carried-passenger missions count only those who really alighted: nobody does at the
        // run's starting station, where the train arrives empty.
        int alighted = startGame ? 0 : alighting;
        missionController.startMission(3, alighted);
        missionController.startMission(16, alighted);
        foreach (int mission in new[] { 9, 13, 17, 20 }) missionController.startMission(mission, money);

        checkPassWaitCor = StartTask(checkPassWait(1.5f));
    }

    /// <summary>Passengers of a boarding of <paramref name="boarding"/> by wagon type.</summary>
    public static Train.Pass PassengersFor(int boarding, Train.Prefs prefs) => Boarding.PassengersFor(boarding, prefs);

    /// <summary>The exchange is over: the doors count as open.</summary>
    private IEnumerator<Wait?> checkPassWait(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        doorState = DoorState.Opened;
    }

    private void Depart()
    {
        doorState = DoorState.Closed;
        // Under a panel, a box or a mission screen the train stays paused and goes on free when the last of them closes.
        lastState = TrainState.None;
        if (!Pause.IsHeld) trainState = TrainState.None;
        stationDoors = true;
        startGame = false;

        float c = mainCam.Position.Z;
        foreach (var light in trafficLightArray)
        {
            if (light.IsDestroyed || !StationRules.IsDepartureSignal(light.Position.Z, c)) continue;
            SFun.getChildSceneObject(light, "red_light")?.SetActive(false);
            SFun.getChildSceneObject(light, "green_light")?.SetActive(true);
            break;
        }
    }

    private static SoundSource? At(List<SoundSource> list, int i) => i >= 0 && i < list.Count ? list[i] : null;
}
