namespace Cabline.Platform.Automation;

/// <summary>A script error: bad syntax, an unknown command, a bad number or a missing object (exit status 2).</summary>
public sealed class ScriptException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
