namespace Cabline.Platform;

/// <summary>
/// The key list (F1) shown over everything: while it is up it covers every control, so keys, pad
/// buttons and taps reach nothing below it; a click anywhere closes it.
/// </summary>
public static class HelpList
{
    public static bool Visible { get; set; }

    public static void Toggle() => Visible = !Visible;

    public static void Reset() => Visible = false;
}
