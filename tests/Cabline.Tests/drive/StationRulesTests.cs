using Cabline.Game.Drive;

namespace Cabline.Tests.Drive;

/// <summary>Where the cab stands relative to a station, at the edges of each stretch (station at z 2050).</summary>
public class StationRulesTests
{
    private const float Z = 2050f;

    [Theory]
    // camera z, ahead (announced), in the stop zone, passed
    [InlineData(1249.9f, false, false, false)]  // beyond the announcement
    [InlineData(1250f, true, false, false)]     // 800 before: the lamp lights
    [InlineData(1999.9f, true, false, false)]
    [InlineData(2000f, true, true, false)]      // the zone starts 50 before, inclusive
    [InlineData(2049.9f, true, true, false)]
    [InlineData(2050f, false, true, false)]     // level with the station it is no longer ahead
    [InlineData(2065f, false, true, false)]     // the zone ends 15 past, inclusive
    [InlineData(2065.1f, false, false, true)]
    [InlineData(3000f, false, false, true)]
    public void Ahead_zone_and_passed(float cam, bool ahead, bool inZone, bool passed)
    {
        Assert.Equal(ahead, StationRules.IsAhead(Z, cam));
        Assert.Equal(inZone, StationRules.InStopZone(Z, cam));
        Assert.Equal(passed, StationRules.IsPassed(Z, cam));
    }

    [Theory]
    // camera z, speed, the tutorial shows the emergency stop
    [InlineData(1750f, 70.1f, true)]
    [InlineData(1750f, 70f, false)]      // strictly faster than 70
    [InlineData(1749.9f, 120f, false)]   // more than 300 before
    [InlineData(2049f, 120f, true)]
    [InlineData(2050f, 120f, false)]     // not behind the cab
    public void The_emergency_lesson_comes_close_ahead_and_fast(float cam, float speed, bool shown) =>
        Assert.Equal(shown, StationRules.IsFastClose(Z, cam, speed));

    [Theory]
    // station, next station (or none), camera, km shown
    [InlineData(2050f, 4050f, 0f, 2.0f)]       // the shown distance ends 50 before the station
    [InlineData(2050f, 4050f, 1999f, 0.001f)]
    [InlineData(2050f, 4050f, 2000f, 2.0f)]    // from 50 before, the next station's distance
    [InlineData(2050f, 4050f, 2060f, 1.94f)]
    [InlineData(2050f, null, 2060f, -0.06f)]   // with no next station the current one stays, behind the cab
    public void Kilometres_to_the_next_station(float station, float? next, float cam, float km) =>
        Assert.Equal(km, StationRules.KmToNext(station, next, cam), 4);

    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.01f, false)]
    [InlineData(0f, true)]
    public void The_display_asks_for_the_doors_at_10_or_slower(float speed, bool doors) =>
        Assert.Equal(doors, StationRules.AsksForDoors(speed));

    [Theory]
    // signal z, camera z: the departing train's signal is the first no more than 200 ahead
    [InlineData(2090f, 1890f, true)]
    [InlineData(2090f, 1889.9f, false)]
    [InlineData(2090f, 2050f, true)]
    [InlineData(90f, 2050f, true)]     // one already behind still counts; the list order picks the first
    public void The_signal_of_a_departure(float signal, float cam, bool turns) =>
        Assert.Equal(turns, StationRules.IsDepartureSignal(signal, cam));

    [Theory]
    [InlineData(59.9f, false)]
    [InlineData(60f, true)]
    public void The_first_station_gives_the_display_back_10_past_it(float cam, bool left) =>
        Assert.Equal(left, StationRules.HasLeftFirstStation(50f, cam));
}
