using System.Globalization;
using Cabline.Platform;

namespace Cabline.Game.UI;

/// <summary>
/// A number label that rolls to a new value over 50 frames. Changes smaller than 10 show at once.
/// The wallet ("countmoney") is tinted while it rises or falls and returns to the train's text
/// colour when a roll ends.
/// </summary>
public sealed class SmoothCounter : Component
{
    public const string WalletName = "countmoney";
    public const int RollFrames = 50;

    /// <summary>The label written; the first text label on this object or below it.</summary>
    public UiText? text;

    public TimedTask? currentRoll;
    public long last;
    public long target;
    public long current;

    public Color addColor = Color.Green;
    public Color takeColor = Color.Red;

    /// <summary>Rolls to <paramref name="value"/> (or shows it at once when it is near).</summary>
    public long number
    {
        set => Assign(value);
    }

    protected override void Awake() => FindLabel();

    // A copied counter starts idle; the original's roll is not the copy's.
    protected override void OnCopied(Component original) => currentRoll = null;

    private void Assign(long value)
    {
        StopTask(currentRoll);
        currentRoll = null;
        if (Math.Abs(current - value) < 10)
        {
            SetNumber(value);
            last = value;
            return;
        }
        last = current;
        target = value;
        // A hidden counter cannot run a task; it keeps its old number until the next assignment.
        if (Owner.ActiveInHierarchy && !Owner.IsDestroyed) currentRoll = StartTask(Roll());
    }

    /// <summary>Shows <paramref name="n"/> at once.</summary>
    public void SetNumber(long n)
    {
        var label = FindLabel();
        if (label != null && Owner.Name == WalletName)
            label.Color = current < target ? addColor : current > target ? takeColor : CounterColours.trainText;
        current = n;
        if (label != null) label.Text = Format(n);
    }

    /// <summary>
    /// The label text of a value: its exact digits. A 32-bit float would show 123456789 as
    /// 123456790 and two billion as 2E+09, so the wallet would not read what it holds.
    /// </summary>
    public static string Format(long n) => n.ToString(CultureInfo.InvariantCulture);

    private IEnumerator<Wait?> Roll()
    {
        for (int s = 1; s <= RollFrames; s++)
        {
            SetNumber((long)Math.Truncate(s / (double)RollFrames * (target - last) + last));
            if (current == target) break;
            yield return Wait.Frame;
        }
        var label = FindLabel();
        if (label != null) label.Color = CounterColours.trainText;
        currentRoll = null;
    }

    private bool missingLabelLogged;

    private UiText? FindLabel()
    {
        if (text != null) return text;
        text = Owner.GetComponentInChildren<UiText>();
        if (text == null && !missingLabelLogged)
        {
            missingLabelLogged = true;
            Log.Info($"SmoothCounter on \"{Owner.Name}\" has no text label to write; it only keeps its numbers");
        }
        return text;
    }
}

/// <summary>The colour a counter rests in: the current train's text colour, kept by the run controller.</summary>
public static class CounterColours
{
    public static Color trainText => Drive.MainController.trainText;
}
