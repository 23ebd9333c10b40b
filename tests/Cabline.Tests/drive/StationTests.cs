/*
 * Drives a cab through stations on a live scene and checks what the door command, the frame update
 * and recycling leave in the controller, the store, the lamps and the display text. A test starts
 * a run with DriveScene.Run, usually places the cab with MoveCab or works the doors, then lets
 * frames or seconds pass before it looks. closeDoors is the one door command: called once at a
 * station it opens, called again it closes and departs, and both play out over time. Much of the
 * state is static, so the class sits in the "Global state" collection, whose tests do not run in
 * parallel.
 */
using Cabline.Game.Drive;
using Cabline.Game.I18n;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Drive;

/// <summary>Stations on a live scene: doors, the passenger exchange, fares, fines, lamps and texts.</summary>
[Collection("Global state")]
public sealed class StationTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this puts the static train, door, store and
    /// mission state back before each of them.
    /// </summary>
    public StationTests()
    {
        DriveScene.ResetAll();
        DriveScene.SkipTutorial();
    }

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>Lays blocks (with their rails) until block <paramref name="n"/> is built, as driving would.</summary>
    private static void BuildTo(DriveScene s, int n)
    {
        // countObjects is the number of the next block to lay, so block n stands once the count is
        // n + 1. To have block 80 the loop runs until the count is 81.
        while (s.Main.countObjects <= n)
        {
            s.Main.repeatRails();
            s.Main.addBlock();
        }
    }

    private static string Text(DriveScene s) => s.Cab.displayText.GetComponent<UiText>()!.Text;

    /// <summary>Puts the cab at <paramref name="z"/> and lets the line recycle what is behind it.</summary>
    private static void MoveCab(DriveScene s, float z)
    {
        // Position is changed by assigning a whole new vector; X and Y are kept, so only the place
        // along the line moves.
        s.Camera.Position = s.Camera.Position with { Z = z };
        s.Main.PlaceDueStations();   // what the block chain does as the cab moves on
        s.Main.destroyObjects();
    }

    /// <summary>
    /// Follows one full stop in time: the first closeDoors holds the train with the doors between
    /// states, passengers and fares come within 1.5 s, the doors count as Opened 1.5 s later, and
    /// after the second closeDoors it takes 1.5 s more to depart.
    /// </summary>
    [Fact]
    public void First_station_boards_without_alighting_or_counting_a_stop_and_departs_with_a_green_light()
    {
        // The seed is set before the run starts, so the random draws repeat from one test run to
        // the next.
        SharedRandom.SetSeed(5);
        var s = DriveScene.Run(1);
        int money = Store.GetInt(StoreKeys.AllMoney);
        Assert.Equal(LanguageController.openD[LanguageController.langNum], Text(s));

        s.Main.closeDoors();
        Assert.Equal(TrainState.Station, MainController.trainState);
        Assert.Equal(DoorState.None, MainController.doorState);
        Assert.True(s.Cab.redDoor.ActiveSelf);
        Assert.False(s.Cab.greenDoor.ActiveSelf);
        Assert.Equal(LanguageController.closeD[LanguageController.langNum], Text(s));

        DriveScene.Seconds(1.5f);
        int onBoard = MainController.countpasstrain;
        Assert.InRange(onBoard, 200, 349);
        var pass = s.Main.currentPass;
        // The split into wagon classes follows from the total and the train's preferences, so it
        // can be worked out again here and compared.
        Assert.Equal(MainController.PassengersFor(onBoard, s.Main.currentPrefs).wagonReservePass, pass.wagonReservePass);
        Assert.Equal(money + MainController.FaresOf(pass, s.Main.passPrice), Store.GetInt(StoreKeys.AllMoney));
        Assert.Equal(0, Store.GetInt(StoreKeys.CountPassTravel));   // nobody alights at the first station
        Assert.Equal(0, s.Main.currentStationStop);
        Assert.Equal(1, s.Main.countNotFine);
        Assert.Equal(1, MissionController.lastValues[10]);
        Assert.DoesNotContain(AnalyticsClient.Events, e => e.name == "Stop station");

        // The exchange is already done at this point, yet the doors are still between states; the
        // money does not wait for Opened.
        Assert.Equal(DoorState.None, MainController.doorState);
        DriveScene.Seconds(1.5f);
        Assert.Equal(DoorState.Opened, MainController.doorState);

        s.Main.closeDoors();
        Assert.False(s.Cab.redDoor.ActiveSelf);
        Assert.True(s.Cab.greenDoor.ActiveSelf);
        DriveScene.Seconds(1.5f);
        Assert.Equal(DoorState.Closed, MainController.doorState);
        Assert.Equal(TrainState.None, MainController.trainState);
        // stationDoors marks this station as served, and the call at the end shows that the door
        // command then changes nothing.
        Assert.True(s.Main.stationDoors);
        Assert.False(s.Main.startGame);
        var light = s.Main.trafficLightArray[0];
        Assert.False(SFun.getChildSceneObject(light, "red_light")!.ActiveSelf);
        Assert.True(SFun.getChildSceneObject(light, "green_light")!.ActiveSelf);

        // Worked once: the doors stay shut at this station.
        s.Main.closeDoors();
        Assert.Equal(DoorState.Closed, MainController.doorState);
        Assert.Equal(TrainState.None, MainController.trainState);
    }

    [Fact]
    public void Opening_the_doors_at_speed_in_the_zone_halts_the_train_at_once()
    {
        var s = DriveScene.Run(1);
        s.Main.touchSlider();
        s.Main.speedCamera = 60f;
        s.Main.closeDoors();
        Assert.Equal(0f, s.Main.speedCamera);
        Assert.Equal(TrainState.Station, MainController.trainState);
        // The cab's place is noted after the halt, so ten unchanged frames prove that no speed is
        // left over.
        float z = s.CamZ;
        DriveScene.Frames(10);
        Assert.Equal(z, s.CamZ);
    }

    [Fact]
    public void Doors_do_nothing_outside_the_zone_or_with_fewer_than_two_stations()
    {
        var s = DriveScene.Run(1);
        MoveCab(s, 80f);   // 30 past the first station, which still stands (recycled only past 100)
        Assert.False(s.Main.checkStationDoors());
        s.Main.closeDoors();
        Assert.Equal(DoorState.Closed, MainController.doorState);

        // Back at 40 the cab is 10 before the station and inside the zone again, so the refusal
        // that follows can come only from the missing second station.
        MoveCab(s, 40f);
        Assert.True(s.Main.checkStationDoors());
        var second = s.Main.stationArray[1];
        s.Main.stationArray.RemoveAt(1);
        Assert.False(s.Main.checkStationDoors());
        s.Main.stationArray.Add(second);
    }

    [Fact]
    public void Distance_text_uses_the_next_station_once_the_current_one_is_less_than_50_ahead()
    {
        var s = DriveScene.Run(1);
        MoveCab(s, 70f);   // past the first station by 20: its message is over
        Engine.RunFrame();
        Assert.False(s.Main.anothetText);
        // 2050 − 70 − 50 = 1930 units to the second station.
        Assert.Equal(LanguageController.nextS[1] + " 1.93" + LanguageController.kmS[1], Text(s));
        // The cab is 20 past the station at 50, so the next one is used: (2050 − 70 − 50) / 1000 =
        // 1.93 km.
        Assert.Equal(1.93f, s.Main.distanceToNearest, 4);
    }

    [Fact]
    public void Approach_lamp_then_stop_zone_prompt_by_speed()
    {
        var s = DriveScene.Run(1);
        MoveCab(s, 2050f - 900f);
        Engine.RunFrame();
        // At 1150 the cab is more than 50 past the station at 50, so MoveCab has recycled it and
        // its firstStation flag is gone.
        Assert.False(s.Main.firstStation);
        Assert.False(s.Cab.displayStop.ActiveSelf);

        MoveCab(s, 2050f - 799f);
        Engine.RunFrame();
        Assert.True(s.Cab.displayStop.ActiveSelf);

        // At 2000 the station is both ahead and in the stop zone; the zone wins, so the approach
        // lamp goes out as the place lamp lights.
        MoveCab(s, 2050f - 50f);
        s.Main.speedCamera = 30f;
        Engine.RunFrame();
        Assert.False(s.Cab.displayStop.ActiveSelf);
        Assert.True(s.Cab.displayPlace.ActiveSelf);
        Assert.Equal(LanguageController.placeStop[1], Text(s));
        // The limit is inclusive: at exactly 10 the prompt changes from stopping at the place to
        // opening the doors.
        s.Main.speedCamera = 10f;
        Engine.RunFrame();
        Assert.Equal(LanguageController.openD[1], Text(s));
    }

    [Fact]
    public void A_missed_station_costs_one_and_a_half_times_the_last_fares_and_lights_the_passed_lamp_for_2_seconds()
    {
        var s = DriveScene.Run(1);
        Store.SetInt(StoreKeys.AllMoney, 100000);
        s.Main.currentPass = new Train.Pass { wagonReservePass = 100, wagonCoupePass = 10, wagonSVPass = 2 };  // 730 in fares
        // Starts above zero so that the reset to 0 after the miss can be seen.
        s.Main.countNotFine = 3;
        // The cab first spends a frame inside the zone, 30 before the station, and then jumps to
        // 16 past it, one beyond the zone's end at 15.
        MoveCab(s, 2020f);
        Engine.RunFrame();
        Assert.True(s.Cab.displayPlace.ActiveSelf);

        MoveCab(s, 2066f);
        Engine.RunFrame();
        // The fine is 730 × 1.5 = 1095. The cab is less than 50 past the station, so the station
        // still stands while the lamps run out and could be charged again if nothing prevented it.
        Assert.Equal(100000 - 1095, Store.GetInt(StoreKeys.AllMoney));
        Assert.Equal(1, s.Main.passedStationCount);
        Assert.Equal(0, s.Main.countNotFine);
        Assert.True(s.Cab.displayPassed.ActiveSelf);
        Assert.False(s.Cab.displayPlace.ActiveSelf);
        Assert.True(s.Screen.passedStation.ActiveSelf);
        Assert.Equal(1, MissionController.lastValues[11]);
        Assert.Equal(1, MissionController.lastValues[12]);

        DriveScene.Seconds(2f);
        Assert.False(s.Cab.displayPassed.ActiveSelf);
        Assert.False(s.Screen.passedStation.ActiveSelf);
        Assert.Equal(1, s.Main.passedStationCount);   // charged once
    }

    [Fact]
    public void A_missed_station_before_the_first_boarding_costs_nothing_but_counts()
    {
        // Nobody has boarded in this run, so there are no last fares to take one and a half times
        // of.
        var s = DriveScene.Run(1);
        int money = Store.GetInt(StoreKeys.AllMoney);
        MoveCab(s, 2020f);
        Engine.RunFrame();
        MoveCab(s, 2066f);
        Engine.RunFrame();
        Assert.Equal(money, Store.GetInt(StoreKeys.AllMoney));
        Assert.Equal(1, s.Main.passedStationCount);
    }

    [Fact]
    public void Counted_stops_alight_passengers_report_missions_and_every_second_one_asks_for_an_interstitial()
    {
        SharedRandom.SetSeed(11);
        var s = DriveScene.Run(1);
        // Board at the first station and leave it.
        s.Main.closeDoors();
        DriveScene.Seconds(3f);
        s.Main.closeDoors();
        DriveScene.Seconds(1.5f);
        int onBoard = MainController.countpasstrain;

        for (int stop = 1; stop <= 2; stop++)
        {
            // The doors need two stations in the scene. For stop 1, at 2050, this builds up to
            // block 80, whose station is at 4050.
            BuildTo(s, 40 * (stop + 1));   // the station after this one stands too
            float z = 50f + 2000f * stop;
            MoveCab(s, z - 10f);
            Assert.True(s.Main.checkStationDoors(), $"stop {stop}");
            s.Main.closeDoors();
            Assert.Equal(stop, s.Main.currentStationStop);
            DriveScene.Seconds(1.5f);
            int alighted = Store.GetInt(StoreKeys.CountPassTravel);
            Assert.True(alighted > 0);
            DriveScene.Seconds(1.5f);
            s.Main.closeDoors();
            DriveScene.Seconds(1.5f);
        }
        // The two counted stops leave one event, with Count 1, and one interstitial request; the
        // boarding at the first station adds to neither count.
        Assert.Single(AnalyticsClient.Events, e => e.name == "Stop station");
        Assert.Equal(1, AnalyticsClient.Events.Single(e => e.name == "Stop station").props["Count"]);
        Assert.Equal(2, MainController.adStationCounter);
        Assert.Equal(1, AdRequestLog.Requests.Count(r => r.op == "ShowInterstitial"));
        Assert.Equal(2, MissionController.reportCounts[1]);
        Assert.True(MainController.countpasstrain >= 0);
        // Two later exchanges could by chance end on the first number; the fixed seed rules that
        // out.
        Assert.NotEqual(onBoard, MainController.countpasstrain);
    }

    [Fact]
    public void On_board_count_never_goes_below_zero()
    {
        var s = DriveScene.Run(1);
        // With startGame off the station is no longer treated as the first one, so passengers
        // alight as well as board.
        s.Main.startGame = false;
        int emptied = 0;
        // Boarding 200 … 349 and alighting 200 … 349: with none aboard the difference is often negative.
        for (int seed = 0; seed < 20; seed++)
        {
            SharedRandom.SetSeed(seed);
            MainController.countpasstrain = 0;
            // Clearing the served flag and the door and train states lets the same station be
            // worked again for the next seed.
            s.Main.stationDoors = false;
            MainController.doorState = DoorState.Closed;
            MainController.trainState = TrainState.None;
            s.Main.closeDoors();
            DriveScene.Seconds(1.5f);
            Assert.True(MainController.countpasstrain >= 0);
            if (MainController.countpasstrain == 0) emptied++;
        }
        // At least one seed must reach zero, or the lower limit would not have been tried: 210
        // boarding against 300 alighting would otherwise give −90.
        Assert.True(emptied > 0);
    }

    [Fact]
    public void Recycling_a_station_clears_its_flags()
    {
        var s = DriveScene.Run(1);
        s.Main.closeDoors();
        DriveScene.Seconds(3f);
        s.Main.closeDoors();
        DriveScene.Seconds(1.5f);
        // The flags are checked as set first, so that finding them clear after the move to 101,
        // just over 50 past the station, means something.
        Assert.True(s.Main.stationDoors && s.Main.stationStop && s.Main.firstStation);
        MoveCab(s, 101f);
        Assert.False(s.Main.stationDoors || s.Main.stationStop || s.Main.firstStation || s.Main.anothetText);
        Assert.False(s.Main.startGame);   // not reset by recycling
    }
}
