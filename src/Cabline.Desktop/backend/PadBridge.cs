using Cabline.Platform;
using Microsoft.Xna.Framework.Input;
using XnaButtons = Microsoft.Xna.Framework.Input.Buttons;
using XnaGamePad = Microsoft.Xna.Framework.Input.GamePad;

namespace Cabline.Desktop.Backend;

/// <summary>
/// Hands the first gamepad to the engine once per frame: its buttons as button reports, its
/// triggers and left stick as axes. A pad plugged in or pulled out while the game runs is noticed
/// (and logged by the engine).
/// </summary>
internal sealed class PadBridge
{
    private static readonly (XnaButtons xna, PadButton button)[] Buttons =
    {
        (XnaButtons.A, PadButton.A), (XnaButtons.B, PadButton.B), (XnaButtons.X, PadButton.X), (XnaButtons.Y, PadButton.Y),
        (XnaButtons.LeftShoulder, PadButton.LB), (XnaButtons.RightShoulder, PadButton.RB),
        (XnaButtons.Start, PadButton.Start), (XnaButtons.Back, PadButton.Back),
        (XnaButtons.DPadUp, PadButton.DPadUp), (XnaButtons.DPadDown, PadButton.DPadDown),
        (XnaButtons.DPadLeft, PadButton.DPadLeft), (XnaButtons.DPadRight, PadButton.DPadRight),
    };

    private bool wasConnected;

    public void Poll()
    {
        GamePadState state;
        try { state = XnaGamePad.GetState(0); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            return;
        }
        if (state.IsConnected != wasConnected)
        {
            wasConnected = state.IsConnected;
            string name = state.IsConnected ? SafeName() : "";
            Gamepad.ReportConnected(state.IsConnected, name);
        }
        if (!state.IsConnected) return;
        foreach (var (xna, button) in Buttons)
        {
            if (state.IsButtonDown(xna)) Gamepad.ReportDown(button);
            else Gamepad.ReportUp(button);
        }
        Gamepad.ReportAxis(PadAxis.RightTrigger, state.Triggers.Right);
        Gamepad.ReportAxis(PadAxis.LeftTrigger, state.Triggers.Left);
        Gamepad.ReportAxis(PadAxis.LeftStickX, state.ThumbSticks.Left.X);
        Gamepad.ReportAxis(PadAxis.LeftStickY, state.ThumbSticks.Left.Y);
    }

    private static string SafeName()
    {
        try { return GamePad.GetCapabilities(0).DisplayName ?? "gamepad"; }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException) { return "gamepad"; }
    }

    /// <summary>The window lost its focus: nothing on the pad stays held.</summary>
    public void ReleaseAll()
    {
        foreach (var (_, button) in Buttons) Gamepad.ReportUp(button);
        foreach (var axis in Enum.GetValues<PadAxis>()) Gamepad.ReportAxis(axis, 0f);
    }
}
