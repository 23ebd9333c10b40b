namespace Cabline.Tests.E2E;

/// <summary>The names of controls that the automation contract promises.</summary>
public sealed class ContractTests
{
    [Fact]
    public void EveryControlTheContractNamesExists()
    {
        using var game = new GameProcess();
        var r = game.RunScriptFile(Path.Combine(GameProcess.RepoRoot, "scripts", "contract-controls.cabline"));
        Assert.True(r.ExitCode == 0, r.ToString());
    }
}
