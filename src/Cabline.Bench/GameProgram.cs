using Cabline.Desktop;

namespace Cabline.Bench;

/// <summary>
/// The game's own program, for the runs that start the real game as a child process: the one
/// ./cabline runs (compiled ahead, named by <see cref="Variable"/>), else the copy beside the bench's.
/// </summary>
public static class GameProgram
{
    public const string Variable = "CABLINE_GAME_DLL";

    public static string Path =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given && File.Exists(given) ? given : typeof(Startup).Assembly.Location;
}
