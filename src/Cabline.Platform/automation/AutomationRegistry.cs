using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>
/// The commands and paths the game adds to the script language, and what the runner needs to know
/// of the game (its classes for CLASS.FIELD paths, the store, when start-up has settled).
/// </summary>
public static class AutomationRegistry
{
    private static readonly Dictionary<string, ScriptCommand> commands = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PathResolver> paths = new(StringComparer.Ordinal);
    private static readonly List<System.Reflection.Assembly> gameAssemblies = new();

    public static IReadOnlyDictionary<string, ScriptCommand> Commands => commands;
    public static IReadOnlyDictionary<string, PathResolver> Paths => paths;
    public static IReadOnlyList<System.Reflection.Assembly> GameAssemblies => gameAssemblies;

    /// <summary>True once the game has started as a player would see it; the script starts then.</summary>
    public static Func<bool> StartupSettled { get; set; } = () => true;

    /// <summary>
    /// How far the scene's z origin has been moved along the world (a floating origin, for long
    /// distances in single precision); <c>camera.z</c> adds it, so scripts read the true place.
    /// </summary>
    public static Func<double> OriginZ { get; set; } = () => 0;

    /// <summary>Extra top-level members of a dump (events, ads, toasts, camera, ...).</summary>
    public static Dictionary<string, Func<JsonNode?>> DumpSections { get; } = new(StringComparer.Ordinal);

    /// <summary>The paths a recording checks at each of the game's checkpoints ("store.allmoney", ...).</summary>
    public static Func<IEnumerable<string>> CheckpointPaths { get; set; } = () => Array.Empty<string>();

    /// <summary>Raised at the game's checkpoints (a station stop), with what was reached; the session recorder listens.</summary>
    public static event Action<string>? CheckpointReached;

    public static void RaiseCheckpoint(string what) => CheckpointReached?.Invoke(what);

    public static void AddCommand(string name, ScriptCommand command) => commands[name] = command;

    public static void AddPath(string first, PathResolver resolver) => paths[first] = resolver;

    public static void AddGameAssembly(System.Reflection.Assembly a)
    {
        if (!gameAssemblies.Contains(a)) gameAssemblies.Add(a);
    }

    public static void Reset()
    {
        commands.Clear();
        paths.Clear();
        gameAssemblies.Clear();
        DumpSections.Clear();
        StartupSettled = () => true;
        OriginZ = () => 0;
        CheckpointPaths = () => Array.Empty<string>();
        CheckpointReached = null;
    }
}
