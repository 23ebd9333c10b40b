/*
 * Checks what is counted when the train serves a station and what happens when it passes one.
 * Serving means opening the doors, letting the passengers change and closing them again; fares go
 * to the wallet, and those who alight go to the travel total and the missions. Passing a station
 * shows a notice, and its interstitial is requested once the notice has run its time. The cab is
 * placed by hand, so its surroundings have to be brought up to date after a jump.
 */
using Cabline.Game.Drive;
using Cabline.Game.Missions;
using Cabline.Game.Model;
using Cabline.Game.Services;
using Cabline.Platform;

namespace Cabline.Tests.Drive;

/// <summary>
/// What a station visit counts: the fares against the wallet's ceiling, the carried passengers the
/// missions are told of, and the missed-station notice that the player reads before its ad.
/// </summary>
[Collection("Global state")]
public sealed class StationCountingTests
{
    public StationCountingTests()
    {
        DriveScene.ResetAll();
        DriveScene.SkipTutorial();
    }

    private static SettingsStore Store => SettingsStore.Current;

    /// <summary>
    /// Jumps the cab and then does what the jump skipped: stations that are now due are placed
    /// first, then objects are cleared for the new position. No frame runs here, so a caller that
    /// needs the motion step runs one itself.
    /// </summary>
    private static void MoveCab(DriveScene s, float z)
    {
        s.Camera.Position = s.Camera.Position with { Z = z };
        s.Main.PlaceDueStations();
        s.Main.destroyObjects();
    }

    /// <summary>Opens the doors, lets the passengers change, closes them and waits for the departure.</summary>
    private static void WorkTheDoors(DriveScene s)
    {
        // The same call opens the doors here and closes them below. Without the wait in between
        // the passengers would not have changed.
        s.Main.closeDoors();
        DriveScene.Seconds(3f);
        s.Main.closeDoors();
        DriveScene.Seconds(1.5f);
    }

    [Fact]
    public void Fares_into_a_wallet_near_the_top_stop_at_the_largest_amount_on_the_store_and_both_labels()
    {
        // A fixed seed makes the number of boarding passengers, and so the fares, repeatable.
        SharedRandom.SetSeed(3);
        var s = DriveScene.Run(1);
        // The amount lies 647 below the largest int, so fares above 647 would wrap round to a
        // negative balance if they were simply added.
        Store.SetInt(StoreKeys.AllMoney, 2147483000);

        s.Main.closeDoors();
        DriveScene.Seconds(1.5f);

        Assert.True(MainController.FaresOf(s.Main.currentPass, s.Main.passPrice) > 647);   // enough to run past the top
        Assert.Equal(int.MaxValue, Store.GetInt(StoreKeys.AllMoney));
        // The label's target is checked too, since it is kept apart from the stored amount and
        // could overflow separately.
        Assert.Equal(int.MaxValue, s.Main.countMoney.target);
        Assert.Equal("$ 2147483647", s.Main.countMoneyChoose.Text);
        foreach (int mission in new[] { 9, 13, 17, 20 }) Assert.Equal(int.MaxValue, MissionController.lastValues[mission]);
    }

    [Fact]
    public void The_carried_passenger_missions_count_only_those_who_alight_never_the_first_stations_boarding()
    {
        // Missions 1 and 2 done: mission 3 ("carry 5000 passengers") is the current one.
        Store.SetString("mission1", "{\"completed\":true,\"value\":5,\"tempvalue\":-1}");
        Store.SetString("mission2", "{\"completed\":true,\"value\":10,\"tempvalue\":0}");
        // The seed fixes how many passengers board and alight.
        SharedRandom.SetSeed(7);
        var s = DriveScene.Run(1);
        Assert.Equal(3, s.Controller.GetComponent<MissionController>()!.currentMission);

        WorkTheDoors(s);   // the starting station: everybody boards, nobody alights
        Assert.Equal(0, Store.GetInt(StoreKeys.CountPassTravel));
        Assert.Equal(0, MissionController.lastValues[3]);
        Assert.Equal(0, MissionController.lastValues[16]);
        Assert.Equal("{\"completed\":false,\"value\":0,\"tempvalue\":-1}", Store.GetString("mission3"));

        // Rails and blocks are added until the line is long enough to hold the next station, which
        // stands at z 2050.
        while (s.Main.countObjects <= 80)
        {
            s.Main.repeatRails();
            s.Main.addBlock();
        }
        // 2040 is 10 units short of that station, close enough for its doors to be worked.
        MoveCab(s, 2040f);
        WorkTheDoors(s);   // the next station: the alighting passengers are carried
        int carried = Store.GetInt(StoreKeys.CountPassTravel);
        Assert.InRange(carried, 200, 349);
        // The total and both mission values must agree, as they count the same passengers.
        Assert.Equal(carried, MissionController.lastValues[3]);
        Assert.Equal(carried, MissionController.lastValues[16]);
        Assert.Equal($"{{\"completed\":false,\"value\":{carried},\"tempvalue\":-1}}", Store.GetString("mission3"));
    }

    [Fact]
    public void The_missed_station_notice_stays_up_for_its_2_seconds_before_its_interstitial_is_asked_for()
    {
        var s = DriveScene.Run(1);
        // The station at 2050 is approached at 2020 and left behind at 2066. A frame runs at both
        // places, so the controller sees the cab before and after it.
        MoveCab(s, 2020f);
        Engine.RunFrame();
        MoveCab(s, 2066f);
        Engine.RunFrame();
        Assert.True(s.Screen.passedStation.ActiveSelf);
        Assert.Equal(0, AdRequestLog.InterstitialCount);

        // The two waits end 0.1 seconds before and 0.1 seconds after the notice's time is up.
        DriveScene.Seconds(MainController.PassedNoticeSeconds - 0.1f);
        Assert.True(s.Screen.passedStation.ActiveSelf);
        Assert.Equal(0, AdRequestLog.InterstitialCount);

        DriveScene.Seconds(0.2f);
        Assert.False(s.Screen.passedStation.ActiveSelf);
        Assert.NotNull(s.Screen.passedStation.GetComponent<OnPassAd>());   // the game scene's ad hooks put it there
        // Comparing the whole list also proves that the interstitial was requested once and by one
        // service.
        Assert.Equal(new[] { (AdService.Name, "interstitial") }, AdRequestLog.Requests.Where(r => r.op == "interstitial").Select(r => (r.service, r.op)));
    }

    [Fact]
    public void A_missed_station_notice_cut_short_by_the_runs_end_asks_for_no_interstitial_of_its_own()
    {
        var s = DriveScene.Run(1);
        MoveCab(s, 2020f);
        Engine.RunFrame();
        MoveCab(s, 2066f);
        Engine.RunFrame();
        DriveScene.Seconds(0.5f);

        s.Main.Reset();
        // Together with the 0.5 seconds before the reset this exceeds the notice's 2 seconds, so a
        // timer that was still running would have asked for its ad by now.
        DriveScene.Seconds(2f);
        Assert.False(s.Screen.passedStation.ActiveSelf);
        Assert.Equal(0, AdRequestLog.InterstitialCount);
    }
}
