using Cabline.Platform;

namespace Cabline.Game.Drive;

/// <summary>
/// Keyboard shortcuts for the cab, reaching the same handlers as the on-screen controls: Up/W and
/// Down/S work the lever as a drag would (touch on the first frame, move while held, release),
/// Space holds the emergency stop, H sounds the horn, D works the doors, R switches the wipers.
/// Keys do nothing while no cab is on screen.
/// </summary>
public sealed class CabKeyboard : Component
{
    /// <summary>Lever travel per frame while a lever key is held (120 km/h per second at 60 frames).</summary>
    public float leverStep = 2f;

    private MainController? main;
    private bool leverHeld;

    protected override void Awake() => main = Owner.GetComponent<MainController>();

    protected override void Update()
    {
        if (main == null) return;
        // A release always lets go of the emergency stop, even if the cab went away meanwhile.
        if (Keyboard.WasReleased(Key.Space)) main.emergencyStopUp();

        var cab = main.currentTrain;
        if (cab == null || !cab.cabin.ActiveInHierarchy)
        {
            leverHeld = false;
            return;
        }

        int direction = (Held(Key.Up) || Held(Key.W) ? 1 : 0) - (Held(Key.Down) || Held(Key.S) ? 1 : 0);
        bool anyLeverKey = Held(Key.Up) || Held(Key.W) || Held(Key.Down) || Held(Key.S);
        if (anyLeverKey)
        {
            bool firstFrame = !leverHeld;
            leverHeld = true;
            if (firstFrame) main.touchSlider();
            var lever = cab.speedSlider;
            float before = lever.Value;
            lever.Value = before + direction * leverStep;
            if (lever.Value != before) main.moveSlider();
        }
        else if (leverHeld)
        {
            leverHeld = false;
            main.detachSlider();
        }

        if (Keyboard.WentDown(Key.Space)) main.emergencyStopDown();
        if (Keyboard.WentDown(Key.H)) main.beepButton();
        if (Keyboard.WentDown(Key.D)) main.closeDoors();
        if (Keyboard.WentDown(Key.R)) main.wiperButton();
    }

    private static bool Held(Key k) => Keyboard.IsHeld(k);
}
