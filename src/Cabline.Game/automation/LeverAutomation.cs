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
