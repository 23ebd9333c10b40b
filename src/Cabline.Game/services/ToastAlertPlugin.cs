using Cabline.Platform;
using static Cabline.Game.UI.Layout.UiBuild;

namespace Cabline.Game.Services;

/// <summary>
/// Our stand-in for the phone's toast-and-alert plugin, drawn over the game on canvases of its own:
/// a toast shows for its duration (long 3.5 s, short 2 s) at the bottom of the screen, and toasts
/// asked for meanwhile wait their turn; an alert shows a message with a neutral button and, when
/// given, a negative one, and raises the matching event when one is pressed.
/// Class-wide state: the one instance; <see cref="Reset"/> drops it.
/// </summary>
public sealed class ToastAlertPlugin
{
    public const float LongSeconds = 3.5f;
    public const float ShortSeconds = 2f;
    public const string ToastRootName = "nativeToast";
    public const string AlertRootName = "nativeAlert";

    private static ToastAlertPlugin? instance;

    public static ToastAlertPlugin Instance => instance ??= new ToastAlertPlugin();

    public static void Reset() => instance = null;

    private readonly Queue<(string text, float seconds)> waiting = new();
    private SceneObject? toastRoot, alertRoot;
    private UiText? toastText, alertText, okLabel, cancelLabel;
    private SceneObject? cancelButton, okButton;
    private float toastLeft;
    private bool toastOn;
    private string toastShown = "";

    public bool Initialised { get; private set; }

    /// <summary>The toast on screen, or empty.</summary>
    public string ShownToast => toastOn ? toastShown : "";

    /// <summary>Toasts waiting behind the one on screen.</summary>
    public int Waiting => waiting.Count;

    /// <summary>The alert on screen's message, or empty.</summary>
    public string ShownAlert => alertRoot is { IsDestroyed: false, ActiveSelf: true } ? alertText?.Text ?? "" : "";

    /// <summary>The alert's positive (neutral) button was pressed.</summary>
    public event Action? AlertButtonClicked;

    /// <summary>The alert's negative button was pressed.</summary>
    public event Action? NegativeAlertButtonClicked;

    public void Init()
    {
        if (Initialised) return;
        Initialised = true;
        Log.Info("Toast and alert plugin initialised");
    }

    /// <summary>Queues a toast; <paramref name="duration"/> 1 is long, 0 short.</summary>
    public void MakeToast(string text, int duration)
    {
        waiting.Enqueue((text ?? "", duration == 1 ? LongSeconds : ShortSeconds));
        BuildToast();
        if (!toastOn) NextToast();
    }

    public void ShowAlert(string message, string neutral) => OpenAlert(message, neutral, null);

    public void ShowAlert(string message, string neutral, string negative) => OpenAlert(message, neutral, negative);

    /// <summary>One frame of the toast on screen: its time runs out, then the next one shows.</summary>
    internal void Step(float dt)
    {
        if (!toastOn) return;
        toastLeft -= dt;
        if (toastLeft > 0) return;
        toastOn = false;
        toastRoot?.SetActive(false);
        if (waiting.Count > 0) NextToast();
    }

    private void NextToast()
    {
        var (text, seconds) = waiting.Dequeue();
        toastOn = true;
        toastShown = text;
        toastLeft = seconds;
        toastText!.Text = text;
        toastRoot!.SetActive(true);
    }

    private void OpenAlert(string message, string neutral, string? negative)
    {
        BuildAlert();
        alertText!.Text = message ?? "";
        okLabel!.Text = neutral ?? "";
        bool two = negative != null;
        cancelButton!.SetActive(two);
        if (two) cancelLabel!.Text = negative!;
        // One button sits in the middle; two share the row.
        var ok = okButton!.GetComponent<UiRect>()!;
        PlaceByAnchors(ok, two ? new RectF(560, 640, 360, 110) : new RectF(780, 640, 360, 110));
        alertRoot!.SetActive(true);
        Log.Info($"Alert: {message}");
    }

    private void Pressed(bool positive)
    {
        alertRoot?.SetActive(false);
        if (positive) AlertButtonClicked?.Invoke();
        else NegativeAlertButtonClicked?.Invoke();
    }

    private void BuildToast()
    {
        if (toastRoot is { IsDestroyed: false } && toastRoot.Scene == SceneManager.PersistentScene) return;
        var o = OverlayCanvas.Ensure(ref toastRoot, ToastRootName, OverlayCanvas.ToastOrder, startActive: false);
        o.AddComponent<ToastClock>();
        var plate = PlateLabel(o, "toast_text", 460, 900, 1000, 100, "", 36, Color.White, new Color(0.12f, 0.12f, 0.14f, 0.88f));
        toastText = plate.GetComponent<UiText>();
        toastOn = false;
    }

    private void BuildAlert()
    {
        if (alertRoot is { IsDestroyed: false } && alertRoot.Scene == SceneManager.PersistentScene) return;
        var o = OverlayCanvas.Ensure(ref alertRoot, AlertRootName, OverlayCanvas.AlertOrder, startActive: false);
        Backdrop(o, "alert_dim");
        Picture(o, "alert_box", 500, 330, 920, 460, null, Paper, catchesPointer: true);
        alertText = Label(o, "alert_text", 540, 360, 840, 250, "", 40, Ink).GetComponent<UiText>();
        okButton = Button(o, "alert_ok", 560, 640, 360, 110, OverlayCanvas.Art("button_green"), "OK", 40);
        okLabel = okButton.GetComponentInChildren<UiText>();
        okButton.GetComponent<UiButton>()!.OnTap += () => Pressed(true);
        cancelButton = Button(o, "alert_cancel", 1000, 640, 360, 110, OverlayCanvas.Art("button_red"), "Cancel", 40);
        cancelLabel = cancelButton.GetComponentInChildren<UiText>();
        cancelButton.GetComponent<UiButton>()!.OnTap += () => Pressed(false);
    }
}

/// <summary>Counts the toast on screen down; it sits on the toast canvas, which outlives every scene.</summary>
internal sealed class ToastClock : Component
{
    protected override void Update() => ToastAlertPlugin.Instance.Step(FrameClock.DeltaTime);
}
