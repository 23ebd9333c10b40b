using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>A value written as a script value that <see cref="ValueJson.ParseLiteral"/> reads back equal.</summary>
public static class ScriptLiteral
{
    /// <summary>null, true, false, a number, or a text in double quotes; lists and records as their JSON text.</summary>
    public static string Of(JsonNode? value)
    {
        if (value is not JsonValue v) return value == null ? "null" : Text(ValueJson.Print(value));
        switch (v.GetValueKind())
        {
            case JsonValueKind.String: return Text(v.GetValue<string>());
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Number:
                return ValueJson.TryNumber(v, out var d) ? d.ToString("R", CultureInfo.InvariantCulture) : v.ToJsonString();
            default: return "null";
        }
    }

    /// <summary>A text in double quotes: a quote, a backslash and a line break escaped as scripts write them.</summary>
    public static string Text(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (char c in s)
        {
            sb.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                _ => c.ToString(),
            });
        }
        return sb.Append('"').ToString();
    }
}
