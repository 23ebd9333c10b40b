using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Cabline.Tests;

/// <summary>Runs the real game as a child process (headless), the way the automation contract describes.</summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>
    /// The built game: where its own build put it when the test project names that place (the tests
    /// that do not reference the game's program), else beside the tests.
    /// </summary>
    public static string GameDll =>
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameDll")?.Value
        ?? Path.Combine(AppContext.BaseDirectory, "Cabline.dll");

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "cabline"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public string DataDir { get; }

    public GameProcess()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "cabline-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(DataDir);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";
    }

    public static ProcessStartInfo StartInfo(params string[] args) => StartInfoFor(GameDll, args);

    /// <summary>Starts <paramref name="program"/> (the game or another program built beside it) the way the game is started.</summary>
    public static ProcessStartInfo StartInfoFor(string program, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keep the user's own settings file out of test runs.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "cabline-test-config");
        return psi;
    }

    /// <summary>Runs a headless script given as text on this data folder.</summary>
    public Result RunScript(string script, params string[] extraArgs)
    {
        var args = new List<string> { "--headless", "--data-dir", DataDir, "--script", "-" };
        args.AddRange(extraArgs);
        return Run(args.ToArray(), script);
    }

    public Result RunScriptFile(string path, params string[] extraArgs)
    {
        var args = new List<string> { "--headless", "--data-dir", DataDir, "--script", path };
        args.AddRange(extraArgs);
        return Run(args.ToArray(), "");
    }

    /// <summary>The file names of the scripts in scripts/<paramref name="folder"/>, in name order.</summary>
    public static TheoryData<string> ScriptNames(string folder)
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(RepoRoot, "scripts", folder), "*.cabline").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>
    /// Runs a script on a fresh data folder; it must succeed. Returns the JSON printed after each
    /// "echo tag NAME" line, by NAME.
    /// </summary>
    public static Dictionary<string, JsonNode?> TaggedValues(string script, params string[] args)
    {
        using var game = new GameProcess();
        var r = game.RunScript(script, args);
        Assert.True(r.ExitCode == 0, r.ToString());
        var lines = r.Stdout.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var values = new Dictionary<string, JsonNode?>();
        for (int i = 0; i + 1 < lines.Length; i++)
            if (lines[i].StartsWith("tag ", StringComparison.Ordinal)) values[lines[i][4..]] = JsonNode.Parse(lines[i + 1]);
        return values;
    }

    public static Result Run(string[] args, string stdin, int timeoutSeconds = 180)
    {
        using var p = Process.Start(StartInfo(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardInput.Write(stdin);
        p.StandardInput.Close();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
