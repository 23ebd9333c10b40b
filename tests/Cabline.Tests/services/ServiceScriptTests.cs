namespace Cabline.Tests.Services;

/// <summary>Ads, rewards, free money, analytics and toasts played headless through the scripts in scripts/services.</summary>
public sealed class ServiceScriptTests
{
    public static TheoryData<string> Scripts() => ScriptSequences.Names("services");

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ServiceScriptHoldsEveryExpectation(string sequence) => ScriptSequences.Run("services", sequence, seed: 5);
}
