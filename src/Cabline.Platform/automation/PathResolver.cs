using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>A path resolver added by the game: the value for the path's segments after its first.</summary>
public delegate JsonNode? PathResolver(IReadOnlyList<string> segments, int line);
