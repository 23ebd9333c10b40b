/*
 * Turns script text into ScriptLine records and resolves quoting in two stages. Parse numbers the
 * lines and has Tokenize cut each into arguments with their quotes still on; Unquote strips quotes
 * and escapes later, when a command asks for the plain text. Keeping the quotes lets SplitPath
 * tell a dot inside a name from a separator.
 */
using System.Text;

namespace Cabline.Platform.Automation;

/// <summary>Splits script text into lines and arguments.</summary>
public static class ScriptText
{
    public static List<ScriptLine> Parse(string text)
    {
        var lines = new List<ScriptLine>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            var line = raw[i].Trim();
            // Skipped lines still count in i, so numbers in messages match the script as an editor
            // shows it. A # later in a line is ordinary text.
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var tokens = Tokenize(line, i + 1);
            // tokens[0] exists because the trimmed line is not empty.
            lines.Add(new ScriptLine(i + 1, tokens[0], tokens.Skip(1).ToArray(), line));
        }
        return lines;
    }

    /// <summary>Whitespace separates arguments except inside double quotes; quotes stay in the argument.</summary>
    public static List<string> Tokenize(string line, int number)
    {
        var tokens = new List<string>();
        var cur = new StringBuilder();
        bool inQuotes = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuotes)
            {
                cur.Append(c);
                // The character after a backslash is copied unexamined, so \" does not end the
                // quotes.
                if (c == '\\' && i + 1 < line.Length) cur.Append(line[++i]);
                else if (c == '"') inQuotes = false;
            }
            else if (c == '"') { inQuotes = true; cur.Append(c); }
            else if (char.IsWhiteSpace(c))
            {
                // Runs of whitespace give no empty arguments, yet "" does count as one, since its
                // quotes are kept.
                if (cur.Length > 0) { tokens.Add(cur.ToString()); cur.Clear(); }
            }
            else cur.Append(c);
        }
        if (inQuotes) throw new ScriptException(number, "a double quote is not closed");
        if (cur.Length > 0) tokens.Add(cur.ToString());
        return tokens;
    }

    /// <summary>Resolves the quoted parts of an argument: \" a quote, \\ a backslash, \n a line break.</summary>
    public static string Unquote(string arg, int number)
    {
        if (!arg.Contains('"')) return arg;
        var sb = new StringBuilder();
        bool inQuotes = false;
        for (int i = 0; i < arg.Length; i++)
        {
            char c = arg[i];
            if (c == '"') { inQuotes = !inQuotes; continue; }
            // Outside quotes a backslash is an ordinary character.
            if (inQuotes && c == '\\' && i + 1 < arg.Length)
            {
                char n = arg[++i];
                sb.Append(n switch
                {
                    'n' => '\n',
                    '"' => '"',
                    '\\' => '\\',
                    _ => throw new ScriptException(number, $"unknown escape \\{n}"),
                });
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Splits a path at dots outside double quotes; each segment unquoted.</summary>
    public static List<string> SplitPath(string path, int number)
    {
        // For example, a."b.c".d gives a, b.c and d.
        var parts = new List<string>();
        var cur = new StringBuilder();
        bool inQuotes = false;
        foreach (char c in path)
        {
            if (c == '"') { inQuotes = !inQuotes; cur.Append(c); }
            else if (c == '.' && !inQuotes) { parts.Add(Unquote(cur.ToString(), number)); cur.Clear(); }
            else cur.Append(c);
        }
        parts.Add(Unquote(cur.ToString(), number));
        // Refuses "a..b", a leading or trailing dot and an empty path.
        if (parts.Any(p => p.Length == 0)) throw new ScriptException(number, $"bad path \"{path}\"");
        return parts;
    }
}
