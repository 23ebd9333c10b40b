using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Cabline.Game.Model;

/// <summary>
/// The stored text of a <see cref="MissionRecord"/>: <c>{"completed":false,"value":0,"tempvalue":-1}</c>.
/// Written in field order without whitespace, read by exact member name into a new record, so a
/// missing member keeps the new record's value (false, 0, -1) and other members are ignored.
/// <para>
/// An empty text means no record. Text that is not a JSON object, or whose known members hold the
/// wrong kind (a non-boolean "completed", a non-integer "value"/"tempvalue"), is damaged:
/// <see cref="TryFromJson(string?, out MissionRecord?)"/> returns false and the caller logs it and starts a new record.
/// </para>
/// </summary>
public static class MissionJson
{
    public static string ToJson(MissionRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return FlatJsonRecord.Write(w =>
        {
            w.WriteBoolean("completed", record.completed);
            w.WriteNumber("value", record.value);
            w.WriteNumber("tempvalue", record.tempvalue);
        });
    }

    /// <summary>A record from stored text; <see cref="FormatException"/> when the text is empty or damaged.</summary>
    public static MissionRecord FromJson(string text)
    {
        if (TryRead(text, out var record, out var problem)) return record;
        throw new FormatException($"not a mission record ({problem})");
    }

    /// <summary>False (and null) when the text is empty or damaged; never throws.</summary>
    public static bool TryFromJson(string? text, [NotNullWhen(true)] out MissionRecord? record) =>
        TryRead(text, out record, out _);

    /// <summary>Like <see cref="TryFromJson(string?, out MissionRecord?)"/>, also saying what was wrong, for the log line.</summary>
    public static bool TryFromJson(string? text, [NotNullWhen(true)] out MissionRecord? record, out string? problem) =>
        TryRead(text, out record, out problem);

    private static bool TryRead(string? text, [NotNullWhen(true)] out MissionRecord? record, out string? problem)
    {
        var r = new MissionRecord();
        bool ok = FlatJsonRecord.TryRead(text, (name, value) => Member(r, name, value), out problem);
        record = ok ? r : null;
        return ok;
    }

    private static bool Member(MissionRecord r, string name, JsonElement value)
    {
        switch (name)
        {
            case "completed":
                if (!FlatJsonRecord.TryBool(value, out var done)) return false;
                r.completed = done;
                break;
            case "value":
                if (!FlatJsonRecord.TryInt(value, out var v)) return false;
                r.value = v;
                break;
            case "tempvalue":
                if (!FlatJsonRecord.TryInt(value, out var t)) return false;
                r.tempvalue = t;
                break;
        }
        return true;
    }
}
