/*
 * Evaluates the comparison a script makes between a path's value and an expected value. Holds
 * picks the test by operator: equality goes through AreEqual, ordering through Compare, and
 * containment through Contains, which reuses AreEqual for array items and AsText for text. Null or
 * mismatched kinds give a plain true or false, while an operator outside the list throws a
 * ScriptException carrying the script line.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Cabline.Platform.Automation;

/// <summary>A comparison of a path's value with a script value.</summary>
public static class Check
{
    public static readonly string[] Operators = { "==", "!=", "<", "<=", ">", ">=", "contains", "!contains", "matches" };

    public static void ValidateOperator(string op, int line)
    {
        if (!Operators.Contains(op)) throw new ScriptException(line, $"unknown operator {op} (one of {string.Join(" ", Operators)})");
    }

    public static bool Holds(JsonNode? actual, string op, JsonNode? expected, int line) => op switch
    {
        "==" => AreEqual(actual, expected),
        "!=" => !AreEqual(actual, expected),
        "<" or "<=" or ">" or ">=" => Compare(actual, op, expected),
        "contains" => Contains(actual, expected),
        "!contains" => !Contains(actual, expected),
        "matches" => actual is JsonValue v && expected is JsonValue p && Regex.IsMatch(AsText(v), AsText(p)),
        _ => throw new ScriptException(line, $"unknown operator {op}"),
    };

    public static bool AreEqual(JsonNode? a, JsonNode? b)
    {
        if (a == null || b == null) return a == null && b == null;
        // Numbers match within a tolerance scaled by b and never below 1e-9: for b = 1,000,000 a
        // gap of up to 0.001 passes.
        if (ValueJson.TryNumber(a, out var x) && ValueJson.TryNumber(b, out var y)) return Math.Abs(x - y) <= 1e-9 * Math.Max(1, Math.Abs(y));
        return JsonNode.DeepEquals(a, b);
    }

    private static bool Compare(JsonNode? a, string op, JsonNode? b)
    {
        // A side that is not a number makes all four ordering operators false, so a failed < does
        // not imply >=.
        if (!ValueJson.TryNumber(a, out var x) || !ValueJson.TryNumber(b, out var y)) return false;
        return op switch { "<" => x < y, "<=" => x <= y, ">" => x > y, _ => x >= y };
    }

    private static bool Contains(JsonNode? actual, JsonNode? expected) => actual switch
    {
        JsonArray arr => arr.Any(item => AreEqual(item, expected)),
        JsonValue v when expected is JsonValue e => AsText(v).Contains(AsText(e), StringComparison.Ordinal),
        _ => false,
    };

    private static string AsText(JsonValue v) => v.TryGetValue<string>(out var s) ? s : v.ToJsonString();
}
