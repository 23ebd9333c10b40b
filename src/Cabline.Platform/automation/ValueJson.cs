/*
 * Turns live game values into JSON trees and script tokens into the same kind of tree, so both
 * sides can be handled as JsonNode. From walks a value recursively, passing depth + 1 for whatever
 * it contains, and falls back to reflection for types the switch doesn't name. ParseLiteral builds
 * a node from one token, Print renders a node as text, and TryNumber reads a number back out. The
 * class keeps no state, and a JSON null is a C# null throughout.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cabline.Platform.Automation;

/// <summary>
/// Game values as JSON for the automation: enumerations by member name, lists as arrays, records
/// as objects of their fields, scene objects, components, pictures and sounds by name, colours as RRGGBBAA.
/// </summary>
public static class ValueJson
{
    /// <summary>
    /// Containers at depth 0 to 5 are filled and those at depth 6 come out empty, which also ends
    /// the recursion when objects refer back to each other.
    /// </summary>
    private const int MaxDepth = 6;

    public static JsonNode? From(object? value, int depth = 0)
    {
        switch (value)
        {
            case null: return null;
            // A JsonNode can have only one parent, so a copy is needed before the caller can
            // attach it to another tree.
            case JsonNode n: return n.DeepClone();
            // Must stay ahead of the IEnumerable case, since a string is also a sequence of
            // characters.
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case Enum e: return JsonValue.Create(e.ToString());
            case int or long or short or byte or sbyte or uint or ushort or ulong: return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            // Rounding hides the noise of widening: 0.1f becomes 0.10000000149 as a double and is
            // written as 0.1.
            case float f: return JsonValue.Create(Math.Round((double)f, 6));
            case double d: return JsonValue.Create(d);
            case decimal m: return JsonValue.Create(m);
            case SceneObject o: return JsonValue.Create(o.IsDestroyed ? null : o.Name);
            case Component c: return JsonValue.Create(c.Owner?.Name);
            case Sprite sp: return JsonValue.Create(sp.Name);
            case SoundClip sc: return JsonValue.Create(sc.Name);
            case Texture t: return JsonValue.Create(t.Name);
            case Color col: return JsonValue.Create(col.ToRgbaHex());
            case Color32 c32: return JsonValue.Create(c32.ToColor().ToRgbaHex());
            case Vector3 v: return new JsonObject { ["x"] = Math.Round(v.X, 4), ["y"] = Math.Round(v.Y, 4), ["z"] = Math.Round(v.Z, 4) };
            case Vector2 v2: return new JsonObject { ["x"] = Math.Round(v2.X, 4), ["y"] = Math.Round(v2.Y, 4) };
            case Delegate: return JsonValue.Create(value.GetType().Name);
            // Tested before IEnumerable, which a dictionary also implements and which would give
            // an array of pairs.
            case IDictionary dict:
            {
                var obj = new JsonObject();
                if (depth >= MaxDepth) return obj;
                foreach (DictionaryEntry kv in dict) obj[Convert.ToString(kv.Key, CultureInfo.InvariantCulture) ?? ""] = From(kv.Value, depth + 1);
                return obj;
            }
            case IEnumerable list:
            {
                var arr = new JsonArray();
                if (depth >= MaxDepth) return arr;
                foreach (var item in list) arr.Add(From(item, depth + 1));
                return arr;
            }
        }
        var type = value.GetType();
        // Primitives not matched above, such as char, become text.
        if (type.IsPrimitive) return JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture));
        var record = new JsonObject();
        if (depth >= MaxDepth) return record;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        foreach (var f in fields)
            record[f.Name] = From(f.GetValue(value), depth + 1);
        // Value types without public fields (bounds, rectangles) show their readable properties.
        if (fields.Length == 0 && type.IsValueType)
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.GetIndexParameters().Length == 0))
                record[p.Name] = From(p.GetValue(value), depth + 1);
        return record;
    }

    /// <summary>A script value: a number, true, false, null or a text in double quotes.</summary>
    public static JsonNode? ParseLiteral(string token, int line)
    {
        // The quote decides first, so "true" in quotes stays text.
        if (token.StartsWith('"')) return JsonValue.Create(ScriptText.Unquote(token, line));
        switch (token)
        {
            case "true": return JsonValue.Create(true);
            case "false": return JsonValue.Create(false);
            case "null": return null;
        }
        // Accepts 1.5 and 1e3 whatever the system's culture, but not 1,000.
        if (double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return JsonValue.Create(d);
        throw new ScriptException(line, $"bad value {token} (a number, true, false, null or a text in double quotes)");
    }

    public static string Print(JsonNode? node) => node?.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) ?? "null";

    public static bool TryNumber(JsonNode? n, out double d)
    {
        // Numeric text such as "5" in quotes is refused, leaving d at 0.
        d = 0;
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
            return double.TryParse(v.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d);
        return false;
    }
}
