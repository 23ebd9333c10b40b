using Cabline.Bench;

namespace Cabline.Desktop.Tests.Robustness;

[Collection("Global state")]
public sealed class SoakTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-soak-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_short_soak_stops_at_stations_earns_money_and_keeps_the_heap_flat()
    {
        var r = SoakPlayer.Drive(0.3, dir);
        var table = string.Join("\n", r.Rows.Select(x => x.ToString()).Concat(r.Stalls));
        Assert.Equal(3, r.Rows.Count);
        var last = r.Rows[^1];
        Assert.True(last.Stations > 0, table);
        Assert.True(last.Money > 3000, table);
        // A station about every 40 s of game time: the player neither stalls nor skips them.
        Assert.True(last.Stations >= 20, table);
        Assert.True(r.KeptDriving, table);
        Assert.True(r.Flat, table);
        // Nothing piles up with the stations driven: the line in view and the two building chains.
        Assert.All(r.Rows, x => Assert.True(x.Tasks <= 4, table));
        Assert.InRange(last.SceneObjects - r.Rows[0].SceneObjects, -8, 8);
    }
}
