using System.Numerics;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// The blade animation: from its resting angle the blade sweeps over the glass and back, easing at
/// both ends. One cycle ends at rest, so a blade whose looping is switched off parks itself.
/// </summary>
public static class WiperSweep
{
    public const float CycleSeconds = 1.2f;

    /// <summary>A clip turning its object about z from <paramref name="restDegrees"/> to <paramref name="sweptDegrees"/> and back.</summary>
    public static AnimationClip Create(float restDegrees, float sweptDegrees, float seconds = CycleSeconds) =>
        new("wiper_sweep", seconds, (blade, t) => blade.LocalEulerAngles = new Vector3(0, 0, AngleAt(restDegrees, sweptDegrees, seconds, t)));

    public static float AngleAt(float restDegrees, float sweptDegrees, float seconds, float t)
    {
        float phase = seconds > 0 ? Math.Clamp(t / seconds, 0f, 1f) : 0f;
        float travel = (1f - MathF.Cos(2f * MathF.PI * phase)) / 2f;
        return restDegrees + (sweptDegrees - restDegrees) * travel;
    }
}
