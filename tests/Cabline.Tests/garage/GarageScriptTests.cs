namespace Cabline.Tests.Garage;

/// <summary>The garage played headless through the scripts (and sequences) in scripts/garage.</summary>
public sealed class GarageScriptTests
{
    public static TheoryData<string> Scripts() => ScriptSequences.Names("garage");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void GarageScriptHoldsEveryExpectation(string sequence) => ScriptSequences.Run("garage", sequence, seed: 7);
}
