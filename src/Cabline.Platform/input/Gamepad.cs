namespace Cabline.Platform;

/// <summary>The gamepad's buttons the game reads (an Xbox-style layout).</summary>
public enum PadButton { A, B, X, Y, LB, RB, Start, Back, DPadUp, DPadDown, DPadLeft, DPadRight }

/// <summary>The gamepad's axes: triggers 0 … 1, stick −1 … 1 (up and right positive).</summary>
public enum PadAxis { RightTrigger, LeftTrigger, LeftStickX, LeftStickY }

/// <summary>
/// Gamepad state per frame, like <see cref="Keyboard"/>: the backend (or a script) reports buttons
/// and axes before the frame is stepped; the game reads held buttons, their edges and the axes.
/// </summary>
public static class Gamepad
{
    private static readonly ButtonEdges<PadButton> buttons = new();
    private static readonly float[] axes = new float[Enum.GetValues<PadAxis>().Length];
    private static readonly float[] axesNext = new float[Enum.GetValues<PadAxis>().Length];

    /// <summary>Whether a pad is plugged in (the backend's report; scripts count as one).</summary>
    public static bool Connected { get; private set; }

    public static void ReportConnected(bool connected, string name)
    {
        if (connected == Connected) return;
        Connected = connected;
        Log.Info(connected ? $"Gamepad connected: {name}" : "Gamepad disconnected");
        if (!connected)
        {
            foreach (var b in buttons.Held.ToArray()) ReportUp(b);
            Array.Clear(axesNext);
        }
    }

    public static void ReportDown(PadButton b)
    {
        if (!buttons.IsHeld(b)) Automation.SessionRecorder.Button("pad", b.ToString(), down: true);
        buttons.ReportDown(b);
    }

    public static void ReportUp(PadButton b)
    {
        if (buttons.IsHeld(b)) Automation.SessionRecorder.Button("pad", b.ToString(), down: false);
        buttons.ReportUp(b);
    }

    /// <summary>An axis from the next frame on, clamped to its range.</summary>
    public static void ReportAxis(PadAxis a, float v)
    {
        float clamped = a is PadAxis.RightTrigger or PadAxis.LeftTrigger ? Math.Clamp(v, 0f, 1f) : Math.Clamp(v, -1f, 1f);
        if (clamped != axesNext[(int)a])
            Automation.SessionRecorder.Line($"padaxis {a} {clamped.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}");
        axesNext[(int)a] = clamped;
    }

    public static bool IsHeld(PadButton b) => buttons.IsHeld(b);

    public static bool WentDown(PadButton b) => buttons.WentDown(b);

    public static bool WasReleased(PadButton b) => buttons.WasReleased(b);

    public static float Axis(PadAxis a) => axes[(int)a];

    /// <summary>Makes the reports since the last frame the state of this frame.</summary>
    internal static void BeginFrame()
    {
        buttons.BeginFrame();
        Array.Copy(axesNext, axes, axes.Length);
    }

    /// <summary>The name of a button or axis as scripts and settings write it, or null.</summary>
    public static PadButton? ParseButton(string name) => IsName(name) && Enum.TryParse<PadButton>(name.Trim(), ignoreCase: true, out var b) ? b : null;

    public static PadAxis? ParseAxis(string name) => IsName(name) && Enum.TryParse<PadAxis>(name.Trim(), ignoreCase: true, out var a) ? a : null;

    // Enum parsing also takes numbers: only names count.
    private static bool IsName(string name) => name.Trim() is { Length: > 0 } n && char.IsAsciiLetter(n[0]);

    public static void Reset()
    {
        buttons.Reset();
        Array.Clear(axes);
        Array.Clear(axesNext);
        Connected = false;
    }
}
