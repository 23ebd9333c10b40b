using Cabline.Platform;
using Cabline.Platform.Automation;

namespace Cabline.Game.Drive;

/// <summary>
/// The script command <c>windowfocus lost|back</c>: the window loses or regains the keyboard focus,
/// as the backend reports it, so that runs without a window can check what a lost focus does.
/// </summary>
public static class FocusAutomation
{
    public static void Register() => AutomationRegistry.AddCommand("windowfocus", Command);

    private static IEnumerable<FrameRequest> Command(ScriptLine line, ScriptContext context)
    {
        if (line.Args.Count != 1 || line.Args[0] is not ("lost" or "back"))
            throw new ScriptException(line.Number, "windowfocus takes lost or back");
        Application.SetFocus(line.Args[0] == "back");
        return Array.Empty<FrameRequest>();
    }
}
