using Cabline.Desktop.Bench;

namespace Cabline.Tests.Robustness;

public sealed class CrashTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cabline-crash-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_drive_killed_five_times_leaves_a_clean_store_and_a_game_that_starts()
    {
        var log = new StringWriter();
        var r = CrashBench.Execute(5, 7, dir, log);
        Assert.True(r.Passed, log.ToString());
        Assert.Equal(5, r.Kills.Count);
        // The kills must land while the drive is writing, not all before the first fare.
        Assert.True(r.Kills[^1].StoredMoney > 3000, log.ToString());
    }
}
