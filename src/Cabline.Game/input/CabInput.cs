using Cabline.Game.Drive;
using Cabline.Platform;

namespace Cabline.Game.Input;

/// <summary>
/// The cab's keys and pad buttons. Each stands for a control of the cab and reaches it only as a tap
/// could (<see cref="InputRoute"/>): under a panel, a dialog or a tutorial step that lifted another
/// control it does nothing, and a lifted control counts it as a tap. Horn, doors and wipers are taps;
/// the emergency stop is held like the red button. The lever keys are a hand on the lever that stays
/// where it is put (<see cref="KeyboardLeverHand"/>); the pad's triggers are a hand that follows their pressure.
/// </summary>
public sealed class CabInput : Component
{
    /// <summary>Trigger travel below which the pad's hand is off the lever.</summary>
    public const float TriggerDeadZone = 0.03f;

    private MainController? main;
    private SceneObject? stopPressed;
    private bool triggerWasPressed;
    private readonly KeyboardLeverHand keyboardHand = new();

    protected override void Awake() => main = Owner.GetComponent<MainController>();

    protected override void Update()
    {
        if (main == null) return;
        // A release always lets go of the emergency stop, even if the cab went away meanwhile.
        if (stopPressed != null && !InputBindings.IsHeld(PlayerAction.EmergencyStop))
        {
            InputRoute.Release(stopPressed);
            stopPressed = null;
        }

        var cab = main.currentTrain;
        if (cab == null || !cab.cabin.ActiveInHierarchy)
        {
            keyboardHand.Forget();
            return;
        }

        if (InputBindings.WentDown(PlayerAction.EmergencyStop) && stopPressed == null && InputRoute.Press(cab.emergencyStop))
        {
            stopPressed = cab.emergencyStop;
            InputBindings.Use(PlayerAction.EmergencyStop);
        }
        TapOn(PlayerAction.Horn, cab.beep);
        TapOn(PlayerAction.Doors, cab.doors);
        TapOn(PlayerAction.Wipers, cab.wiper);

        keyboardHand.Step(cab.speedSlider);
        PadLever(cab.speedSlider);
    }

    private static void TapOn(PlayerAction action, SceneObject control)
    {
        if (InputBindings.WentDown(action) && InputRoute.Tap(control)) InputBindings.Use(action);
    }

    /// <summary>
    /// The right trigger's pressure is the lever's value (letting go lets go of the lever); the left
    /// trigger pulls the handle into the brake notches, all the way to EB.
    /// </summary>
    private void PadLever(UiSlider lever)
    {
        float power = Gamepad.Axis(PadAxis.RightTrigger), brake = Gamepad.Axis(PadAxis.LeftTrigger);
        bool pressed = power > TriggerDeadZone || brake > TriggerDeadZone;
        bool newGrip = pressed && !triggerWasPressed;
        triggerWasPressed = pressed;
        if (!pressed)
        {
            if (lever.Holder == InputDevice.Pad) lever.LetGo();
            return;
        }
        if (!InputRoute.Reaches(lever.Owner)) return;
        lever.Hold(InputDevice.Pad, newGrip);
        lever.MoveTo(power > TriggerDeadZone ? power * lever.MaxValue : brake * LeverNotches.EmergencyNotch);
    }
}
