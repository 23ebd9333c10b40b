using System.Text.Json.Nodes;

namespace Cabline.Game.I18n;

/// <summary>
/// Finds Chinese, Japanese and Korean characters in texts: the CJK symbols, kana and ideographs
/// (U+3000–U+9FFF) and the full-width forms (U+FF00–U+FFEF), which an English screen must not show.
/// </summary>
public static class CjkText
{
    public static bool IsCjk(char c) => c is >= '\u3000' and <= '\u9FFF' or >= '\uFF00' and <= '\uFFEF';

    public static bool HasCjk(string? text) => text != null && text.Any(IsCjk);

    /// <summary>The entries of a <c>labels</c> object (path → text) whose text holds a CJK character, in order.</summary>
    public static List<KeyValuePair<string, string>> Find(JsonObject labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var found = new List<KeyValuePair<string, string>>();
        foreach (var (path, value) in labels)
        {
            string text = value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value?.ToJsonString() ?? "";
            if (HasCjk(text)) found.Add(new(path, text));
        }
        return found;
    }

    /// <summary>The found entries as one line, "path: text; …", or "" when there are none.</summary>
    public static string Describe(IEnumerable<KeyValuePair<string, string>> found) =>
        string.Join("; ", found.Select(e => e.Key + ": " + e.Value.Replace("\n", "\\n")));
}
