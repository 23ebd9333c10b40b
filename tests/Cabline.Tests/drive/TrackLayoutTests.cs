using Cabline.Game.Drive;

namespace Cabline.Tests.Drive;

/// <summary>Where the line's pieces stand and when they go, with the default spacing of 50.</summary>
public class TrackLayoutTests
{
    [Theory]
    // block n, station z, its signal's z, the scenery z of that block
    [InlineData(0, 50f, 90f, 50f)]
    [InlineData(40, 2050f, 2090f, 1650f)]
    [InlineData(80, 4050f, 4090f, 3250f)]
    [InlineData(7, 400f, 440f, 330f)]
    public void Stations_stand_two_km_apart_with_their_signal_40_past(int n, float station, float signal, float scenery)
    {
        Assert.Equal(station, TrackRules.StationZ(n, 50f));
        Assert.Equal(signal, TrackRules.SignalZ(n, 50f));
        Assert.Equal(scenery, TrackRules.SceneryZ(n, 50f));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(40, true)]
    [InlineData(400, true)]
    [InlineData(1, false)]
    [InlineData(39, false)]
    [InlineData(41, false)]
    public void Block_0_of_every_cycle_is_a_station(int n, bool station) =>
        Assert.Equal(station, TrackRules.IsStationBlock(n));

    [Theory]
    [InlineData(0, true)]
    [InlineData(20, true)]
    [InlineData(40, true)]
    [InlineData(1, false)]
    [InlineData(19, false)]
    [InlineData(21, false)]
    public void Grass_comes_every_20_rail_steps(int steps, bool grass) =>
        Assert.Equal(grass, TrackRules.IsGrassStep(steps));

    [Theory]
    // rail z, marked green in the zone of the station at 50 (open bounds 0 … 65)
    [InlineData(0f, false)]
    [InlineData(0.1f, true)]
    [InlineData(30f, true)]
    [InlineData(64.9f, true)]
    [InlineData(65f, false)]
    [InlineData(-20f, false)]
    public void Rails_strictly_inside_the_stop_zone_are_green(float rail, bool green) =>
        Assert.Equal(green, TrackRules.IsMarkedRail(rail, 50f));

    [Theory]
    // piece z, camera z, distance kept behind, recycled
    [InlineData(100f, 150f, 50f, false)]
    [InlineData(100f, 150.1f, 50f, true)]
    [InlineData(100f, 600f, 500f, false)]   // grass is kept ten times as far
    [InlineData(100f, 601f, 500f, true)]
    public void Pieces_go_once_they_are_further_behind_than_kept(float z, float cam, float kept, bool gone) =>
        Assert.Equal(gone, TrackRules.IsBehind(z, cam, kept));

    [Theory]
    // train z, camera z, cab speed, heard, gone (the end point is 50 behind the cab)
    [InlineData(1051f, 1000f, 0f, false, false)]
    [InlineData(1050f, 1000f, 0f, true, false)]     // heard from 100 before the end point at low speed
    [InlineData(1050f, 1000f, 150f, true, false)]
    [InlineData(1100f, 1000f, 150f, true, false)]   // from as far as the speed when faster than 100
    [InlineData(1101f, 1000f, 150f, false, false)]
    [InlineData(950f, 1000f, 0f, true, true)]
    [InlineData(900f, 1000f, 0f, true, true)]
    public void Oncoming_trains_are_heard_before_they_reach_50_behind_the_cab(float train, float cam, float speed, bool heard, bool gone)
    {
        Assert.Equal(heard, TrackRules.IsOncomingHeard(train, cam, speed));
        Assert.Equal(gone, TrackRules.IsOncomingGone(train, cam));
    }

    [Fact]
    public void Stations_signals_and_oncoming_trains_are_the_line_pieces_without_a_pool()
    {
        var unpooled = Enumerable.Range(0, RoadPiece.Count).Where(slot => !RoadPiece.IsPooled(slot));
        Assert.Equal(new[] { 4, 5, 6, 8, 9, 10 }, unpooled);
        Assert.Equal(new[] { RoadPiece.Station1, RoadPiece.Station2, RoadPiece.Station3, RoadPiece.TrafficLight, RoadPiece.Oncoming1, RoadPiece.Oncoming2 }, unpooled);
    }
}
