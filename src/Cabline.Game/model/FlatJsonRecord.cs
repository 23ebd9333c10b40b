using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Cabline.Game.Model;

/// <summary>
/// Reading and writing the small flat JSON objects the game keeps in the settings store: members
/// written in a fixed order with no whitespace, read back by exact (case-sensitive) member name.
/// </summary>
internal static class FlatJsonRecord
{
    /// <summary>Writes one compact object; <paramref name="members"/> adds the members in field order.</summary>
    public static string Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Parses <paramref name="text"/> as one JSON object and hands each member to
    /// <paramref name="member"/>, which returns false when a known member has the wrong kind.
    /// False for empty text, text that is not JSON, a value that is not an object, or a refused member.
    /// </summary>
    public static bool TryRead(string? text, Func<string, JsonElement, bool> member, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(text))
        {
            problem = "empty text";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"a JSON {doc.RootElement.ValueKind} instead of an object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!member(p.Name, p.Value))
                {
                    problem = $"member \"{p.Name}\" holds {Describe(p.Value)}";
                    return false;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>A JSON number that fits a signed 32-bit integer (no fraction, no exponent overflow).</summary>
    public static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public static bool TryBool(JsonElement e, out bool value)
    {
        value = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private static string Describe(JsonElement e)
    {
        var raw = e.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        return $"{e.ValueKind.ToString().ToLowerInvariant()} {raw}";
    }
}
