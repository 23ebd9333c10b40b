using Cabline.Platform;

namespace Cabline.Game.Drive;

/// <summary>
/// Joins a cab's lever to the run controller's lever handlers, with its brake notches: moved into
/// B1 … B3 the lever is let go (<c>detachSlider</c>), into EB the emergency stop is held (pressed on
/// the way in, so a pull is fined once, released on the way out), and let go below 0 the handle
/// springs back to 0. Above the notches it is the plain lever: touch, move, release.
/// </summary>
public sealed class LeverBinding
{
    private readonly UiSlider lever;
    private readonly MainController main;
    private LeverZone zone = LeverZone.Power;

    private LeverBinding(UiSlider lever, MainController main)
    {
        this.lever = lever;
        this.main = main;
    }

    public static void Bind(UiSlider lever, MainController main)
    {
        var b = new LeverBinding(lever, main);
        lever.Touched += b.Touched;
        lever.Moved += b.Moved;
        lever.Released += b.Released;
    }

    private void Touched()
    {
        zone = LeverNotches.ZoneOf(lever.Value);
        if (zone == LeverZone.Power) main.touchSlider();
    }

    private void Moved()
    {
        var now = LeverNotches.ZoneOf(lever.Value);
        if (zone == LeverZone.Emergency && now != LeverZone.Emergency) main.emergencyStopUp();
        if (now == LeverZone.Power) main.moveSlider();
        else if (zone == LeverZone.Power) main.detachSlider();
        if (now == LeverZone.Emergency && zone != LeverZone.Emergency) main.emergencyStopDown();
        zone = LeverNotches.ZoneOf(lever.Value);   // moveSlider may have set the lever to 0
    }

    private void Released()
    {
        if (zone == LeverZone.Emergency) main.emergencyStopUp();
        if (zone == LeverZone.Power) main.detachSlider();
        if (lever.Value < 0f) lever.Value = 0f;
        zone = LeverZone.Power;
    }

    /// <summary>Whether a hand holds the lever in a brake notch (the braking train must not move the handle).</summary>
    public static bool HeldInNotch(UiSlider lever) => lever.IsHeld && LeverNotches.ZoneOf(lever.Value) != LeverZone.Power;
}
