namespace Cabline.Platform.Automation;

/// <summary>One command line of a script: its number, its command and its arguments as written.</summary>
public sealed record ScriptLine(int Number, string Command, IReadOnlyList<string> Args, string Text)
{
    /// <summary>The argument unquoted (quotes and escapes resolved).</summary>
    public string Unquoted(int i) => ScriptText.Unquote(Args[i], Number);

    public string RestUnquoted(int from) => string.Join(" ", Args.Skip(from).Select((_, k) => Unquoted(from + k)));
}
