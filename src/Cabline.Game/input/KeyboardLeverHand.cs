using Cabline.Game.Drive;
using Cabline.Platform;

namespace Cabline.Game.Input;

/// <summary>
/// The keyboard as a hand on the speed lever: the up key takes hold and raises it, a tap by one
/// notch of 10 and a held key smoothly; the lever stays held at its value when the key comes up, so
/// the train cruises. The down key lowers it the same way; below 0 the lever counts as let go (the
/// brake notches), and when the key comes up there the hand lets go and the handle springs back to 0.
/// </summary>
public sealed class KeyboardLeverHand
{
    public const float Notch = 10f;

    /// <summary>Lever travel per frame while a key is held past <see cref="RepeatDelayFrames"/> (120 per second).</summary>
    public const float SmoothStep = 2f;

    /// <summary>Frames a key is held before the lever moves smoothly: a tap moves one notch only.</summary>
    public const int RepeatDelayFrames = 15;

    private int upFrames, downFrames;

    public void Forget() => upFrames = downFrames = 0;

    public void Step(UiSlider lever)
    {
        bool up = InputBindings.HeldByKey(PlayerAction.LeverUp), down = InputBindings.HeldByKey(PlayerAction.LeverDown);
        upFrames = up ? upFrames + 1 : 0;
        downFrames = down ? downFrames + 1 : 0;

        if (lever.Holder == InputDevice.Keyboard && !down && lever.Value < 0f)
        {
            lever.LetGo();
            return;
        }
        int direction = (up ? 1 : 0) - (down ? 1 : 0);
        if (direction == 0 || !InputRoute.Reaches(lever.Owner)) return;

        int frames = direction > 0 ? upFrames : downFrames;
        float target;
        if (frames == 1) target = NextNotch(lever.Value, direction);
        else if (frames > RepeatDelayFrames) target = lever.Value + direction * SmoothStep;
        else return;
        // Just below 0 a pointer still drives (so a moving train can settle); for keys, below 0 is let go.
        if (direction < 0 && target < 0f && target >= LeverNotches.PowerFloor) target = LeverNotches.PowerFloor - SmoothStep;

        lever.Hold(InputDevice.Keyboard, newGrip: frames == 1);
        lever.MoveTo(target);
    }

    /// <summary>The next notch of 10 from <paramref name="value"/> in <paramref name="direction"/> (a value between notches goes to the nearer one that way).</summary>
    public static float NextNotch(float value, int direction)
    {
        float notches = value / Notch;
        float next = direction > 0 ? MathF.Floor(notches + 1e-3f) + 1 : MathF.Ceiling(notches - 1e-3f) - 1;
        return next * Notch;
    }
}
