/*
 * Drives a live scene far down the line by running engine frames one at a time, with the lever
 * held at 200. As the cab advances, the world is moved back and the amount is added to lineShift,
 * so the true distance is kept apart from the cab's own z. One test checks speed and kilometre
 * count near 1200 km, the other checks stations, lights and rails just after a move at 100 km.
 * Static state is reset in the constructor, and the run must be started before the lever is used.
 */
using Cabline.Game.Drive;
using Cabline.Game.Model;
using Cabline.Platform;
using static Cabline.Game.Model.Enums;

namespace Cabline.Tests.Drive;

/// <summary>A drive of more than a thousand kilometres in one run, frame by frame.</summary>
[Collection("Global state")]
public sealed class LongDriveTests
{
    public LongDriveTests()
    {
        DriveScene.ResetAll();
        DriveScene.SkipTutorial();
        // Every mission done, so no completion screen pauses the drive.
        for (int n = 1; n <= 20; n++)
            SettingsStore.Current.SetString("mission" + n, "{\"completed\":true,\"value\":1,\"tempvalue\":-1}");
    }

    [Fact]
    public void Past_1199_km_the_cab_still_moves_as_its_speed_says_and_the_kilometres_follow_the_true_distance()
    {
        var s = DriveScene.Run(3);
        s.Main.currentPrefs.currentEngine = 3;   // top speed 200
        s.Lever.MaxValue = 200f;
        s.Main.touchSlider();
        s.Lever.Value = 200f;

        float highestZ = 0f;
        // The exit depends on the distance growing. At 200 units a second the loop covers about
        // 6000 simulated seconds.
        while (s.Main.DistanceAlongLine < 1_199_600.0)
        {
            Engine.RunFrame();
            highestZ = Math.Max(highestZ, s.CamZ);
        }
        Assert.True(highestZ < MainController.LineShiftAt, $"the cab reached z {highestZ}");
        // At 1 199 600 the last shift was at 1 100 000, which leaves the cab near z 99 600.
        Assert.Equal(1_100_000.0, s.Main.lineShift);

        // Ease back to lever 3 and let the speed settle there.
        s.Lever.Value = 3f;
        while (s.Main.speedCamera > 4f) Engine.RunFrame();
        DriveScene.Seconds(1f);
        Assert.Equal(TrainState.Move, MainController.trainState);
        Assert.InRange(s.Main.speedCamera, 2f, 4f);

        double from = s.Main.DistanceAlongLine;
        float fromZ = s.CamZ;
        double expected = 0;
        // The speed is read before the frame that moves by it. Ten seconds at a speed of 2 to 4
        // give the 20 to 40 units checked below.
        for (int i = 0; i < 10 * FrameClock.FramesPerSecond; i++)
        {
            expected += s.Main.speedCamera * (double)FrameClock.DeltaTime;
            Engine.RunFrame();
        }
        Assert.InRange(expected, 20.0, 40.0);
        Assert.Equal(expected, s.Main.DistanceAlongLine - from, 2);
        // The cab's float z must advance as well as the total. Near 1 200 000 a float steps by
        // 0.125, more than the 0.05 that speed 3 covers in a sixtieth of a second.
        Assert.Equal(expected, s.CamZ - fromZ, 2);

        int km = (int)(s.Main.DistanceAlongLine / 1000.0);
        Engine.RunFrame();
        Assert.Equal(km, SettingsStore.Current.GetInt(StoreKeys.CountKm));
        Assert.Equal(km + " km", s.Main.countAllKm.Text);
    }

    [Fact]
    public void Moving_the_line_back_at_100_km_keeps_the_kilometres_the_stations_and_the_line_ahead_and_a_new_run_starts_as_ever()
    {
        var s = DriveScene.Run(3);
        s.Main.currentPrefs.currentEngine = 3;
        s.Lever.MaxValue = 200f;
        s.Main.touchSlider();
        s.Lever.Value = 200f;

        int lastKm = 0;
        while (s.Main.DistanceAlongLine < 104_000.0)
        {
            Engine.RunFrame();
            int km = SettingsStore.Current.GetInt(StoreKeys.CountKm);
            // The stored count may not fall or skip a kilometre, even on the frame that moves the
            // line back.
            Assert.InRange(km - lastKm, 0, 1);
            lastKm = km;
        }
        Assert.Equal(100_000.0, s.Main.lineShift);
        Assert.InRange(lastKm, 103, 104);
        Assert.True(s.Main.RailsAhead > 0f, "the rails end behind the cab");
        Assert.NotEmpty(s.Main.stationArray);
        // Stations stand at 50 plus a multiple of 2000 in true distance. One at z 50 after the
        // shift is at 100 050, and 100 050 % 2000 is 50.
        foreach (var station in s.Main.stationArray)
            Assert.Equal(50.0, (station.Position.Z + s.Main.lineShift) % 2000.0);
        // Lights behind the cab are left out. One ahead must stand exactly 40 units past a
        // station, so both have to be moved by the same amount.
        foreach (var light in s.Main.trafficLightArray.Where(l => l.Position.Z > s.CamZ))
            Assert.Contains(s.Main.stationArray, st => light.Position.Z - st.Position.Z == 40f);

        // Reset has to clear the shift before the next run, whose first stations are expected at
        // 50 and 2050 again.
        s.Main.Reset();
        Assert.Equal(0.0, s.Main.lineShift);
        Assert.Equal(WorldPieces.StartZ, s.Main.startList[0].Position.Z);
        s.StartRun(1);
        Assert.Equal(new[] { 50f, 2050f }, s.Main.stationArray.Take(2).Select(st => st.Position.Z));
    }
}
