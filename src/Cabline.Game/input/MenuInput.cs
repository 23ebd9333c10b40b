using Cabline.Game.Drive;
using Cabline.Platform;

namespace Cabline.Game.Input;

/// <summary>
/// Play without a mouse on every layer without the cab's controls: the focus keys (Tab, the arrows,
/// the pad's d-pad) move the focus ring over the topmost layer's tappable controls in reading order,
/// and Enter, Space or the pad's A tap the focused one. Where the cab's controls can be reached, the
/// same keys drive the cab instead (<see cref="CabInput"/>). The help key shows the key list.
/// </summary>
public sealed class MenuInput : Component
{
    private MainController? main;
    private bool pointerWasDown;

    protected override void Awake()
    {
        main = Owner.GetComponent<MainController>();
        FocusRing.Allowed = () => !CabControlsReachable();
    }

    protected override void OnDestroy()
    {
        FocusRing.Allowed = () => true;
    }

    /// <summary>Whether a key could reach one of the cab's own controls now (the bare cab, or a step that lifted one).</summary>
    public bool CabControlsReachable()
    {
        var cab = main?.currentTrain;
        if (cab == null || !cab.cabin.ActiveInHierarchy) return false;
        return InputRoute.Reaches(cab.speedSlider.Owner) || InputRoute.Reaches(cab.doors) || InputRoute.Reaches(cab.beep)
               || InputRoute.Reaches(cab.emergencyStop) || InputRoute.Reaches(cab.wiper);
    }

    protected override void Update()
    {
        if (InputBindings.WentDown(PlayerAction.Help))
        {
            HelpList.Toggle();
            InputBindings.Use(PlayerAction.Help);
        }
        if (HelpList.Visible) return;

        // The mouse took over: the ring hides until a focus key is used again.
        if (Pointer.IsDown && !pointerWasDown) FocusRing.Hide();
        pointerWasDown = Pointer.IsDown;

        bool shift = Keyboard.IsHeld(Key.LeftShift) || Keyboard.IsHeld(Key.RightShift);
        bool next = InputBindings.WentDown(PlayerAction.FocusNext), previous = InputBindings.WentDown(PlayerAction.FocusPrevious);
        bool confirm = InputBindings.WentDown(PlayerAction.Confirm);
        if (!next && !previous && !confirm)
        {
            // While the ring is in use it follows the layers: onto what is on top when its control goes.
            if (FocusRing.Current != null || FocusRing.Active) FocusRing.Validate();
            return;
        }
        // Where the cab's controls answer, these keys are the cab's (the pad's A is the doors there).
        if (!FocusRing.Allowed()) return;
        FocusRing.Validate();
        if (next && Keyboard.WentDown(Key.Tab) && shift) FocusRing.Move(-1);
        else if (next) FocusRing.Move(+1);
        else if (previous) FocusRing.Move(-1);
        else if (FocusRing.Current == null) FocusRing.Move(+1);
        else if (FocusRing.TapCurrent()) InputBindings.Use(PlayerAction.Confirm);
    }
}
