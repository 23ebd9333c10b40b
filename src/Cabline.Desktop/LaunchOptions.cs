using System.Globalization;

namespace Cabline.Desktop;

/// <summary>The command line of the game.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public string? ScriptPath { get; init; }
    public int? Seed { get; init; }
    public string? DeviceLanguage { get; init; }
    public bool Verbose { get; init; }

    /// <summary>A file the session is written to as a script that replays it.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A developer option: the scene the loading scene leads to instead of the game scene.</summary>
    public string? Scene { get; init; }

    public const string Usage =
        "usage: cabline [--headless] [--data-dir DIR] [--script FILE|-] [--seed N] [--device-language NAME] [--verbose] [--scene NAME] [--record FILE]\n" +
        "       cabline bench [render|drive|...] [--json]";

    /// <summary>
    /// The check of <c>--scene</c>, made once the game has registered its scenes: an unknown name is a
    /// bad option (exit status 2 with this message), not a failure of the game.
    /// </summary>
    public void CheckScene(Func<string, bool> isRegistered)
    {
        if (Scene != null && !isRegistered(Scene)) throw new BadLaunchOptionException($"--scene: there is no scene named \"{Scene}\"");
    }

    /// <summary>Parses the arguments; a bad one gives an error text instead.</summary>
    public static (LaunchOptions? options, string? error) Parse(string[] args)
    {
        if (args.Length > 0 && args[0] == "bench") return (null, "the benchmarks are a program of their own: ./cabline bench [render|drive|...] [--json]");
        var o = new LaunchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--data-dir":
                    o = o with { DataDir = Next() ?? "" };
                    if (o.DataDir!.Length == 0) return (null, "--data-dir needs a folder");
                    break;
                case "--script":
                    o = o with { ScriptPath = Next() ?? "" };
                    if (o.ScriptPath!.Length == 0) return (null, "--script needs a file or -");
                    break;
                case "--seed":
                    var s = Next();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return (null, $"--seed needs a whole number, got {s ?? "nothing"}");
                    o = o with { Seed = seed };
                    break;
                case "--device-language":
                    o = o with { DeviceLanguage = Next() ?? "" };
                    if (o.DeviceLanguage!.Length == 0) return (null, "--device-language needs a name");
                    break;
                case "--record":
                    o = o with { RecordPath = Next() ?? "" };
                    if (o.RecordPath!.Length == 0) return (null, "--record needs a file");
                    break;
                case "--scene":
                    o = o with { Scene = Next() ?? "" };
                    if (o.Scene!.Length == 0) return (null, "--scene needs a scene name");
                    break;
                case "-h" or "--help": return (null, Usage);
                default: return (null, $"unknown argument {a}\n{Usage}");
            }
        }
        return (o, null);
    }
}

/// <summary>An option the launch cannot use, found only once the game is set up (exit status 2, its message on one line).</summary>
public sealed class BadLaunchOptionException(string message) : Exception(message);
