using System.Text.Json;

namespace Cabline.Platform;

/// <summary>The kind of value a setting takes, fixed by its value in the shipped defaults.</summary>
internal enum SettingKind
{
    Text,
    WholeNumber,
    Number,
    Flag,
}

internal static class SettingKinds
{
    /// <summary>
    /// The kind a default value declares: a number written without a fraction or exponent is a whole
    /// number (1280), one with a fraction (0.8, 1.0) is any number.
    /// </summary>
    public static SettingKind? Of(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String: return SettingKind.Text;
            case JsonValueKind.True or JsonValueKind.False: return SettingKind.Flag;
            case JsonValueKind.Number:
                string raw = value.GetRawText();
                bool whole = raw.IndexOfAny(new[] { '.', 'e', 'E' }) < 0 && value.TryGetInt32(out _);
                return whole ? SettingKind.WholeNumber : SettingKind.Number;
            default: return null;
        }
    }

    /// <summary>Reads <paramref name="value"/> as <paramref name="kind"/>: string, int, double or bool; false if it is not one.</summary>
    public static bool TryRead(JsonElement value, SettingKind kind, out object result)
    {
        result = kind switch
        {
            SettingKind.Text when value.ValueKind == JsonValueKind.String => value.GetString()!,
            SettingKind.WholeNumber when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) => i,
            SettingKind.Number when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d) => d,
            SettingKind.Flag when value.ValueKind is JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
            _ => null!,
        };
        return result != null;
    }

    /// <summary>Converts a value the game passes to <see cref="GameSettings.Set"/>; false if it does not fit the kind.</summary>
    public static bool TryConvert(object value, SettingKind kind, out object result)
    {
        result = (kind, value) switch
        {
            (SettingKind.Text, string s) => s,
            (SettingKind.WholeNumber, int i) => i,
            (SettingKind.WholeNumber, long l) when l is >= int.MinValue and <= int.MaxValue => (int)l,
            (SettingKind.Number, double d) when double.IsFinite(d) => d,
            (SettingKind.Number, float f) when float.IsFinite(f) => (double)f,
            (SettingKind.Number, int i) => (double)i,
            (SettingKind.Number, long l) => (double)l,
            (SettingKind.Flag, bool b) => b,
            _ => null!,
        };
        return result != null;
    }

    public static string Describe(SettingKind kind) => kind switch
    {
        SettingKind.Text => "text in quotes",
        SettingKind.WholeNumber => "a whole number",
        SettingKind.Number => "a number",
        _ => "true or false",
    };

    /// <summary>What a value is, in words, without the value itself (safe for secrets).</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number when Of(value) == SettingKind.WholeNumber => "a whole number",
        JsonValueKind.Number when value.GetRawText().IndexOfAny(new[] { '.', 'e', 'E' }) >= 0 => "a number with a fraction",
        JsonValueKind.Number => "a number too large",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
