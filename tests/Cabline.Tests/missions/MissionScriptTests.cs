using System.Text.RegularExpressions;

namespace Cabline.Tests.Missions;

/// <summary>
/// The mission and tutorial scripts, headless, each on a fresh data folder. Scripts named
/// "NAME.K.cabline" (K = 1, 2, …) are one sequence: they run in order on the same data folder, as
/// successive launches of the game.
/// </summary>
public sealed class MissionScriptTests
{
    private static readonly string[] Folders = { Path.Combine("scripts", "missions"), Path.Combine("scripts", "tutorial") };

    private static readonly Regex Sequenced = new(@"^(?<name>.+)\.(?<k>\d+)\.cabline$");

    /// <summary>Every script or sequence, as its folder and the first file name ("migration.1.cabline" for a sequence).</summary>
    public static TheoryData<string, string> Scripts()
    {
        var data = new TheoryData<string, string>();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(GameProcess.RepoRoot, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var name in Directory.GetFiles(dir, "*.cabline").Select(Path.GetFileName).Order(StringComparer.Ordinal))
            {
                var m = Sequenced.Match(name!);
                if (!m.Success || m.Groups["k"].Value == "1") data.Add(folder, name!);
            }
        }
        return data;
    }

    /// <summary>The files of the sequence that starts with <paramref name="first"/>, in run order.</summary>
    private static List<string> Sequence(string dir, string first)
    {
        var m = Sequenced.Match(first);
        if (!m.Success) return new List<string> { first };
        string name = m.Groups["name"].Value;
        var files = new List<string>();
        for (int k = 1; File.Exists(Path.Combine(dir, $"{name}.{k}.cabline")); k++) files.Add($"{name}.{k}.cabline");
        return files;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptHoldsEveryExpectation(string folder, string script)
    {
        var dir = Path.Combine(GameProcess.RepoRoot, folder);
        using var game = new GameProcess();
        foreach (var file in Sequence(dir, script))
        {
            var r = game.RunScriptFile(Path.Combine(dir, file), "--seed", "11");
            Assert.True(r.ExitCode == 0, file + ": " + r);
        }
    }
}
