namespace Cabline.Tests;

/// <summary>
/// The automation scripts of one folder under scripts/, run headless. A script named NAME.N.cabline
/// is step N of a sequence run in order on one data folder (later launches of the same install);
/// every other script runs alone on a fresh one.
/// </summary>
public static class ScriptSequences
{
    public static string Folder(string name) => Path.Combine(GameProcess.RepoRoot, "scripts", name);

    /// <summary>The sequences by name, each with its scripts in order.</summary>
    public static SortedDictionary<string, List<string>> In(string folder)
    {
        var sequences = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(Folder(folder), "*.cabline").Order(StringComparer.Ordinal))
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

    public static TheoryData<string> Names(string folder)
    {
        var data = new TheoryData<string>();
        foreach (var name in In(folder).Keys) data.Add(name);
        return data;
    }

    /// <summary>Runs one sequence; every step must hold all its expectations.</summary>
    public static void Run(string folder, string sequence, int seed)
    {
        var steps = In(folder)[sequence];
        // Steps are numbered from 1, in order; anything else is a misnamed file, not a sequence.
        var numbered = steps.Where(f => f != sequence + ".cabline").ToList();
        for (int i = 0; i < numbered.Count; i++) Assert.Equal($"{sequence}.{i + 1}.cabline", numbered[i]);

        using var game = new GameProcess();
        foreach (var file in steps)
        {
            var r = game.RunScriptFile(Path.Combine(Folder(folder), file), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(r.ExitCode == 0, file + ": " + r);
        }
    }
}
