using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Cabline.Game.Model;

/// <summary>
/// The stored text of a <see cref="Train.Prefs"/>, e.g.
/// <c>{"wagonReserve":1,"wagonCoupe":0,"wagonSV":0,"currentEngine":0,"currentStop":0,"currentBrake":0}</c>.
/// Members are written in field order without whitespace and read by exact name: a missing member
/// leaves its field at 0, any other member is ignored.
/// <para>
/// An empty text means the train has no record yet. A text that is not valid JSON, is not an
/// object, or has one of the six members holding anything but a 32-bit integer is damaged:
/// <see cref="TryFromJson(string?, out Train.Prefs?)"/> returns false and the caller logs it and falls back to the train's
/// default configuration. Check for the empty text first to tell "not written yet" from damage.
/// </para>
/// </summary>
public static class PrefsJson
{
    public static string ToJson(Train.Prefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return FlatJsonRecord.Write(w =>
        {
            w.WriteNumber("wagonReserve", prefs.wagonReserve);
            w.WriteNumber("wagonCoupe", prefs.wagonCoupe);
            w.WriteNumber("wagonSV", prefs.wagonSV);
            w.WriteNumber("currentEngine", prefs.currentEngine);
            w.WriteNumber("currentStop", prefs.currentStop);
            w.WriteNumber("currentBrake", prefs.currentBrake);
        });
    }

    /// <summary>A fresh record from stored text; <see cref="FormatException"/> when the text is empty or damaged.</summary>
    public static Train.Prefs FromJson(string text)
    {
        if (TryRead(text, out var prefs, out var problem)) return prefs;
        throw new FormatException($"not a train configuration ({problem})");
    }

    /// <summary>False (and null) when the text is empty or damaged; never throws.</summary>
    public static bool TryFromJson(string? text, [NotNullWhen(true)] out Train.Prefs? prefs) =>
        TryRead(text, out prefs, out _);

    /// <summary>Like <see cref="TryFromJson(string?, out Train.Prefs?)"/>, also saying what was wrong, for the log line.</summary>
    public static bool TryFromJson(string? text, [NotNullWhen(true)] out Train.Prefs? prefs, out string? problem) =>
        TryRead(text, out prefs, out problem);

    private static bool TryRead(string? text, [NotNullWhen(true)] out Train.Prefs? prefs, out string? problem)
    {
        var p = new Train.Prefs();
        bool ok = FlatJsonRecord.TryRead(text, (name, value) => Member(p, name, value), out problem);
        prefs = ok ? p : null;
        return ok;
    }

    private static bool Member(Train.Prefs p, string name, JsonElement value)
    {
        int v;
        switch (name)
        {
            case "wagonReserve": if (!FlatJsonRecord.TryInt(value, out v)) return false; p.wagonReserve = v; break;
            case "wagonCoupe": if (!FlatJsonRecord.TryInt(value, out v)) return false; p.wagonCoupe = v; break;
            case "wagonSV": if (!FlatJsonRecord.TryInt(value, out v)) return false; p.wagonSV = v; break;
            case "currentEngine": if (!FlatJsonRecord.TryInt(value, out v)) return false; p.currentEngine = v; break;
            case "currentStop": if (!FlatJsonRecord.TryInt(value, out v)) return false; p.currentStop = v; break;
            case "currentBrake": if (!FlatJsonRecord.TryInt(value, out v)) return false; p.currentBrake = v; break;
        }
        return true;
    }
}
