using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Game.Settings;

/// <summary>The script command <c>slider NAME V</c>: a click on the named slider at the point of value V, through the hit test like a mouse.</summary>
public static class SettingsAutomation
{
    public static void Register() => AutomationRegistry.AddCommand("slider", Command);

    private static IEnumerable<FrameRequest> Command(ScriptLine line, ScriptContext context)
    {
        if (line.Args.Count != 2) throw new ScriptException(line.Number, "slider takes a slider's name and a value: slider NAME V");
        var o = ObjectPaths.Require(line.Unquoted(0), line.Number);
        var slider = o.GetComponent<UiSlider>() ?? throw new ScriptException(line.Number, $"\"{line.Unquoted(0)}\" is not a slider");
        double v = ScriptRunner.Number(line.Args[1], line.Number);
        if (!double.IsFinite(v)) throw new ScriptException(line.Number, $"slider: {line.Args[1]} is not a finite value");
        var point = slider.PointOf((float)v);
        Log.Info($"slider {line.Unquoted(0)} {v}: received by {Pointer.HitTest(point)?.Name ?? "nothing"}");
        Pointer.QueueDown(point);
        yield return FrameRequest.One;
        Pointer.QueueUp(point);
        yield return FrameRequest.One;
    }
}
