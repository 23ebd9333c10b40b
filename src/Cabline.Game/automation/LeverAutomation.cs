using System.Text.Json.Nodes;
using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Game.Automation;

/// <summary>The script's hold on the speed lever of the cab being driven.</summary>
public static class LeverAutomation
{
    /// <summary>Gives the lever of the cab being driven, or none outside a run.</summary>
    public static Func<UiSlider?> Lever { get; set; } = () => null;

    private static UiSlider? held;

    public static void Register()
    {
        AutomationRegistry.AddCommand("lever", Command);
        AutomationRegistry.AddPath("lever", HandPath);
        SessionRecorder.DragLine = RecordedDrag;
        SessionRecorder.DragReleaseLine = "lever release";
    }

    /// <summary>A recorded drag of the lever of the cab being driven: the lever command that puts it where the point does.</summary>
    private static string? RecordedDrag(SceneObject? target, System.Numerics.Vector2 p)
    {
        if (target == null || Lever() is not { } lever || !ReferenceEquals(Pointer.HandlerFor(target), lever)) return null;
        return "lever " + ValueReaching(lever, p).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The value whose handle point the lever reads back as the value at <paramref name="p"/>: the
    /// replayed drag then leaves the lever exactly where the recorded one did.
    /// </summary>
    private static float ValueReaching(UiSlider lever, System.Numerics.Vector2 p)
    {
        float target = lever.ValueAt(p);
        float up = target, down = target;
        for (int i = 0; i < 16; i++)
        {
            if (lever.ValueAt(lever.PointOf(up)) == target) return up;
            if (lever.ValueAt(lever.PointOf(down)) == target) return down;
            up = MathF.BitIncrement(up);
            down = MathF.BitDecrement(down);
        }
        return target;
    }

    /// <summary>lever.hand: what holds the speed lever of the cab being driven ("none" outside a run).</summary>
    private static JsonNode? HandPath(IReadOnlyList<string> seg, int line)
    {
        if (seg.Count != 1 || seg[0] != "hand") throw new ScriptException(line, $"unknown lever path lever.{string.Join(".", seg)} (lever.hand)");
        return JsonValue.Create((Lever()?.Holder ?? InputDevice.None).ToString().ToLowerInvariant());
    }

    private static IEnumerable<FrameRequest> Command(ScriptLine line, ScriptContext context)
    {
        if (line.Args.Count != 1) throw new ScriptException(line.Number, "lever takes a value or \"release\"");
        if (line.Args[0] == "release")
        {
            if (held != null) Pointer.QueueUpOn(held.Owner);
            held = null;
            yield return FrameRequest.One;
            yield break;
        }
        float v = (float)ScriptRunner.Number(line.Args[0], line.Number);
        var lever = Lever() ?? throw new ScriptException(line.Number, "no speed lever: no run is under way");
        if (held != lever)
        {
            // Take hold at the handle, where a player's finger would.
            Pointer.QueueDownOn(lever.Owner, lever.PointOf(lever.Value));
            held = lever;
        }
        Pointer.QueueMove(lever.PointOf(v));
        yield return FrameRequest.One;
    }

    public static void Reset()
    {
        held = null;
        Lever = () => null;
    }
}
