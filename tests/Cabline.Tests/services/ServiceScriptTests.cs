namespace Cabline.Tests.Services;

/// <summary>
/// Ads, rewards, free money, analytics and toasts played headless through the scripts in
/// scripts/services. A script named NAME.N.cabline is step N of a sequence run in order on one data
/// folder (later launches of the same install); every other script runs alone on a fresh one.
/// </summary>
public sealed class ServiceScriptTests
{
    private static string Folder => Path.Combine(GameProcess.RepoRoot, "scripts", "services");

    private static SortedDictionary<string, List<string>> Sequences()
    {
        var sequences = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(Folder, "*.cabline").Order(StringComparer.Ordinal))
        {
            string file = Path.GetFileName(path);
            string stem = file[..^".cabline".Length];
            int dot = stem.LastIndexOf('.');
            string name = dot > 0 && int.TryParse(stem[(dot + 1)..], out _) ? stem[..dot] : stem;
            if (!sequences.TryGetValue(name, out var steps)) sequences[name] = steps = new List<string>();
            steps.Add(file);
        }
        return sequences;
    }

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var name in Sequences().Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ServiceScriptHoldsEveryExpectation(string sequence)
    {
        var steps = Sequences()[sequence];
        var numbered = steps.Where(f => f != sequence + ".cabline").ToList();
        for (int i = 0; i < numbered.Count; i++) Assert.Equal($"{sequence}.{i + 1}.cabline", numbered[i]);

        using var game = new GameProcess();
        foreach (var file in steps)
        {
            var r = game.RunScriptFile(Path.Combine(Folder, file), "--seed", "5");
            Assert.True(r.ExitCode == 0, file + ": " + r);
        }
    }
}
