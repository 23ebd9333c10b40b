using Cabline.Desktop;

namespace Cabline.Bench;

/// <summary>The game's own program beside the bench's, for the runs that start the real game as a child process.</summary>
public static class GameProgram
{
    public static string Path => typeof(Startup).Assembly.Location;
}
